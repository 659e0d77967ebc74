using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>A corner of a UI triangle: canvas-space position, texture coordinate (0..1, origin top-left), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
