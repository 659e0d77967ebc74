namespace Kelvorn.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovement
{
    Unrestricted,

    /// <summary>Can be pulled past the edges and springs back.</summary>
    Elastic,

    /// <summary>Stops at the edges.</summary>
    Clamped,
}
