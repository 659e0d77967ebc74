using System.Collections;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Look.Paint;

/// <summary>The red hit flash: the sprite colour goes to the blink colour and back, blinkCount times.</summary>
public class ColorBlink : Behaviour
{
    public Color blinkColor = new(1, 0, 0, 1);
    public float blinkDuration = 0.1f;
    public int blinkCount = 1;
    public Color originalColor = Color.White;

    private SpriteRenderer? _sprite;
    private Routine? _running;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite != null) originalColor = _sprite.Color;
    }

    public bool IsBlinking => _running is { IsRunning: true };

    /// <summary>Stops a running blink where it stands and starts a new one.</summary>
    public void TriggerBlink()
    {
        StopRoutine(_running);
        _running = null;
        if (_sprite == null || !SceneObject.ActiveInHierarchy) return;
        _running = StartRoutine(Blink());
    }

    public void SetBlinkColor(Color color) => blinkColor = color;

    public void SetBlinkCount(int count) => blinkCount = count;

    private IEnumerator Blink()
    {
        for (int i = 0; i < blinkCount; i++)
        {
            _sprite!.Color = blinkColor;
            yield return Wait.Seconds(blinkDuration);
            _sprite.Color = originalColor;
            yield return Wait.Seconds(blinkDuration);
        }
        _running = null;
    }
}
