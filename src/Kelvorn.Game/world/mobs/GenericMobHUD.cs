using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Mobs;

/// <summary>The mob bar: the overhead frame with the name above it, "LV" and the level beside it, and the health bar alone.</summary>
public class GenericMobHUD : BaseMobHUD
{
    public TextRenderer? nameText, levelText;
    public Transform? healthTransform;

    public override void SetName(string name, int level)
    {
        if (nameText != null) nameText.Text = name;
        if (levelText != null) levelText.Text = string.Format(CultureInfo.InvariantCulture, "LV {0}", level);
    }

    public override void OnChangeHealth(float fraction)
    {
        if (healthTransform == null || !float.IsFinite(fraction)) return;
        healthTransform.LocalScale = new Vector2(Math.Clamp(fraction, 0, 1), healthTransform.LocalScale.Y);
    }

    /// <summary>Builds the bar under the mob object from the fighters' overhead bar, keeping its health fill only.</summary>
    public static GenericMobHUD Attach(SceneObject mob)
    {
        var bar = OverheadBar.Attach(mob);
        var hud = bar.SceneObject.AddComponent<GenericMobHUD>();
        hud.nameText = bar.username_text;
        hud.levelText = bar.level_text;
        hud.healthTransform = bar.HealthTransform;
        foreach (var fill in new[] { bar.MPTransform, bar.STTransform })
            fill?.SceneObject.SetActive(false);
        if (hud.levelText != null)
        {
            hud.levelText.FontSize *= 0.8f;
            hud.levelText.Transform.LocalPosition += new Vector2(-0.05f, 0);
        }
        return hud;
    }
}
