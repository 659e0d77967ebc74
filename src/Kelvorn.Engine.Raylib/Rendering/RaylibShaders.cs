using System.Runtime.InteropServices;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>Compiles shader sources on first use and finds uniform locations by name, once each.</summary>
public static class RaylibShaders
{
    internal sealed class Compiled
    {
        public Rl.Shader Shader;
        public bool Failed;
        public bool PaletteUnitSet;
        public int Context;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            if (Locations.TryGetValue(name, out int loc)) return loc;
            loc = GetShaderLocation(Shader, name);
            Locations[name] = loc;
            return loc;
        }
    }

    /// <summary>The compiled shader, or null when it failed to compile (logged once).</summary>
    internal static unsafe Compiled? Get(ShaderSource source)
    {
        int context = RaylibContext.Generation;
        if (source.BackendHandle is Compiled c && c.Context == context) return c.Failed ? null : c;
        // A shader of a window that is gone is not unloaded: its context took it along.
        c = new Compiled { Context = context };
        source.BackendHandle = c;
        IntPtr vs = source.Vertex == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(source.Vertex);
        IntPtr fs = Marshal.StringToCoTaskMemUTF8(source.Fragment);
        try
        {
            c.Shader = LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            if (vs != IntPtr.Zero) Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        // A failed compile leaves raylib's default shader id in place.
        if (!IsShaderValid(c.Shader) || c.Shader.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            c.Failed = true;
            Log.Write($"Shader '{source.Key}' did not compile; its renderers draw plainly.");
            return null;
        }
        return c;
    }
}
