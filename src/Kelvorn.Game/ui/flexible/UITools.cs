using System.Numerics;

namespace Kelvorn.Game.UI.Flexible;

public static class UITools
{
    /// <summary>Anchor minimum, anchor maximum and pivot for an alignment; only two alignments are placed, the rest sit at (0, 0).</summary>
    public static (Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) GetAlign(UIAlignment alignment)
    {
        var v = alignment switch
        {
            UIAlignment.MiddleCenter => new Vector2(0.5f, 0.5f),
            UIAlignment.UpperCenter => new Vector2(0.5f, 1f),
            _ => Vector2.Zero,
        };
        return (v, v, v);
    }
}
