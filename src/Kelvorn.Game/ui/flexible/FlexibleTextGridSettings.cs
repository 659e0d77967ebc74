/*
 * Carries the phrases, cell size and spacing that a text grid reads when it is configured.
 */
using System.Numerics;

namespace Kelvorn.Game.UI.Flexible;

public class FlexibleTextGridSettings
{
    public List<FlexibleTextSettings> phrases = new();
    public Vector2 CellSize;
    public Vector2 Spacing;

    public FlexibleTextGridSettings() { }

    public FlexibleTextGridSettings(List<FlexibleTextSettings> phrases) => this.phrases = phrases;
}
