using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Techniques;

/// <summary>A rotation pivot a fighter's renderer hangs under while a technique turns it; without a transform it stands for "no pivot".</summary>
public sealed class CustomPivot
{
    public Transform? pivot;
    public bool enabled;

    public Transform? Pivot => pivot;
    public bool Enabled => enabled;
}
