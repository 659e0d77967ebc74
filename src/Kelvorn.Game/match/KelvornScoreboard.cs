using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Match;

/// <summary>
/// The podium at a match's end: a dark background, then one card per player (place, name, kills and
/// deaths) sliding in from above one after another, four to a row; and out again before the return.
/// </summary>
public class KelvornScoreboard : Behaviour
{
    public const float StartY = 230f;
    public const float InSeconds = 0.4f;
    public const float OutSeconds = 0.5f;

    /// <summary>Screen units per podium unit: the cards' rows are laid out in podium units and drawn this much larger.</summary>
    public const float UnitScale = 1.75f;

    /// <summary>The settings whose characters give the cards their icons.</summary>
    public Kelvorn.Game.Core.Lua? settings;

    public RectTransform? canvas;
    private RectTransform? _background;
    private Image? _backgroundImage;

    /// <summary>The background's alpha once faded in.</summary>
    public const float BackgroundAlpha = 0.7f;

    /// <summary>The last scores shown.</summary>
    public List<DBNetworkScore> rewards = new();

    public static KelvornScoreboard? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<KelvornScoreboard>() : null;

    /// <summary>Whether the podium is up (faded in and not yet faded out).</summary>
    public bool IsShown => _background is { SceneObject: { IsDestroyed: false, ActiveSelf: true } };

    /// <summary>The match's end: the scores are kept and the podium fades in.</summary>
    public void Configure(IReadOnlyList<DBNetworkScore> data)
    {
        rewards = new List<DBNetworkScore>(data);
        FadeIn(rewards);
    }

    /// <summary>Nothing: the podium opens only with the match's scores.</summary>
    public void Open() { }

    private readonly List<(RectTransform Card, Vector2 From, Vector2 To)> _slots = new();
    private int _moving = -1;
    private float _elapsed;
    private float _duration;
    private Action? _done;

    /// <summary>Runs once after the cards have arrived.</summary>
    public Action? onFadeCompleteEvents;

    public IReadOnlyList<RectTransform> Cards => _slots.Select(s => s.Card).ToList();
    public bool Moving => _moving >= 0;

    /// <summary>Where card i of n starts and ends: rows of four centred for min(n, 4), each card 10 lower than the one before, rows 90 apart.</summary>
    public static (Vector2 From, Vector2 To) CardPosition(int i, int n)
    {
        int k = i % 4, row = i / 4;
        float x = 41 - 41 * Math.Min(n, 4) + 82 * k;
        return (new Vector2(x, StartY), new Vector2(x, 50 - 10 * k - 90 * row));
    }

    /// <summary>The card's texts: the place with "°", kills "/" deaths, and the nickname.</summary>
    public static (string Place, string Performance, string Name) CardTexts(int place, DBNetworkScore entry) =>
        (place.ToString(CultureInfo.InvariantCulture) + "°",
         entry.kills.ToString(CultureInfo.InvariantCulture) + "/" + entry.deaths.ToString(CultureInfo.InvariantCulture),
         entry.nickname);

    public void FadeIn(IReadOnlyList<DBNetworkScore> entries)
    {
        _background ??= MakeBackground();
        _background.SceneObject.SetActive(true);
        _background.SetAsLastSibling();
        _fade = (0f, BackgroundAlpha, 0f);
        _afterFade = null; // a fade-out under way gives way to the new podium
        foreach (var s in _slots) SceneObject.Destroy(s.Card.SceneObject);
        _slots.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var (from, to) = CardPosition(i, entries.Count);
            (from, to) = (from * UnitScale, to * UnitScale);
            var card = Card(_background, CardTexts(i + 1, entries[i]), Icon(settings ?? Kelvorn.Game.Core.StaticComponents.Instance?.Lua, entries[i].character_id));
            card.AnchoredPosition = from;
            _slots.Add((card, from, to));
        }
        Run(InSeconds, () =>
        {
            var once = onFadeCompleteEvents;
            onFadeCompleteEvents = null;
            once?.Invoke();
        });
    }

    public void FadeOut(Action? onComplete)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            var (card, _, to) = _slots[i];
            _slots[i] = (card, to, new Vector2(to.X, -StartY * UnitScale));
        }
        Run(OutSeconds, () =>
        {
            // Then the background fades out; the podium stays in the scene for the next match's end.
            _fade = (BackgroundAlpha, 0f, 0f);
            _afterFade = () =>
            {
                _background?.SceneObject.SetActive(false);
                Kelvorn.Engine.App.Log.Write("Completao");
                onComplete?.Invoke();
            };
        });
    }

    private void Run(float seconds, Action done)
    {
        _duration = seconds;
        _done = done;
        _elapsed = 0;
        _moving = _slots.Count == 0 ? -1 : 0;
        if (_moving < 0) done();
    }

    private (float From, float To, float Elapsed)? _fade;
    private Action? _afterFade;

    protected override void Update()
    {
        StepFade();
        if (_moving < 0) return;
        _elapsed += Host.Time.DeltaTime;
        var (card, from, to) = _slots[_moving];
        float t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        card.AnchoredPosition = Vector2.Lerp(from, to, t);
        if (t < 1f) return;
        _elapsed = 0;
        if (++_moving < _slots.Count) return;
        _moving = -1;
        var done = _done;
        _done = null;
        done?.Invoke();
    }

    /// <summary>The background's alpha over the travel time; what waits on it runs when it is done.</summary>
    private void StepFade()
    {
        if (_fade is not { } f || _backgroundImage == null) return;
        float elapsed = f.Elapsed + Host.Time.DeltaTime;
        float t = Math.Clamp(elapsed / InSeconds, 0f, 1f);
        _backgroundImage.Color = _backgroundImage.Color with { A = f.From + (f.To - f.From) * t };
        if (t < 1f)
        {
            _fade = (f.From, f.To, elapsed);
            return;
        }
        _fade = null;
        var then = _afterFade;
        _afterFade = null;
        then?.Invoke();
    }

    private RectTransform MakeBackground()
    {
        var bg = UiBuild.Stretch(UiBuild.Node("Podium", canvas));
        _backgroundImage = UiBuild.Panel(bg, new Color(0, 0, 0, 0));
        return bg;
    }

    /// <summary>The icon of the card's character, or none when the settings have no such character.</summary>
    private static Sprite? Icon(Kelvorn.Game.Core.Lua? lua, int characterId)
    {
        var character = lua?.GetCharacterById(characterId);
        return character == null ? null : Kelvorn.Game.Economy.EconomyArt.Sprite(character.CharacterIcon.Length > 0 ? character.CharacterIcon : "character_" + characterId.ToString(CultureInfo.InvariantCulture));
    }

    private static RectTransform Card(RectTransform parent, (string Place, string Performance, string Name) texts, Sprite? icon) =>
        PodiumUI.Build(parent, texts, icon, UnitScale).Rect;
}
