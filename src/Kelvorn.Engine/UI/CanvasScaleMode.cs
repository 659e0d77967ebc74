namespace Kelvorn.Engine.UI;

/// <summary>How a canvas turns screen pixels into UI units.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scale factor is set by hand (1 = one unit per pixel).</summary>
    ConstantPixelSize,

    /// <summary>Scaled from a reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
