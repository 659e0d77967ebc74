using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>One currency cell: its name, the amount and its icon.</summary>
public sealed record Item(string name, int amount, Sprite? icon);
