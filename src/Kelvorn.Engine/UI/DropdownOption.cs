using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>One choice in a dropdown: text and an optional picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);
