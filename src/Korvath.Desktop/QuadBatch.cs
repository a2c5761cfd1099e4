using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// The frame's geometry on its way to the GL: textured, coloured quads written straight into one
/// native vertex array, in draw order, and sent as a single upload with one indexed draw call per
/// run of quads that share a texture. raylib's immediate-mode calls cost some 50 ns a vertex (a
/// frame of the duel has 15,000 or more); writing the vertex here costs a few. The quads are drawn
/// with raylib's default shader and its current projection, so they blend and sit on the window
/// exactly as raylib's own shapes would. Clipping is done here, on the quads as they are written
/// (<see cref="SetClip"/>). The caller submits before anything else touches the GL state the
/// quads depend on (a render target, raylib's own drawing) and ends the frame with
/// <see cref="EndFrame"/>. Submits within a frame append to the GL buffer rather than rewrite
/// what the GL may still be drawing from; a frame larger than the array starts it over in parts.
/// </summary>
public sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads the array holds: the indices are 16-bit, so 65,536 vertices at most.</summary>
    public const int Capacity = 16384;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct QuadVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    private const int Stride = 20;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int UniformVec4 = 3, UniformInt = 4;

    private readonly QuadVertex* vertices;
    private readonly ushort* indices;
    private readonly uint vao, vbo, ebo;
    private readonly (uint Texture, bool Premultiplied, int First, int Count)[] runs = new (uint, bool, int, int)[Capacity + 1];
    private uint currentTexture;
    private bool currentPremultiplied;
    private int runCount;
    private int vertexCount;
    // Vertices before this one have been sent to the GL this frame.
    private int sent;
    private bool disposed;

    public QuadBatch()
    {
        vertices = (QuadVertex*)NativeMemory.AllocZeroed((nuint)(Capacity * 4 * sizeof(QuadVertex)));
        indices = (ushort*)NativeMemory.Alloc((nuint)(Capacity * 6 * sizeof(ushort)));
        for (int q = 0; q < Capacity; q++)
        {
            // Quad a-b-c-d as the triangles a-b-c and a-c-d.
            int v = q * 4;
            ushort* i = indices + q * 6;
            i[0] = (ushort)v; i[1] = (ushort)(v + 1); i[2] = (ushort)(v + 2);
            i[3] = (ushort)v; i[4] = (ushort)(v + 2); i[5] = (ushort)(v + 3);
        }
        // A GL without vertex array objects (0 here) gets the buffers and attributes bound at each submit.
        vao = Rlgl.LoadVertexArray();
        if (vao != 0) Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(vertices, Capacity * 4 * Stride, true);
        BindAttributes();
        ebo = Rlgl.LoadVertexBufferElement(indices, Capacity * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    private static void BindAttributes()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Vertices written since the last submit.</summary>
    public int PendingVertices => vertexCount - sent;

    /// <summary>
    /// Makes room for <paramref name="quads"/> quads drawn with <paramref name="texture"/>; the
    /// caller then writes 4 vertices per quad. A shape of more quads than the array holds is sent
    /// in parts as it is written. A <paramref name="premultiplied"/> texture holds its colours
    /// multiplied by their coverage (a picture painted into a render target): its quads blend as
    /// such and take premultiplied vertex colours.
    /// </summary>
    public void Begin(uint texture, int quads, bool premultiplied = false)
    {
        if (vertexCount + quads * 4 > Capacity * 4)
        {
            Submit();
            vertexCount = sent = 0;
        }
        currentTexture = texture;
        currentPremultiplied = premultiplied;
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (last.Texture == texture && last.Premultiplied == premultiplied) return;
            // A run nothing was written into takes the new texture (so runs never outnumber quads).
            if (last.First == vertexCount / 4)
            {
                last.Texture = texture;
                last.Premultiplied = premultiplied;
                return;
            }
        }
        runs[runCount++] = (texture, premultiplied, vertexCount / 4, 0);
    }

    /// <summary>One vertex of the current quad, in window pixels.</summary>
    public void Vertex(Vector2 p, float u, float v, uint rgba)
    {
        if (vertexCount == Capacity * 4)
        {
            // Full at a quad's start (quads are written whole): send it, start the array over and carry on.
            Submit();
            vertexCount = sent = 0;
            runs[runCount++] = (currentTexture, currentPremultiplied, 0, 0);
        }
        var q = vertices + vertexCount++;
        q->X = p.X;
        q->Y = p.Y;
        q->U = u;
        q->V = v;
        q->Rgba = rgba;
        if ((vertexCount & 3) != 0) return;
        if (Outside(q - 3)) vertexCount -= 4;
        else if (clipping) ClipLast();
    }

    private bool clipping;
    private float clipX0, clipY0, clipX1, clipY1;

    /// <summary>
    /// Clips every quad written from now on to the pixel rectangle from (x0, y0) to (x1, y1), on the
    /// CPU: a quad inside it is kept as it is, one outside it is dropped, and one across its edge is
    /// cut to its part inside (positions, texture coordinates and colours interpolated) and written
    /// as the quads of that part. A clip so changes no GL state and never sends the batch early,
    /// however many clipped widgets a frame draws.
    /// </summary>
    public void SetClip(float x0, float y0, float x1, float y1)
    {
        clipping = true;
        clipX0 = x0;
        clipY0 = y0;
        clipX1 = x1;
        clipY1 = y1;
    }

    /// <summary>Quads are kept whole again.</summary>
    public void ClearClip() => clipping = false;

    /// <summary>Cuts the quad just written to the clip rectangle (see <see cref="SetClip"/>).</summary>
    private void ClipLast()
    {
        var q = vertices + vertexCount - 4;
        bool inside = true;
        for (int i = 0; i < 4 && inside; i++)
            inside = q[i].X >= clipX0 && q[i].X <= clipX1 && q[i].Y >= clipY0 && q[i].Y <= clipY1;
        if (inside) return;
        vertexCount -= 4;
        if ((q[0].X < clipX0 && q[1].X < clipX0 && q[2].X < clipX0 && q[3].X < clipX0)
            || (q[0].X > clipX1 && q[1].X > clipX1 && q[2].X > clipX1 && q[3].X > clipX1)
            || (q[0].Y < clipY0 && q[1].Y < clipY0 && q[2].Y < clipY0 && q[3].Y < clipY0)
            || (q[0].Y > clipY1 && q[1].Y > clipY1 && q[2].Y > clipY1 && q[3].Y > clipY1)) return;
        // The quad's outline a-b-c-d (drawn as a-b-c and a-c-d), cut by the four edges in turn.
        Span<QuadVertex> a = stackalloc QuadVertex[12];
        Span<QuadVertex> b = stackalloc QuadVertex[12];
        for (int i = 0; i < 4; i++) a[i] = q[i];
        int n = Cut(a, 4, b, 0, clipX0, true);
        n = Cut(b, n, a, 0, clipX1, false);
        n = Cut(a, n, b, 1, clipY0, true);
        n = Cut(b, n, a, 1, clipY1, false);
        // The part inside as a fan of quads around its first point.
        for (int i = 1; i + 1 < n; i += 2) WriteQuad(a[0], a[i], a[i + 1], i + 2 < n ? a[i + 2] : a[i + 1]);
    }

    /// <summary>One step of the polygon cut: keeps the side of the line <paramref name="axis"/> = <paramref name="at"/> that is inside.</summary>
    private static int Cut(Span<QuadVertex> from, int n, Span<QuadVertex> to, int axis, float at, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var r = from[(i + 1) % n];
            float pv = axis == 0 ? p.X : p.Y, rv = axis == 0 ? r.X : r.Y;
            bool pIn = keepAbove ? pv >= at : pv <= at;
            bool rIn = keepAbove ? rv >= at : rv <= at;
            if (pIn) to[m++] = p;
            if (pIn != rIn) to[m++] = Lerp(p, r, (at - pv) / (rv - pv));
        }
        return m;
    }

    private static QuadVertex Lerp(in QuadVertex p, in QuadVertex r, float t) => new()
    {
        X = p.X + (r.X - p.X) * t,
        Y = p.Y + (r.Y - p.Y) * t,
        U = p.U + (r.U - p.U) * t,
        V = p.V + (r.V - p.V) * t,
        Rgba = LerpRgba(p.Rgba, r.Rgba, t),
    };

    private static uint LerpRgba(uint a, uint b, float t)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            float ca = (a >> shift) & 0xFF, cb = (b >> shift) & 0xFF;
            result |= (uint)Math.Clamp((int)MathF.Round(ca + (cb - ca) * t), 0, 255) << shift;
        }
        return result;
    }

    /// <summary>Writes a whole quad past the clip (its points are inside already).</summary>
    private void WriteQuad(in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        if (vertexCount == Capacity * 4)
        {
            Submit();
            vertexCount = sent = 0;
            runs[runCount++] = (currentTexture, currentPremultiplied, 0, 0);
        }
        var q = vertices + vertexCount;
        q[0] = a;
        q[1] = b;
        q[2] = c;
        q[3] = d;
        vertexCount += 4;
    }

    private float boundsWidth = float.PositiveInfinity, boundsHeight = float.PositiveInfinity;

    /// <summary>
    /// The target's size in pixels: a quad wholly to one side of it is dropped as it is written
    /// (projectiles and trails above the view, ragdolls fallen below it), so the GL never
    /// processes it. Infinite sizes keep everything.
    /// </summary>
    public void SetBounds(float width, float height)
    {
        boundsWidth = width;
        boundsHeight = height;
    }

    private bool Outside(QuadVertex* v) =>
        (v[0].X < 0 && v[1].X < 0 && v[2].X < 0 && v[3].X < 0)
        || (v[0].Y < 0 && v[1].Y < 0 && v[2].Y < 0 && v[3].Y < 0)
        || (v[0].X > boundsWidth && v[1].X > boundsWidth && v[2].X > boundsWidth && v[3].X > boundsWidth)
        || (v[0].Y > boundsHeight && v[1].Y > boundsHeight && v[2].Y > boundsHeight && v[3].Y > boundsHeight);

    /// <summary>Sends what the frame has drawn to the GL and starts the array over for the next frame.</summary>
    public void EndFrame()
    {
        Submit();
        vertexCount = sent = 0;
    }

    /// <summary>Sends the quads written since the last submit to the GL.</summary>
    public void Submit()
    {
        if (vertexCount == sent)
        {
            runCount = 0;
            return;
        }
        // Anything raylib has queued itself goes first, to keep the order of drawing.
        Rlgl.DrawRenderBatchActive();
        int quads = vertexCount / 4;
        runs[runCount - 1].Count = quads - runs[runCount - 1].First;
        for (int r = 0; r < runCount - 1; r++) runs[r].Count = runs[r + 1].First - runs[r].First;

        Rlgl.UpdateVertexBuffer(vbo, vertices + sent, (vertexCount - sent) * Stride, sent * Stride);
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        // Runs of one blending are drawn together; the blending changes between them.
        int next = 0;
        while (next < runCount)
        {
            bool premultiplied = runs[next].Premultiplied;
            if (premultiplied) Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            Bind(mvp);
            for (; next < runCount && runs[next].Premultiplied == premultiplied; next++)
            {
                var run = runs[next];
                if (run.Count == 0) continue;
                Rlgl.EnableTexture(run.Texture);
                Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
            }
            Unbind();
            if (premultiplied) Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        sent = vertexCount;
        runCount = 0;
    }

    private void Bind(Matrix4x4 mvp)
    {
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, UniformVec4, 1);
        int unit = 0;
        if (locs[(int)ShaderLocationIndex.MapDiffuse] >= 0) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, UniformInt, 1);
        if (vao != 0) Rlgl.EnableVertexArray(vao);
        else
        {
            Rlgl.EnableVertexBuffer(vbo);
            BindAttributes();
            Rlgl.EnableVertexBufferElement(ebo);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void Unbind()
    {
        Rlgl.DisableTexture();
        if (vao != 0) Rlgl.DisableVertexArray();
        else
        {
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        NativeMemory.Free(vertices);
        NativeMemory.Free(indices);
    }
}
