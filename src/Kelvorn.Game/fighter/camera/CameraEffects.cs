using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The follow camera's effects: the death zoom, a short shake, and the continuous shake while a fighter
/// charges. The shake is an offset the camera adds to where it would otherwise be.
/// </summary>
public class CameraEffects : Behaviour
{
    public const float DeathZoomTime = 0.5f;
    /// <summary>Half the shake's reach, in world units.</summary>
    public const float ShakeAmplitude = 0.06f;

    /// <summary>Lens size the death zoom starts from; the lens's current size when not positive.</summary>
    public float defaultSize;
    /// <summary>Lens size the death zoom ends on; 0.6 × the start when not positive.</summary>
    public float toSize;
    public float finalValue;
    /// <summary>How long a short shake lasts.</summary>
    public float cooldown = 0.2f;
    public bool cameraMovementEnabled;
    public Camera? cameraParam;

    private Routine? _handle;
    private Routine? _zoom;
    private bool _shaking;
    private float _shakeTime;

    /// <summary>The shake is playing (short or continuous).</summary>
    public bool Shaking => _shaking;

    /// <summary>A short shake is running.</summary>
    public bool ShortShakeRunning => _handle != null;

    /// <summary>Where the shake puts the camera, relative to its rest; zero while nothing shakes.</summary>
    public Vector2 Offset { get; private set; }

    protected override void Awake() => cameraParam ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (!_shaking)
        {
            Offset = Vector2.Zero;
            return;
        }
        _shakeTime += Host.Time.DeltaTime;
        float t = _shakeTime * 40f;
        Offset = new Vector2(MathF.Sin(t * 1.3f), MathF.Cos(t * 1.7f)) * ShakeAmplitude;
    }

    public void OnDeathEffect(Action? onComplete)
    {
        StopRoutine(_zoom);
        _zoom = StartRoutine(DeathZoom(onComplete));
    }

    private IEnumerator DeathZoom(Action? onComplete)
    {
        float from = defaultSize > 0 ? defaultSize : cameraParam?.OrthographicSize ?? 1;
        float to = toSize > 0 ? toSize : from * 0.6f;
        float elapsed = 0;
        while (elapsed < DeathZoomTime)
        {
            float t = Math.Clamp(elapsed / DeathZoomTime, 0, 1);
            SetSize(from + t * (to - from));
            yield return null;
            elapsed += Host.Time.DeltaTime;
        }
        SetSize(to);
        _zoom = null;
        onComplete?.Invoke();
    }

    private void SetSize(float size)
    {
        finalValue = size;
        if (cameraParam != null) cameraParam.OrthographicSize = size;
    }

    /// <summary>A short shake; nothing while one runs.</summary>
    public void OnMelee()
    {
        if (_handle != null) return;
        StartShake();
        _handle = StartRoutine(EndShortShake());
    }

    private IEnumerator EndShortShake()
    {
        yield return Wait.Seconds(cooldown);
        _handle = null;
        if (!cameraMovementEnabled) StopShake();
    }

    /// <summary>The continuous shake of a charge; switching it off leaves a short shake running.</summary>
    public void EnableCameraMovement(bool enable)
    {
        if (enable)
        {
            cameraMovementEnabled = true;
            StartShake();
            return;
        }
        if (!cameraMovementEnabled) return;
        cameraMovementEnabled = false;
        if (_handle == null) StopShake();
    }

    private void StartShake()
    {
        _shaking = true;
        _shakeTime = 0;
    }

    private void StopShake()
    {
        _shaking = false;
        Offset = Vector2.Zero;
    }
}
