using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Preview;

/// <summary>One painted image of a menu preview: material template, colour pairs, picture, order, hidden flag and category name.</summary>
public sealed record LayerDescription(Material Material, List<(string Property, Color Color)> Colors, UIIcon Icon, int Order, bool Hidden, string Hash);
