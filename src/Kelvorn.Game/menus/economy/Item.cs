using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>One currency cell, or a reward or inventory entry: its name, the amount and its icon.</summary>
public sealed record Item(string name, int amount, Sprite? icon)
{
    public string Name => name;

    public int Amount => amount;

    public Sprite? Icon => icon;
}
