using System.Numerics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.UI;
using EngineColor = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// One graphic's quads in screen pixels, in runs of one texture, with their bounds, kept between frames in the
/// graphic's draw cache together with everything they were made from.
/// </summary>
internal sealed class UiGeometry
{
    /// <summary>Everything a graphic's quads are made from besides the graphic's own version.</summary>
    public readonly record struct Key(
        int Version, EngineColor Color, EngineColor Tint, float Alpha, float Z, uint Texture,
        UiRect Rect, Matrix3x2 Placement, Vector2 LossyScale, float Scale, float ScreenHeight, int Epoch);

    public UiGeometry(object owner) => Owner = owner;

    /// <summary>The renderer that made these quads (texture ids mean nothing to another).</summary>
    public object Owner { get; }

    public Key Source;

    /// <summary>Whether the quads may be drawn again while the source stays the same.</summary>
    public bool Made;

    public SpriteVertex[] Vertices = new SpriteVertex[16];
    public int Quads;
    public uint[] RunTexture = new uint[2];
    public int[] RunFirst = new int[2];
    public int Runs;
    public float MinX, MinY, MaxX, MaxY;

    /// <summary>Whether every corner is wholly transparent, so that drawing the quads would change no pixel.</summary>
    public bool Invisible;

    public void Clear()
    {
        Quads = 0;
        Runs = 0;
        Made = false;
    }

    /// <summary>The four corners of the next quad, drawn with the given texture.</summary>
    public Span<SpriteVertex> Next(uint texture)
    {
        if (Runs == 0 || RunTexture[Runs - 1] != texture)
        {
            if (Runs == RunTexture.Length)
            {
                Array.Resize(ref RunTexture, Runs * 2);
                Array.Resize(ref RunFirst, Runs * 2);
            }
            RunTexture[Runs] = texture;
            RunFirst[Runs] = Quads;
            Runs++;
        }
        if ((Quads + 1) * 4 > Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        return Vertices.AsSpan(Quads++ * 4, 4);
    }

    /// <summary>Works out the bounds once the quads are written.</summary>
    public void Finish()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool invisible = true;
        for (int i = 0; i < Quads * 4; i++)
        {
            ref readonly var v = ref Vertices[i];
            invisible &= v.Color >> 24 == 0;
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        (MinX, MinY, MaxX, MaxY) = (x0, y0, x1, y1);
        Invisible = invisible;
    }
}
