using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>
/// A health bar with a trailing damage bar: a loss shows at once on the health fill, and a moment later the
/// damage fill shrinks after it at a steady speed, so the player sees how much a blow took.
/// </summary>
public class DynamicBar : BaseStatResourceHUD
{
    public Label? text;
    public int decimalPlaces = 1;
    public float currentValue = 1;
    public Color initialColor = new(0.3f, 0.85f, 0.35f), targetColor = new(0.9f, 0.2f, 0.15f);
    public float damageEffectStartTime = 0.1f;
    public float damageEffectSpeed = 1f;
    public Image? healthBarImage, damageBarImage;
    public bool useColorFade = true;
    public bool reverseDirection;
    public float factor = 1f;
    private float _delayLeft = -1;

    public float CurrentValue => currentValue;

    /// <summary>The damage fill is shrinking toward the health fill.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The delay before the shrink is still counting.</summary>
    public bool Waiting => _delayLeft >= 0;

    protected override void Awake()
    {
        if (!reverseDirection) return;
        foreach (var image in new[] { healthBarImage, damageBarImage })
            if (image != null) image.FillOrigin = FillOrigin.Right;
    }

    public override void OnValueChanged(float value)
    {
        float fraction = target == null || target.Max <= 0 ? 0 : Math.Clamp(value / target.Max, 0, 1);
        if (fraction > currentValue) Increase(fraction);
        else if (fraction < currentValue) Decrease(fraction);
        if (text != null && target != null)
        {
            string format = "F" + decimalPlaces.ToString(CultureInfo.InvariantCulture);
            text.Text = value.ToString(format, CultureInfo.InvariantCulture) + " / " + target.Max.ToString(format, CultureInfo.InvariantCulture);
        }
    }

    public void Increase(float f)
    {
        currentValue = f;
        Fade(f);
        if (healthBarImage != null) healthBarImage.FillAmount = f / factor;
        if (damageBarImage != null) damageBarImage.FillAmount = f / factor;
    }

    /// <summary>A loss: the health fill drops now; a loss within the delay starts the delay again.</summary>
    public void Decrease(float f)
    {
        currentValue = f;
        Fade(f);
        if (healthBarImage != null) healthBarImage.FillAmount = f / factor;
        // A loss within the delay starts it again and holds the shrink; one during the shrink leaves it running.
        if (Waiting) IsRunning = false;
        _delayLeft = damageEffectStartTime;
    }

    public void ResetComponent()
    {
        Increase(1);
        _delayLeft = -1;
        IsRunning = false;
    }

    public void OnStartComponent(bool on) => IsRunning = on;

    private void Fade(float f)
    {
        if (useColorFade && healthBarImage != null) healthBarImage.Color = Color.Lerp(targetColor, initialColor, Math.Clamp(f, 0, 1));
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (_delayLeft >= 0)
        {
            _delayLeft -= dt;
            if (_delayLeft < 0) IsRunning = true;
        }
        if (!IsRunning || healthBarImage == null || damageBarImage == null) return;
        if (healthBarImage.FillAmount < damageBarImage.FillAmount)
            damageBarImage.FillAmount = Math.Max(healthBarImage.FillAmount, damageBarImage.FillAmount - dt * damageEffectSpeed / factor);
        else IsRunning = false;
    }

    /// <summary>A bar on a themed plate: the trailing fill under the health fill, and the "value / max" text.</summary>
    public static DynamicBar Build(RectTransform parent, Vector2 anchor, Vector2 position, bool reverse)
    {
        var plate = UiBuild.At(UiBuild.Node("Health bar", parent), anchor, new Vector2(300, 26), position);
        KelvornTheme.Skin(UiBuild.Panel(plate, Color.White with { A = 0.9f }), KelvornTheme.Shared.Field);
        Image Fill(string name, Color colour)
        {
            var rt = UiBuild.Stretch(UiBuild.Node(name, plate));
            rt.SizeDelta = new Vector2(-6, -6);
            var image = UiBuild.Panel(rt, colour);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            return image;
        }
        var damage = Fill("Damage", new Color(1f, 0.85f, 0.4f));
        var health = Fill("Health", Color.White);
        var label = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Value", plate)), "", 13);
        plate.SceneObject.SetActive(false);
        var bar = plate.SceneObject.AddComponent<DynamicBar>();
        bar.healthBarImage = health;
        bar.damageBarImage = damage;
        bar.text = label;
        bar.reverseDirection = reverse;
        if (reverse)
        {
            health.FillOrigin = FillOrigin.Right;
            damage.FillOrigin = FillOrigin.Right;
        }
        bar.ResetComponent();
        plate.SceneObject.SetActive(true);
        return bar;
    }
}
