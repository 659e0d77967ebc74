using Kelvorn.Engine.Assets;

namespace Kelvorn.Engine.Rendering;

/// <summary>File loaders for rendering assets that need no drawing backend (shaders).</summary>
public static class RenderingAssets
{
    public static void RegisterLoaders(AssetSystem assets)
    {
        assets.RegisterFileLoader(".fs", path => ShaderSource.FromFile(path));
    }
}
