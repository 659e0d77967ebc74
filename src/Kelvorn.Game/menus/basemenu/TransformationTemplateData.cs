using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>One step of a transformation line as the transformation menu shows it.</summary>
public class TransformationTemplateData
{
    public Sprite? icon;
    /// <summary>The step's index in its line.</summary>
    public int transformation;
    public List<AttributeFactor> attributes = new();
    public Action<int>? OnPurchaseEvent;
    public bool unlocked;
}
