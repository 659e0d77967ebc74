using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Base of the modal dialog: its visible part, its elements and its per-use offsets.</summary>
public abstract class BaseFlexibleWindow : Behaviour
{
    private static readonly FlexibleWindowSettings s_fallback = new();

    protected FlexibleWindowUI? _ui;
    public Vector2 backgroundOffset;
    public bool isBackgroundOffsetModified;
    public float ScrollWidth;
    public readonly List<BaseFlexibleElement> IFlexibleData = new();

    /// <summary>The theme, read from the settings asset at every use.</summary>
    public static FlexibleWindowSettings Settings =>
        Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.flexibleWindowSettings : s_fallback;

    public FlexibleWindowUI? UI => Alive.Is(_ui) ? _ui : null;

    public virtual void Dispose()
    {
        IFlexibleData.Clear();
        if (Alive.Is(_ui)) SceneObject.Destroy(_ui!.SceneObject);
    }
}
