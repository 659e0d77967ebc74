using System.Numerics;
using System.Runtime.InteropServices;
using Kelvorn.Engine.App;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>One corner of a batched sprite: position (z carries the palette row), texture corner, tint.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct SpriteVertex
{
    public float X, Y, Z;
    public float U, V;
    public uint Color;

    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}

/// <summary>
/// The world's sprites as quads written straight into a vertex array of our own and drawn with the
/// shader last readied in one upload per flush, one draw call per run of sprites on one texture. rlgl's
/// immediate calls cost a dozen native calls a sprite; here a sprite is four stores. Process-wide,
/// like the palette: made for the current window and made again for a new one. Drawn with rlgl's
/// modelview and projection (its matrix stack is not used by the world's drawing).
/// </summary>
internal static unsafe class RaylibSpriteBatch
{
    public const int MaxQuads = 8192; // indices are 16-bit: 4 × 8192 corners fit

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static readonly SpriteVertex[] s_vertices = GC.AllocateArray<SpriteVertex>(MaxQuads * 4, pinned: true);
    private static uint[] s_runTexture = new uint[64];
    private static int[] s_runFirst = new int[64];
    private static int s_runs;
    private static int s_quads;

    private static int s_context = -1;
    private static bool s_unavailable;
    // Vertex buffers in turn: writing a buffer that drawing still reads makes the driver finish that
    // drawing first (a software rasteriser waits for all of it), so each flush takes the next buffer.
    // Three measured best on the software rasteriser; eight made the interface's frame twice as long.
    private const int Buffers = 3;
    private static readonly uint[] s_vao = new uint[Buffers], s_vbo = new uint[Buffers];
    private static int s_next;
    private static uint s_ebo;
    private static uint s_shaderId;
    private static int s_mvp = -1, s_diffuse = -1, s_texture0 = -1;
    private static int s_position = -1, s_texCoord = -1, s_color = -1;

    /// <summary>Sprites written and not yet drawn.</summary>
    public static int Pending => s_quads;

    /// <summary>
    /// Makes the GPU objects for the current window (once per window) and draws what follows with the
    /// given shader (sprites written before with another one are drawn first); false when they cannot be made.
    /// </summary>
    public static bool Ready(RaylibShaders.Compiled shader)
    {
        int context = RaylibContext.Generation;
        if (context != s_context)
        {
            // Objects of a window that is gone went with its context; pending sprites were for it too.
            s_context = context;
            s_shaderId = 0;
            s_quads = 0;
            s_runs = 0;
            s_unavailable = !Make(shader);
            if (s_unavailable) Log.Write("The sprite batch could not be made; sprites are drawn through rlgl.");
        }
        if (s_unavailable) return false;
        if (shader.Shader.Id == s_shaderId) return true;
        Flush();
        // rlgl binds the vertex attributes to the same places in every program it links.
        if (Attribute(shader.Shader.Id, "vertexPosition\0"u8) != s_position || Attribute(shader.Shader.Id, "vertexTexCoord\0"u8) != s_texCoord
            || Attribute(shader.Shader.Id, "vertexColor\0"u8) != s_color || shader.Location("mvp") < 0)
            return false;
        s_shaderId = shader.Shader.Id;
        s_mvp = shader.Location("mvp");
        s_diffuse = shader.Location("colDiffuse");
        s_texture0 = shader.Location("texture0");
        return true;
    }

    private static bool Make(RaylibShaders.Compiled shader)
    {
        uint id = shader.Shader.Id;
        int position = s_position = Attribute(id, "vertexPosition\0"u8);
        int texCoord = s_texCoord = Attribute(id, "vertexTexCoord\0"u8);
        int color = s_color = Attribute(id, "vertexColor\0"u8);
        if (position < 0 || texCoord < 0 || color < 0) return false;
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Corners go top left, bottom left, bottom right, top right: two triangles as rlgl makes them.
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        int stride = sizeof(SpriteVertex);
        for (int b = 0; b < Buffers; b++)
        {
            s_vao[b] = Rlgl.LoadVertexArray();
            if (s_vao[b] == 0 || !Rlgl.EnableVertexArray(s_vao[b])) return false;
            s_vbo[b] = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * stride, true);
            Rlgl.SetVertexAttribute((uint)position, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute((uint)position);
            Rlgl.SetVertexAttribute((uint)texCoord, 2, GlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute((uint)texCoord);
            Rlgl.SetVertexAttribute((uint)color, 4, GlUnsignedByte, true, stride, 20);
            Rlgl.EnableVertexAttribute((uint)color);
            // The index buffer is made once and bound into each vertex array.
            if (b == 0) fixed (ushort* p = indices) s_ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            else Rlgl.EnableVertexBufferElement(s_ebo);
            Rlgl.DisableVertexArray();
            if (s_vbo[b] == 0) return false;
        }
        return s_ebo != 0;
    }

    private static int Attribute(uint shader, ReadOnlySpan<byte> name)
    {
        fixed (byte* n = name) return Rlgl.GetLocationAttrib(shader, (sbyte*)n);
    }

    /// <summary>The four corners of the next sprite, on the given texture; draws the batch first when it is full.</summary>
    public static Span<SpriteVertex> Next(uint texture)
    {
        if (s_quads == MaxQuads) Flush();
        if (s_runs == 0 || s_runTexture[s_runs - 1] != texture)
        {
            if (s_runs == s_runTexture.Length)
            {
                Array.Resize(ref s_runTexture, s_runs * 2);
                Array.Resize(ref s_runFirst, s_runs * 2);
            }
            s_runTexture[s_runs] = texture;
            s_runFirst[s_runs] = s_quads;
            s_runs++;
        }
        return s_vertices.AsSpan(s_quads++ * 4, 4);
    }

    /// <summary>Draws what was written, in order, and empties the batch.</summary>
    public static void Flush()
    {
        if (s_quads == 0) return;
        Rlgl.EnableShader(s_shaderId);
        Rlgl.SetUniformMatrix(s_mvp, Rlgl.GetMatrixModelview() * Rlgl.GetMatrixProjection());
        if (s_diffuse >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(s_diffuse, &white, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
        if (s_texture0 >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(s_texture0, &unit, (int)Rl.ShaderUniformDataType.Int, 1);
        }
        int b = s_next;
        s_next = (s_next + 1) % Buffers;
        Rlgl.EnableVertexArray(s_vao[b]);
        fixed (SpriteVertex* p = s_vertices) Rlgl.UpdateVertexBuffer(s_vbo[b], p, s_quads * 4 * sizeof(SpriteVertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < s_runs; r++)
        {
            int first = s_runFirst[r];
            int end = r + 1 < s_runs ? s_runFirst[r + 1] : s_quads;
            Rlgl.EnableTexture(s_runTexture[r]);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        s_quads = 0;
        s_runs = 0;
    }
}
