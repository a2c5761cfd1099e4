using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvath.Desktop;

/// <summary>
/// The two rlgl calls made once per vertex, bound without the managed-to-native GC transition.
/// A frame of the duel sends some 25,000 vertices, and the ordinary transition on each call
/// costs more than the call itself. Both functions only write into rlgl's vertex arrays: they
/// never block, call back or allocate, which is what skipping the transition requires (the
/// caller checks the batch limit first, so a vertex never triggers a flush to the GL).
/// </summary>
internal static partial class RlglVertices
{
    [LibraryImport("raylib", EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport("raylib", EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
