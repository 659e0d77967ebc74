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

    public RectTransform? canvas;
    private RectTransform? _background;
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
        foreach (var s in _slots) SceneObject.Destroy(s.Card.SceneObject);
        _slots.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var (from, to) = CardPosition(i, entries.Count);
            var card = Card(_background, CardTexts(i + 1, entries[i]));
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
            _slots[i] = (card, to, new Vector2(to.X, -StartY));
        }
        Run(OutSeconds, () =>
        {
            _background?.SceneObject.SetActive(false);
            onComplete?.Invoke();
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

    protected override void Update()
    {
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

    private RectTransform MakeBackground()
    {
        var bg = UiBuild.Stretch(UiBuild.Node("Podium", canvas));
        UiBuild.Panel(bg, new Color(0, 0, 0, 0.7f));
        return bg;
    }

    private static RectTransform Card(RectTransform parent, (string Place, string Performance, string Name) texts)
    {
        var card = UiBuild.At(UiBuild.Node("Card", parent), new Vector2(0.5f, 0.5f), new Vector2(76, 84));
        UiBuild.Panel(card, UiBuild.RowColor);
        UiBuild.Text(UiBuild.At(UiBuild.Node("Place", card), new Vector2(0.5f, 1), new Vector2(70, 22), new Vector2(0, -2)), texts.Place, 18).Bold = true;
        UiBuild.Text(UiBuild.At(UiBuild.Node("Name", card), new Vector2(0.5f, 0.5f), new Vector2(72, 20)), texts.Name, 12);
        UiBuild.Text(UiBuild.At(UiBuild.Node("Performance", card), new Vector2(0.5f, 0), new Vector2(70, 20), new Vector2(0, 4)), texts.Performance, 14);
        return card;
    }
}
