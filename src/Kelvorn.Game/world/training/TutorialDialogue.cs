using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The guide's speech box at the bottom of the tutorial screen: the speaker's face and name, the sentence typed
/// at 0.02 s a character (a colour tag is written whole), Enter, V or a click on the box for the next one, and
/// a row of answer buttons under the last sentence when a conversation asks for a choice.
/// </summary>
public class TutorialDialogue : Singleton<TutorialDialogue>
{
    public const float CharacterTime = 0.02f;

    public Label? nameLabel, textLabel, nextLabel;
    public Image? faceImage;
    public RectTransform? choicesRoot;
    public SceneObject? box;

    private TutorialConversation? _conversation;
    private Action? _onEnd;
    private Action? _onLastShown;
    private Dictionary<int, Action>? _pendingEvents, _events;
    private readonly List<SceneObject> _choices = new();
    private int _typed;
    private float _clock;

    public bool IsOpen => box != null && box.ActiveSelf;
    public string CurrentHash => _conversation?.hash ?? "";
    public int SentenceIndex { get; private set; } = -1;
    public string Sentence => _conversation != null && SentenceIndex >= 0 ? _conversation.sentences[SentenceIndex] : "";
    public bool Typed => _typed >= Sentence.Length;
    public string VisibleText => Sentence[..Math.Min(_typed, Sentence.Length)];
    public int ChoiceCount => _choices.Count;

    /// <summary>The frame in which the box last took a key, so that the same press does not also talk to the guide.</summary>
    public int KeyFrame { get; private set; } = -1;

    /// <summary>Events run as the next conversation starts typing the sentence at each position (counted from 0).</summary>
    public void SetCustomEvents(Dictionary<int, Action> events) => _pendingEvents = events;

    /// <summary>Opens the box for the speaker and plays the conversation; onEnd runs after its last sentence.</summary>
    public void StartDialogue(Color face, string speaker, TutorialConversation conversation, Action? onEnd, Action? onLastSentenceShown = null)
    {
        if (faceImage != null) faceImage.Color = face;
        if (nameLabel != null) nameLabel.Text = speaker;
        ExecuteDialogue(conversation, onEnd, onLastSentenceShown);
    }

    /// <summary>Plays the conversation in the box as it stands (the speaker kept).</summary>
    public void ExecuteDialogue(TutorialConversation conversation, Action? onEnd, Action? onLastSentenceShown = null)
    {
        ClearChoices();
        box?.SetActive(true);
        _conversation = conversation;
        _onEnd = onEnd;
        _onLastShown = onLastSentenceShown;
        _events = _pendingEvents;
        _pendingEvents = null;
        SentenceIndex = -1;
        ShowSentence(0);
    }

    /// <summary>Shows answer buttons under the text: each with its text, its action (none for a greyed one).</summary>
    public void ShowChoices(IReadOnlyList<(string text, Action? action)> choices)
    {
        ClearChoices();
        if (choicesRoot == null) return;
        float width = 220, gap = 14, x = -(choices.Count * width + (choices.Count - 1) * gap) / 2 + width / 2;
        foreach (var (text, action) in choices)
        {
            var node = UiBuild.At(UiBuild.Node("Choice " + text, choicesRoot), new Vector2(0.5f, 0.5f), new Vector2(width, 44), new Vector2(x, 0));
            var (button, image, _) = UiBuild.Button(node, text, 20, action != null ? UiBuild.ButtonColor : new Color(0.3f, 0.3f, 0.34f));
            button.Interactable = action != null;
            if (action != null) button.OnClick.AddListener(action);
            else image.Color = image.Color with { A = 0.6f };
            _choices.Add(node.SceneObject);
            x += width + gap;
        }
    }

    /// <summary>The answer button at that place; what a tap on it does.</summary>
    public Button? Choice(int index) => index < _choices.Count ? _choices[index].GetComponent<Button>() : null;

    public void ClearChoices()
    {
        foreach (var c in _choices) SceneObject.Destroy(c);
        _choices.Clear();
    }

    /// <summary>Closes the box without running the end action.</summary>
    public void Close()
    {
        ClearChoices();
        _conversation = null;
        _onEnd = _onLastShown = null;
        SentenceIndex = -1;
        box?.SetActive(false);
    }

