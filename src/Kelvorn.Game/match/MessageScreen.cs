using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Match;

/// <summary>A round message: its text, shown unchanged, and its sound key (or none).</summary>
public sealed class MessageElement
{
    public string hash = "";
    public string? sound;
}

/// <summary>
/// The centre-screen sequence of round messages ("Fight", "KO", "Youwin"...), each with its sound and a
/// fade, then the sequence's callback. A sequence asked for while another runs waits for it, with its
/// callback, so a round's exit message is always sent.
/// </summary>
public class MessageScreen : BannerQueue<MessageScreen.Step>
{
    public RectTransform? hudRoot;
    private Label? _label;

    /// <summary>One step: a message to show, or the end of a sequence with its callback.</summary>
    public readonly record struct Step(MessageElement? Element, Action? Done);

    /// <summary>Raised each time the queue runs empty.</summary>
    public Action? onFinishQueue;

    public string? CurrentText => IsRunning ? _label?.Text : null;

    /// <summary>How many sequences were asked for while another ran (they wait; none is dropped).</summary>
    public int Deferred { get; private set; }

    public void Configure(Action? onFinish, params MessageElement?[] messages)
    {
        if (IsRunning) Deferred++;
        foreach (var m in messages)
            if (m != null) Enqueue(new Step(m, null));
        Enqueue(new Step(null, onFinish ?? (() => { })));
    }

    protected override bool Show(Step step)
    {
        if (step.Element == null) return false;
        _label ??= BannerLabel.Make(hudRoot, "Round message", new Vector2(0.5f, 0.55f), 64, new Color(1f, 0.95f, 0.8f));
        _label.Text = step.Element.hash;
        // A message with banner art shows the art; any other shows its text.
        var art = RoundBannerArt.For(step.Element.hash);
        _label.SceneObject.SetActive(art == null);
        if (art != null)
        {
            _art ??= BannerImage(hudRoot);
            _art.Sprite = art;
            ((RectTransform)_art.Transform).SizeDelta = new Vector2(art.Rect.Width, art.Rect.Height) * ArtScale;
        }
        _art?.SceneObject.SetActive(art != null);
        if (step.Element.sound is { Length: > 0 } sound) Host.Scenes.FindFirstActive<SoundManager>()?.PlaySound(sound);
        return true;
    }

    protected override void Skipped(Step step) => step.Done?.Invoke();

    protected override void SetAlpha(float alpha)
    {
        if (_label != null) _label.Color = _label.Color with { A = alpha };
        if (_art != null) _art.Color = Color.White with { A = alpha };
    }

    protected override void Hide()
    {
        _label?.SceneObject.SetActive(false);
        _art?.SceneObject.SetActive(false);
    }

    private const float ArtScale = 1.25f;
    private Image? _art;

    /// <summary>The banner's picture, where the message text would stand.</summary>
    public Image? ArtImage => _art;

    private static Image BannerImage(RectTransform? parent) =>
        Kelvorn.Game.UI.UiBuild.Panel(Kelvorn.Game.UI.UiBuild.At(Kelvorn.Game.UI.UiBuild.Node("Round banner", parent), new Vector2(0.5f, 0.55f), new Vector2(400, 120)), Color.White);

    private readonly List<Action> _afterQueue = new();

    /// <summary>Runs <paramref name="then"/> once the messages showing now have all shown, or at once when none show.</summary>
    public void AfterQueue(Action then)
    {
        if (IsRunning) _afterQueue.Add(then);
        else then();
    }

    protected override void QueueEmptied()
    {
        onFinishQueue?.Invoke();
        if (_afterQueue.Count == 0) return;
        var waiting = _afterQueue.ToArray();
        _afterQueue.Clear();
        foreach (var then in waiting) then();
    }
}
