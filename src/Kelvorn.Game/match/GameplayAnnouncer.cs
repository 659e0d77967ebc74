using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>
/// The banner queue of the match: one banner at a time in the middle of the screen (fade in, hold, fade
/// out); a banner asked for while another shows waits its turn, and its callback runs when it is done.
/// </summary>
public class GameplayAnnouncer : Behaviour
{
    public const float FadeSeconds = 0.25f;
    public const float HoldSeconds = 1.5f;

    public RectTransform? hudRoot;
    private readonly Queue<(string Text, Action? Done)> _queue = new();
    private Label? _label;
    private float _elapsed = -1;
    private Action? _done;

    public bool Showing => _elapsed >= 0;
    public string? CurrentText => Showing ? _label?.Text : null;
    public int Waiting => _queue.Count;

    /// <summary>Shows a banner, after the ones already waiting.</summary>
    public void RequestWindow(string text, Action? onComplete = null)
    {
        _queue.Enqueue((text, onComplete));
        if (!Showing) Next();
    }

    private void Next()
    {
        if (!_queue.TryDequeue(out var item))
        {
            _elapsed = -1;
            if (_label != null) _label.SceneObject.SetActive(false);
            return;
        }
        _label ??= MakeLabel();
        _label.SceneObject.SetActive(true);
        _label.Text = item.Text;
        _done = item.Done;
        _elapsed = 0;
        Apply();
    }

    private Label MakeLabel()
    {
        var rt = UiBuild.At(UiBuild.Node("Banner", hudRoot), new Vector2(0.5f, 0.62f), new Vector2(900, 90));
        var label = UiBuild.Text(rt, "", 44);
        label.Bold = true;
        return label;
    }

    protected override void Update()
    {
        if (!Showing) return;
        _elapsed += Host.Time.DeltaTime;
        Apply();
        if (_elapsed < FadeSeconds * 2 + HoldSeconds) return;
        var done = _done;
        _done = null;
        Next();
        done?.Invoke();
    }

    private void Apply()
    {
        if (_label == null) return;
        float total = FadeSeconds * 2 + HoldSeconds;
        float a = _elapsed < FadeSeconds ? _elapsed / FadeSeconds : _elapsed > total - FadeSeconds ? (total - _elapsed) / FadeSeconds : 1f;
        _label.Color = _label.Color with { A = Math.Clamp(a, 0f, 1f) };
    }
}