    /// <summary>The next sentence, or the end of the conversation; nothing while typing or while answers are shown.</summary>
    public void Next()
    {
        if (_conversation == null || !Typed || _choices.Count > 0) return;
        if (SentenceIndex + 1 < _conversation.sentences.Count)
        {
            ShowSentence(SentenceIndex + 1);
            return;
        }
        var end = _onEnd;
        _conversation = null;
        _onEnd = _onLastShown = null;
        SentenceIndex = -1;
        box?.SetActive(false);
        end?.Invoke();
    }

    private void ShowSentence(int index)
    {
        SentenceIndex = index;
        _typed = 0;
        _clock = 0;
        Refresh();
        if (_events != null && _events.TryGetValue(index, out var e)) e();
    }

    protected override void Update()
    {
        if (_conversation == null) return;
        if (!Typed)
        {
            _clock += Host.Time.DeltaTime;
            while (_clock >= CharacterTime && !Typed)
            {
                _clock -= CharacterTime;
                _typed = NextStop(Sentence, _typed);
            }
            Refresh();
            if (Typed && SentenceIndex == _conversation.sentences.Count - 1) _onLastShown?.Invoke();
            return;
        }
        var input = Host.GetSystem<InputSystem>();
        if (input != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.V)))
        {
            KeyFrame = Host.Time.FrameCount;
            Next();
        }
    }

    /// <summary>One more character, or a whole colour tag with the character after it.</summary>
    public static int NextStop(string text, int typed)
    {
        foreach (var tag in new[] { "<color=yellow>", "</color>" })
            if (string.CompareOrdinal(text, typed, tag, 0, tag.Length) == 0) return Math.Min(text.Length, typed + tag.Length + 1);
        return typed + 1;
    }

    private void Refresh()
    {
        if (textLabel != null) textLabel.Text = VisibleText;
        if (nextLabel != null) nextLabel.Text = Typed && _choices.Count == 0 && _conversation != null ? "Enter >" : "";
    }

    /// <summary>The box on its own overlay canvas, hidden until a conversation opens it.</summary>
    public static TutorialDialogue Build()
    {
        var canvasObject = new SceneObject("Dialogue Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>().SortOrder = 300;
        var root = (RectTransform)canvasObject.Transform;
        var dialogue = canvasObject.AddComponent<TutorialDialogue>();
        // Under the goal banner at the top, clear of the pad and the buttons along the bottom.
        var frame = UiBuild.At(UiBuild.Node("Dialogue Box", root), new Vector2(0.5f, 1), new Vector2(900, 150), new Vector2(0, -100));
        var panel = UiBuild.Panel(frame, new Color(0.06f, 0.08f, 0.12f, 0.92f));
        panel.RaycastTarget = true;
        frame.SceneObject.AddComponent<DialogueClick>().dialogue = dialogue;
        dialogue.box = frame.SceneObject;
        dialogue.faceImage = UiBuild.Panel(UiBuild.At(UiBuild.Node("Face", frame), new Vector2(0, 1), new Vector2(96, 96), new Vector2(20, -20)), Color.White);
        dialogue.nameLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", frame), new Vector2(0, 1), new Vector2(300, 30), new Vector2(136, -14)), "", 24, TextAnchor.MiddleLeft);
        dialogue.nameLabel.Color = new Color(1f, 0.85f, 0.3f);
        dialogue.textLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Text", frame), new Vector2(0, 1), new Vector2(740, 90), new Vector2(136, -48)), "", 22, TextAnchor.UpperLeft);
        dialogue.textLabel.RichText = true;
        dialogue.nextLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Next", frame), new Vector2(1, 0), new Vector2(120, 28), new Vector2(-14, 10)), "", 18, TextAnchor.MiddleRight);
        dialogue.choicesRoot = UiBuild.At(UiBuild.Node("Choices", frame), new Vector2(0.5f, 0), new Vector2(900, 50), new Vector2(0, -60), new Vector2(0.5f, 0));
        frame.SceneObject.SetActive(false);
        return dialogue;
    }

    /// <summary>A click on the box moves the conversation on.</summary>
    private sealed class DialogueClick : Behaviour, IPointerClickHandler
    {
        public TutorialDialogue? dialogue;
        public void OnPointerClick(PointerEventData data) => dialogue?.Next();
    }
}
