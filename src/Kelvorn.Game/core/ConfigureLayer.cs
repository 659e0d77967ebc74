using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core;

/// <summary>Sets a renderer's sorting order when it starts.</summary>
public class ConfigureLayer : Behaviour
{
    public Renderer? renderer;
    public int layer = 25;

    protected override void Start()
    {
        if (renderer != null) renderer.SortingOrder = layer;
    }
}
