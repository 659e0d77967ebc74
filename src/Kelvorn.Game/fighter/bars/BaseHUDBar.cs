using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The bar over a fighter: a frame, the nickname and level, and three bars whose fill is their x scale
/// (health, energy, and soul points at a tenth of the amount).
/// </summary>
public class BaseHUDBar : Behaviour, IFighterBar
{
    public SpriteRenderer? frameRenderer;
    public TextRenderer? username_text, level_text;
    public Transform? MPTransform, STTransform, HealthTransform;
    public float maxHealth, currentHealth;

    public void SetNickname(string nickname)
    {
        if (username_text != null) username_text.Text = nickname;
    }

    public void SetLevel(string level)
    {
        if (level_text != null) level_text.Text = level;
    }

    public void SetFrame(Sprite? frame)
    {
        if (frameRenderer != null) frameRenderer.Sprite = frame;
    }

    public void OnChangeHealth(float normalized) => Fill(HealthTransform, normalized);

    public void OnChangeMP(float normalized) => Fill(MPTransform, normalized);

    public void OnChangeST(float amount) => Fill(STTransform, amount / 10f);

    public void Configure(float maxHealth)
    {
        this.maxHealth = currentHealth = maxHealth;
        UpdateHealthBar();
    }

    public void UpdateMaxHealth(float value)
    {
        maxHealth = value;
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        if (maxHealth > 0) Fill(HealthTransform, currentHealth / maxHealth);
    }

    private static void Fill(Transform? bar, float value)
    {
        if (bar == null || !float.IsFinite(value)) return;
        var s = bar.LocalScale;
        bar.LocalScale = new Vector2(value, s.Y);
    }
}
