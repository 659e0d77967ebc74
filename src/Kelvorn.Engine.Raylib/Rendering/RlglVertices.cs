using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// The rlgl calls made for every vertex, imported without the managed-to-native GC transition: each
/// only writes into rlgl's vertex arrays, never blocks and never calls back, and at a dozen calls per
/// sprite the transition was most of the cost of submitting one. Calls that may flush the batch to the
/// GPU (texture changes, batch limits) keep the ordinary imports.
/// </summary>
internal static partial class RlglVertices
{
    private const string Library = Raylib_cs.Raylib.NativeLibName;

    [LibraryImport(Library, EntryPoint = "rlBegin")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void Begin(int mode);

    [LibraryImport(Library, EntryPoint = "rlEnd")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void End();

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void Color4ub(byte r, byte g, byte b, byte a);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlVertex3f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void Vertex3f(float x, float y, float z);
}
