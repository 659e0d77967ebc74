/*
 * Shows two kinds of match banner: one picked by number, with text and an optional icon, and one
 * of plain text. In both classes a request goes through Enqueue, and the overrides of Show,
 * SetAlpha and Hide do the drawing for the queue. Labels and the icon are built the first time
 * they are needed, then reused by switching their scene objects on and off.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>The announcer banner shown when the local player defeats opponents, chosen by the defeat count.</summary>
public class GameplayAnnouncer : BannerQueue<int>
{
    public bool active = true;
    public RectTransform? hudRoot;
    private GameplayMessage? _message;
    private Label? _label;
    private Image? _icon;

    /// <summary>The plain text banner queue (the map's opening banner).</summary>
    public GameplayMessage? GameplayMessage => _message ??= SceneObject.GetComponent<GameplayMessage>() ?? SceneObject.AddComponent<GameplayMessage>();

    public AnnouncerProperty? Settings { get; set; }

    /// <summary>
    /// The label keeps its last text after hiding, so IsRunning decides whether that text still
    /// counts.
    /// </summary>
    public string? CurrentText => IsRunning ? _label?.Text : null;

    public void RequestWindow(int index)
    {
        // A request made while inactive is dropped, not kept for later; banners already queued are
        // untouched.
        if (!active) return;
        Enqueue(index);
    }

    /// <summary>
    /// Settings, when set, wins over the shared announcer settings; with neither, the result is
    /// null and Show returns false.
    /// </summary>
    public Announcer? GetAnnouncer(int index) => (Settings ?? StaticComponents.Instance?.Lua.AnnouncerProperty)?.GetAnnouncer(index);

    protected override bool Show(int index)
    {
        var entry = GetAnnouncer(index);
        if (entry == null) return false; // no banners authored: nothing to show
        // Built once under the hudRoot of that moment, so set hudRoot before the first banner; a
        // later change does not move the label.
        _label ??= BannerLabel.Make(hudRoot, "Announcer", new Vector2(0.5f, 0.78f), 36, new Color(1f, 0.85f, 0.3f));
        _label.SceneObject.SetActive(true);
        _label.Text = entry.hash;
        ShowIcon(entry.icon);
        return true;
    }

    /// <summary>The banner's icon, above its text; hidden when the entry's sprite is not in the sprite settings.</summary>
    private void ShowIcon(string key)
    {
        var sprite = key.Length == 0 ? null : StaticComponents.Instance?.Lua.SpriteDatabase?.GetSprite(key);
        if (sprite == null)
        {
            // The icon object is shared by successive banners, so an earlier banner's icon must be
            // hidden here or it would stay above the new text.
            _icon?.SceneObject.SetActive(false);
            return;
        }
        _icon ??= UiBuild.Panel(UiBuild.At(UiBuild.Node("Announcer Icon", hudRoot), new Vector2(0.5f, 0.88f), new Vector2(64, 64)), Color.White);
        _icon.Sprite = sprite;
        _icon.SceneObject.SetActive(true);
    }

    public bool IconShown => _icon is { SceneObject.ActiveSelf: true };

    protected override void SetAlpha(float alpha)
    {
        // Only the alpha changes, so the label keeps the colour it was made with.
        if (_label != null) _label.Color = _label.Color with { A = alpha };
        if (_icon != null) _icon.Color = Color.White with { A = alpha };
    }

    protected override void Hide()
    {
        _label?.SceneObject.SetActive(false);
        _icon?.SceneObject.SetActive(false);
    }
}

/// <summary>The plain text banner queue of the match.</summary>
public class GameplayMessage : BannerQueue<string>
{
    public RectTransform? hudRoot;
    private Label? _label;
    private Action? onFinishEvent;

    public const float TittleFontSize = 24.55f;
    public const float DefaultFontSize = 18f;

    public string? CurrentText => IsRunning ? _label?.Text : null;

    public void RequestWindow(string text) => Enqueue(text);

    /// <summary>The next banner in the plain font; the title font comes back after it.</summary>
    public void OverrideFont()
    {
        if (_label != null) _label.FontSize = DefaultFontSize;
        onFinishEvent = () => { if (_label != null) _label.FontSize = TittleFontSize; };
    }

    /// <summary>
    /// There is one slot: a later call, or OverrideFont, replaces the action waiting here.
    /// </summary>
    public void RegisterDisableEvent(Action action) => onFinishEvent = action;

    protected override bool Show(string text)
    {
        // Without its own hudRoot, the label goes under that of the announcer on the same scene
        // object.
        _label ??= BannerLabel.Make(hudRoot ?? SceneObject.GetComponent<GameplayAnnouncer>()?.hudRoot, "Message", new Vector2(0.5f, 0.66f), TittleFontSize * 1.6f, Color.White);
        _label.SceneObject.SetActive(true);
        _label.Text = text;
        return true;
    }

    protected override void SetAlpha(float alpha)
    {
        if (_label != null) _label.Color = _label.Color with { A = alpha };
    }

    protected override void Hide() => _label?.SceneObject.SetActive(false);

    protected override void Shown(string item)
    {
        // The slot is emptied before the call, so the action runs once and may register a
        // follow-up without it being wiped.
        var once = onFinishEvent;
        onFinishEvent = null;
        once?.Invoke();
    }
}

/// <summary>The centred bold label the banners draw on.</summary>
internal static class BannerLabel
{
    public static Label Make(RectTransform? parent, string name, Vector2 anchor, float size, Color colour)
    {
        var label = UiBuild.Text(UiBuild.At(UiBuild.Node(name, parent), anchor, new Vector2(1000, 90)), "", size);
        label.Bold = true;
        label.Color = colour;
        return label;
    }
}
