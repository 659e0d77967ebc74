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
    private static int s_framesBegun;
    private static int s_context = -1;
    private static int s_generation = -1;
    private static int s_rows;

    /// <summary>Whether rows were written (or the palette grew) since the last upload.</summary>
    public static bool NeedsSync => s_texture == 0 || s_context != RaylibContext.Generation || s_generation != Palette.Generation || Palette.HasDirtyRows;

    /// <summary>Uploads what changed; false when the palette texture could not be made.</summary>
    public static unsafe bool Sync()
    {
        var p = Palette;
        if (s_context != RaylibContext.Generation)
        {
            // Made for a window that is gone; a new window needs the whole palette again.
            s_texture = 0;
            s_context = RaylibContext.Generation;
        }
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

    /// <summary>Counts the palette frames begun, so a later pass in the same frame (the interface over the world) can join it.</summary>
    public static int FramesBegun => s_framesBegun;

    /// <summary>
    /// Readies the batching shader and the palette for a pass: with newFrame, starts a palette frame and
    /// refreshes last frame's rows; uploads what changed. Null when the shader or the palette is not available.
    /// </summary>
    public static RaylibShaders.Compiled? PrepareSprites(bool newFrame)
    {
        var shader = RaylibShaders.Get(RaylibSpriteShader.Source);
        if (shader == null) return null;
        if (!shader.PaletteUnitSet)
        {
            int loc = shader.Location("palette");
            if (loc >= 0) Rl.Raylib.SetShaderValue(shader.Shader, loc, RaylibSpriteShader.PaletteUnit, Rl.ShaderUniformDataType.Int);
            shader.PaletteUnitSet = true;
        }
        if (newFrame)
        {
            Palette.BeginFrame();
            Palette.RefreshPrevious();
            s_framesBegun++;
        }
        if (!Sync()) return null;
        Bind();
        return shader;
    }

    /// <summary>The palette row of a tone-mask material, uploaded before any flush can draw it; -1 when there is none.</summary>
    public static int RowFor(Material material)
    {
        int row = Palette.RowOf(material);
        if (row < 0 || !NeedsSync) return row;
        // Rows in use this pass never change, so new ones can go up without a flush.
        if (!Sync()) return -1;
        Bind();
        return row;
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
