using System.Collections;
using System.Text;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The one conversation box of the scene. It slides in, types each sentence letter by letter (colour tags
/// whole, placeholder codes replaced), offers Next when a sentence is typed, the conversation's own choices
/// when the last one is, and slides out when the talk ends. Scripts drive it and get control back through
/// the callbacks they pass.
/// </summary>
public class DialogueManager : Singleton<DialogueManager>
{
    public const float SlideTime = 0.5f;
    public const float ClickVolume = 0.075f;
    public const string YellowTag = "<color=yellow>";
    public const string CloseTag = "</color>";

    /// <summary>The box's canvas draws above the HUD.</summary>
    public const int CanvasOrder = 120;

    public float frequency = 0.02f;
    public readonly Queue<DialogueSequence> sentences = new();
    public Action? onDialogueEnd;
    public Action? onFinishDialogue;
    public DialogueHUD? _hud;
    public Sprite? confirmIcon;
    public Sprite? cancelIcon;
    public Sprite? nextIcon;
    public Transform? canvasParent;
    public Template template = DialogueTemplates.Box;
    public int dialogueIndex;
    public Dialogue? currentDialogue;
    public readonly List<OverrideDialogue> overrideWords = new();
    public bool hasSpecialSentence;
    public readonly List<OverridePhrase> overrideSentence = new();
    public List<DialogueCustomEvent> dialogueCustomEvents = new();
    public Template horizontalButtonTemplate = DialogueTemplates.OptionButton;
    public readonly List<DialogueHorizontalButton> dialogueHorizontalButtons = new();

    public bool Initialized { get; private set; }

    /// <summary>From the start of a conversation until its box has slid out and been reset.</summary>
    public bool Talking { get; private set; }

    /// <summary>Whether the sentence on show is still being typed.</summary>
    public bool Typing => _typing is { IsRunning: true };

    public DialogueHUD? HUD => _hud;

    /// <summary>Raised when a conversation's box has slid out and been reset.</summary>
    public event Action? Closed;

    private Routine? _typing;

    /// <summary>The scene's box manager, made when the scene has none.</summary>
    public static DialogueManager Ensure() => Instance ?? new SceneObject("Dialogue manager").AddComponent<DialogueManager>();

    private static SimpleTweenMotor Motor => SimpleTweenMotor.Instance ?? new SceneObject("Tween motor").AddComponent<SimpleTweenMotor>();

    /// <summary>Opens the box with this speaker and runs the dialogue. Only while the box is closed: the slide toggles.</summary>
    public void StartDialogue((Sprite? faceset, string name) data, Dialogue dialogue, Action? onDialogueEnd, Action? onFinishDialogue)
    {
        currentDialogue = dialogue;
        this.onDialogueEnd = onDialogueEnd;
        this.onFinishDialogue = onFinishDialogue;
        if (!Initialized) CreateBox();
        Talking = true;
        var hud = _hud!;
        if (hud.name_text != null) hud.name_text.Text = data.name;
        hud.Transform.SetAsLastSibling();
        hud.SetIcon(data.faceset);
        Motor.DoTween(hud.animationTween!, () => ExecuteDialogue(currentDialogue!, this.onDialogueEnd, this.onFinishDialogue), SlideTime);
    }

    public void StartDialogue(INPC npc, Dialogue dialogue, Action? onDialogueEnd, Action? onFinishDialogue = null)
        => StartDialogue((npc.Faceset, npc.Name), dialogue, onDialogueEnd, onFinishDialogue);

    private void CreateBox()
    {
        var parent = canvasParent ?? MakeCanvas();
        var box = Host.Instantiate(template, parent);
        _hud = box.GetComponent<DialogueHUD>();
        confirmIcon ??= DialogueTemplates.ConfirmIcon();
        cancelIcon ??= DialogueTemplates.CancelIcon();
        nextIcon ??= DialogueTemplates.NextIcon();
        Initialized = true;
    }

    private Transform MakeCanvas()
    {
        var o = new SceneObject("Dialogue Canvas", new RectTransform());
        o.AddComponent<Canvas>().SortOrder = CanvasOrder;
        o.Transform.SetParent(Transform, false);
        canvasParent = o.Transform;
        return o.Transform;
    }

    /// <summary>Replaces the conversation of the open box, without sliding.</summary>
    public void ExecuteDialogue(Dialogue dialogue, Action? onDialogueEnd = null, Action? onFinishDialogue = null)
    {
        currentDialogue = dialogue;
        this.onDialogueEnd = onDialogueEnd;
        this.onFinishDialogue = onFinishDialogue;
        dialogueIndex = 0;
        sentences.Clear();
        foreach (var s in dialogue.sentences) sentences.Enqueue(s);
        DisplayNextSentence(false);
    }

    /// <summary>Shows the next queued sentence, or closes the box when none is left.</summary>
    public void DisplayNextSentence(bool playButtonSound)
    {
        if (playButtonSound) SoundManager.Instance?.PlayButtonSound();
        if (sentences.Count == 0)
        {
            CloseDialogue(null);
            return;
        }
        var sentence = sentences.Dequeue();
        _hud?.SetIcon(sentence.faceset);
        GetCustomEvent(dialogueIndex)?.OnDialogueEvent?.Invoke();
        StopAllRoutines();
        int index = dialogueIndex;
        dialogueIndex++;
        _typing = StartRoutine(Type(sentence, index));
    }

    /// <summary>The text of a sentence as it will be typed: translated, with the pending placeholders of its index applied and removed.</summary>
    public string PrepareSentence(DialogueSequence sentence, int index)
    {
        string text = TranslateHandler.GetMessage(sentence.sentence, sentence.sentence);
        for (int k = 0; k < overrideWords.Count;)
        {
            var entry = overrideWords[k];
            if (entry.dialogueIndex != index)
            {
                k++;
                continue;
            }
            if (!string.IsNullOrEmpty(entry.code)) text = text.Replace(entry.code, entry.message ?? "", StringComparison.Ordinal);
            overrideWords.RemoveAt(k);
        }
        return text;
    }

    private IEnumerator Type(DialogueSequence sentence, int index)
    {
        string text = PrepareSentence(sentence, index);
        // Tags the last sentence left unread would be looked up by position in this one.
        overrideSentence.Clear();
        hasSpecialSentence = text.Contains("<color", StringComparison.Ordinal);
        if (hasSpecialSentence)
        {
            foreach (var tag in new[] { YellowTag, CloseTag })
            {
                for (int at = text.IndexOf(tag, StringComparison.Ordinal); at >= 0; at = text.IndexOf(tag, at + tag.Length, StringComparison.Ordinal))
                {
                    overrideSentence.Add(new OverridePhrase(at, tag));
                    yield return null;
                }
            }
        }
        var label = _hud?.dialogue_text;
        if (label != null) label.Text = "";
        var shown = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (hasSpecialSentence && TakePhrase(i) is { } phrase)
            {
                shown.Append(phrase.phrase);
                i += phrase.phrase.Length;
                if (i >= text.Length)
                {
                    if (label != null) label.Text = shown.ToString();
                    break;
                }
            }
            shown.Append(text[i]);
            if (label != null) label.Text = shown.ToString();
            if (text[i] != ' ') SoundManager.Instance?.PlayButtonSound(ClickVolume);
            yield return Wait.Seconds(frequency);
        }
        _typing = null;
        if (sentences.Count == 0 && onFinishDialogue != null)
        {
            onFinishDialogue();
            yield break;
        }
        ConfigureButtons(new DialogueButtonData(DialogueAction.Next, () => DisplayNextSentence(true)));
    }

    private OverridePhrase? TakePhrase(int at)
    {
        for (int k = 0; k < overrideSentence.Count; k++)
        {
            if (overrideSentence[k].startIndex != at) continue;
            var p = overrideSentence[k];
            overrideSentence.RemoveAt(k);
            return p;
        }
        return null;
    }

    /// <summary>Shows the vertical buttons of the list, in order; a click hides them all and runs its action.</summary>
    public void ConfigureButtons(params DialogueButtonData[] data) => ConfigureButtons((IReadOnlyList<DialogueButtonData>)data);

    public void ConfigureButtons(IReadOnlyList<DialogueButtonData> data)
    {
        if (_hud == null) return;
        var buttons = _hud.dialogueButtons;
        for (int i = 0; i < data.Count && i < buttons.Count; i++)
        {
            var entry = data[i];
            var icon = entry.Action switch
            {
                DialogueAction.Confirm => confirmIcon,
                DialogueAction.Decline => cancelIcon,
                _ => nextIcon,
            };
            buttons[i].Action = entry.Action;
            buttons[i].Configure(icon, () =>
            {
                // Hidden before the action runs, so buttons the action shows at once stay shown.
                DisposeVerticalButtons();
                entry.OnClickEvent?.Invoke();
            });
        }
    }

    public void DisposeVerticalButtons()
    {
        if (_hud == null) return;
        foreach (var b in _hud.dialogueButtons) b.Dispose();
    }

    /// <summary>Shows one option button per entry, growing the pool as needed; buttons beyond the list keep their state.</summary>
    public void RequestHorizontalButtons(params DialogueHorizontalButtonData[] data) => RequestHorizontalButtons((IReadOnlyList<DialogueHorizontalButtonData>)data);

    public void RequestHorizontalButtons(IReadOnlyList<DialogueHorizontalButtonData> data)
    {
        if (_hud == null) return;
        while (dialogueHorizontalButtons.Count < data.Count)
        {
            var o = Host.Instantiate(horizontalButtonTemplate, _hud.horizontalScrollContent);
            dialogueHorizontalButtons.Add(o.GetComponent<DialogueHorizontalButton>()!);
        }
        for (int i = 0; i < data.Count; i++) dialogueHorizontalButtons[i].Configure(data[i]);
    }

    public void DisposeHorizontalButtons()
    {
        foreach (var b in dialogueHorizontalButtons)
            if (!b.Available) b.Dispose();
    }

    /// <summary>Adds the replacements, in order, to the pending ones.</summary>
    public void OverrideWords(params OverrideDialogue[] words) => overrideWords.AddRange(words);

    public void SetCustomEvents(params DialogueCustomEvent[] events) => dialogueCustomEvents = new List<DialogueCustomEvent>(events);

    public DialogueCustomEvent? GetCustomEvent(int index)
    {
        foreach (var e in dialogueCustomEvents)
            if (e.dialogueIndex == index) return e;
        return null;
    }

    /// <summary>Slides the box out; once hidden it is reset, the conversation's end callback runs, then <paramref name="OnComplete"/>.</summary>
    public void CloseDialogue(Action? OnComplete)
    {
        DisposeHorizontalButtons();
        dialogueCustomEvents = new List<DialogueCustomEvent>();
        // A sentence still typing would offer its Next button in a closed box.
        StopAllRoutines();
        _typing = null;
        if (_hud?.animationTween is not { } tween)
        {
            Reset(OnComplete);
            return;
        }
        if (Motor.IsRunning(tween))
        {
            // Still sliding: once that slide is over, close from where it ended.
            Motor.DoTween(tween, () => CloseDialogue(OnComplete), SlideTime);
            return;
        }
        if (!tween.Openned)
        {
            Reset(OnComplete);
            return;
        }
        Motor.DoTween(tween, () => Reset(OnComplete), SlideTime);
    }

    private void Reset(Action? OnComplete)
    {
        if (_hud != null)
        {
            if (_hud.dialogue_text != null) _hud.dialogue_text.Text = "";
            if (_hud.name_text != null) _hud.name_text.Text = "";
            _hud.Clear();
        }
        DisposeVerticalButtons();
        Talking = false;
        var end = onDialogueEnd;
        onDialogueEnd = null;
        onFinishDialogue = null;
        end?.Invoke();
        OnComplete?.Invoke();
        if (!Talking) Closed?.Invoke();
    }

    /// <summary>With true runs the current dialogue again with its callbacks; with false resets the box as at the end of a conversation.</summary>
    public void Dialogue(bool onIntro)
    {
        if (onIntro)
        {
            if (currentDialogue != null) ExecuteDialogue(currentDialogue, onDialogueEnd, onFinishDialogue);
            return;
        }
        if (_hud != null)
        {
            if (_hud.dialogue_text != null) _hud.dialogue_text.Text = "";
            if (_hud.name_text != null) _hud.name_text.Text = "";
            _hud.Clear();
        }
        DisposeVerticalButtons();
    }

    /// <summary>The desktop's action key: presses the first Next or Confirm button shown, never a Decline; false when there is none.</summary>
    public bool PressAdvance()
    {
        if (_hud == null) return false;
        foreach (var b in _hud.dialogueButtons)
            if (b.Shown && b.Action != DialogueAction.Decline)
            {
                b.OnClick();
                return true;
            }
        return false;
    }

    /// <summary>Presses the first vertical button shown; false when none is shown.</summary>
    public bool PressFirstButton()
    {
        if (_hud == null) return false;
        foreach (var b in _hud.dialogueButtons)
            if (b.Shown)
            {
                b.OnClick();
                return true;
            }
        return false;
    }
}
