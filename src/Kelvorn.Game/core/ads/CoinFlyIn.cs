using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// Coin icons that burst out from a point to random spots within ±30 units, then fly to a target in
/// 0.5 s along a curve, easing in. The completion runs once, when the last icon lands; the icons go.
/// </summary>
public class CoinFlyIn : Behaviour
{
    public const float Spread = 30f;
    public const float BurstTime = 0.2f;
    public const float FlightTime = 0.5f;
    public const float IconSize = 32f;

    private RectTransform[] _icons = Array.Empty<RectTransform>();
    private Vector2[] _burst = Array.Empty<Vector2>();
    private Vector2 _from, _to;
    private float _elapsed;
    private Action? _onComplete;
    private bool _done;

    public bool IsDone => _done;

    public IReadOnlyList<RectTransform> Icons => _icons;

    /// <summary>Starts the effect under parent (positions are anchored positions in parent).</summary>
    public static CoinFlyIn Request(RectTransform parent, Sprite? icon, int count, Vector2 from, Vector2 to, Action? onComplete, Random? random = null)
    {
        random ??= Random.Shared;
        var root = AdUi.Stretch("Coin fly-in", parent);
        root.SetAsLastSibling();
        var fx = root.SceneObject.AddComponent<CoinFlyIn>();
        count = Math.Max(0, count);
        fx._icons = new RectTransform[count];
        fx._burst = new Vector2[count];
        fx._from = from;
        fx._to = to;
        fx._onComplete = onComplete;
        var half = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < count; i++)
        {
            var rect = AdUi.Rect("Coin", root, half, half, from, new Vector2(IconSize, IconSize));
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = icon;
            image.RaycastTarget = false;
            if (icon == null) image.Color = new Color(1f, 0.8f, 0.2f);
            fx._icons[i] = rect;
            fx._burst[i] = from + new Vector2((float)(random.NextDouble() * 2 - 1) * Spread, (float)(random.NextDouble() * 2 - 1) * Spread);
        }
        if (count == 0) fx.Finish();
        return fx;
    }

    protected override void Update()
    {
        if (_done) return;
        _elapsed += Host.Time.DeltaTime;
        for (int i = 0; i < _icons.Length; i++) _icons[i].AnchoredPosition = PositionAt(i, _elapsed);
        if (_elapsed >= BurstTime + FlightTime) Finish();
    }

    /// <summary>Where icon i is after t seconds.</summary>
    public Vector2 PositionAt(int i, float t)
    {
        if (t < BurstTime)
        {
            float k = t / BurstTime;
            return Vector2.Lerp(_from, _burst[i], 1 - (1 - k) * (1 - k));
        }
        float u = Math.Clamp((t - BurstTime) / FlightTime, 0, 1);
        float e = u * u;
        // A quadratic curve bowed sideways, so the coins swing in instead of sliding straight.
        var start = _burst[i];
        var mid = (start + _to) / 2 + new Vector2(-(_to.Y - start.Y), _to.X - start.X) * 0.25f;
        return (1 - e) * (1 - e) * start + 2 * (1 - e) * e * mid + e * e * _to;
    }

    private void Finish()
    {
        _done = true;
        for (int i = 0; i < _icons.Length; i++) _icons[i].AnchoredPosition = _to;
        var done = _onComplete;
        _onComplete = null;
        SceneObject.Destroy(SceneObject);
        done?.Invoke();
    }
}
