using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Pooling;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A row of the chest store: the chest's icon and name; highlighted, it shows its buy button.</summary>
public class TemplateStoreChest : Behaviour, IPoolingObject
{
    public Image? background;
    public Image? icon;
    public Label? nameText;
    /// <summary>The chest's prices, shown on every row: the player sees what a chest costs before picking it.</summary>
    public Label? priceText;
    public Button? actionButton;
    public Sprite? normal;
    public Sprite? highlighted;

    public bool Active { get; set; }
    public int Placement { get; private set; } = -1;
    public bool IsHighlighted { get; private set; }

    private Action<int>? _onClick;

    public void Configure(int placement, ChestProperty chest, Action<int>? onClick, string price = "")
    {
        if (priceText != null) priceText.Text = price;
        Active = true;
        Placement = placement;
        _onClick = onClick;
        SceneObject.SetActive(true);
        if (icon != null) icon.Sprite = chest.Icon;
        if (nameText != null) nameText.Text = chest.NameHash;
        Highlight(false);
        ConfigureActionButton(false);
    }

    public void Highlight(bool on)
    {
        IsHighlighted = on;
        if (background != null) background.Sprite = on ? highlighted : normal;
    }

    public void ConfigureActionButton(bool on) => actionButton?.SceneObject.SetActive(on);

    /// <summary>The row's button (and its buy button).</summary>
    public void OnClick() => _onClick?.Invoke(Placement);

    public void Dispose()
    {
        Active = false;
        Placement = -1;
        Highlight(false);
        SceneObject.SetActive(false);
    }
}
