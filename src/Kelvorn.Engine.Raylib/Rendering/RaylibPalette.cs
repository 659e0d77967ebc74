using Kelvorn.Engine.App;
using Kelvorn.Engine.Rendering;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of the process's tone palette: a float texture of 16 × rows, changed rows uploaded
/// in one range, bound to its own texture unit (outside raylib's batch samplers, so flushes keep it).
/// </summary>
internal static class RaylibPalette
{
    public static readonly TonePalette Palette = new();

    private static uint s_texture;
    private static int s_generation = -1;
    private static int s_rows;

    /// <summary>Whether rows were written (or the palette grew) since the last upload.</summary>
    public static bool NeedsSync => s_texture == 0 || s_generation != Palette.Generation || Palette.HasDirtyRows;

    /// <summary>Uploads what changed; false when the palette texture could not be made.</summary>
    public static unsafe bool Sync()
    {
        var p = Palette;
        if (s_texture == 0 || s_generation != p.Generation)
        {
            if (s_texture != 0) Rlgl.UnloadTexture(s_texture);
            fixed (float* data = p.Data)
                s_texture = Rlgl.LoadTexture(data, TonePalette.RowFloats / 4, p.Capacity, Rl.PixelFormat.UncompressedR32G32B32A32, 1);
            s_generation = p.Generation;
            s_rows = p.Capacity;
            p.TakeDirty(out _, out _);
            if (s_texture == 0)
            {
                Log.Write("The tone palette texture could not be made; painted sprites use their own uniforms.");
                return false;
            }
            Bind();
            return true;
        }
        if (p.TakeDirty(out int first, out int count))
        {
            fixed (float* data = p.Data)
                Rlgl.UpdateTexture(s_texture, 0, first, TonePalette.RowFloats / 4, count, Rl.PixelFormat.UncompressedR32G32B32A32, data + first * TonePalette.RowFloats);
        }
        return true;
    }

    /// <summary>Binds the palette to its unit (each draw pass, in case other code used the unit).</summary>
    public static void Bind()
    {
        if (s_texture == 0 || s_rows != Palette.Capacity) return;
        Rlgl.ActiveTextureSlot(RaylibSpriteShader.PaletteUnit);
        Rlgl.EnableTexture(s_texture);
        Rlgl.ActiveTextureSlot(0);
    }
}
