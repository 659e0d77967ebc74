using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>
/// The turning part of the lucky wheel: it turns through two or three full turns plus the remainder and
/// always comes to rest at −(degrees per sector × sector), so the drawn sector stops under the pointer.
/// </summary>
public class SpinWheel : Behaviour
{
    /// <summary>One entry per sector of the wheel; only the count is read.</summary>
    public List<int> prize = new();

    /// <summary>Easing curves over 0..1; one is picked at random for each spin.</summary>
    public List<Func<float, float>> animationCurves = new() { EaseOutCubic, EaseOutQuart, EaseOutBack };

    /// <summary>Seconds per full turn of the spin.</summary>
    public float baseRotateTime = 1f;

    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public Action<int>? onSpinComplete;

    /// <summary>The draws of the turn count and the curve; the tests give their own.</summary>
    public Random random = Random.Shared;

    /// <summary>The turning object; this behaviour's own when not set.</summary>
    public Transform? target;

    private float _elapsed, _duration, _start, _span;
    private Func<float, float> _curve = EaseOutCubic;

    /// <summary>Degrees per sector: 360 divided by the sector count in whole numbers, 0 without sectors.</summary>
    public static float AnglePerItem(int count) => count <= 0 ? 0 : 360 / count;

    /// <summary>The angle a spin of n full turns onto a sector ends at.</summary>
    public static float RestAngle(float anglePerItem, int item, int turns) => -(anglePerItem * item + 360f * turns);

    protected override void Start()
    {
        spinning = false;
        anglePerItem = AnglePerItem(prize.Count);
    }

    private Transform Turning => target ?? Transform;

    public void StartWheel(Action<int>? onComplete)
    {
        if (spinning) return;
        anglePerItem = AnglePerItem(prize.Count);
        onSpinComplete = onComplete;
        randomTime = random.Next(2, 4);
        float m = anglePerItem * itemNumber + 360f * randomTime;
        _duration = baseRotateTime * randomTime;
        _start = -Turning.LocalRotation;
        _span = _start - m;
        _curve = animationCurves.Count > 0 ? animationCurves[random.Next(animationCurves.Count)] : (t => t);
        _elapsed = 0;
        spinning = true;
    }

    protected override void Update()
    {
        if (!spinning) return;
        if (_elapsed < _duration)
        {
            Turning.LocalRotation = _span * _curve(_elapsed / _duration) - _start;
            _elapsed += Host.Time.DeltaTime;
            return;
        }
        Turning.LocalRotation = _span - _start;
        spinning = false;
        onSpinComplete?.Invoke(itemNumber);
    }

    public static float EaseOutCubic(float t) => 1 - MathF.Pow(1 - t, 3);

    public static float EaseOutQuart(float t) => 1 - MathF.Pow(1 - t, 4);

    /// <summary>Overshoots a little and settles back.</summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.2f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }
}
