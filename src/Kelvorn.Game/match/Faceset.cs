using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Match;

/// <summary>One piece of a drawn portrait: its item kind, its drawing and its colours.</summary>
public readonly record struct Faceset(ItemType Type, Shape Piece, List<int> ColorData);
