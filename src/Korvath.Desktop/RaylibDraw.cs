using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using Raylib_cs;
using KColor = Korvath.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Korvath.Desktop;

/// <summary>
/// The window's drawing surface. Every shape is transformed on the CPU by the top of the
/// transform stack (local space -> window pixels, y down) and sent to raylib as coloured
/// triangles, so rotated, scaled and mirrored painters draw exactly as the recorder in tests
/// sees them. The base space is window pixels; the caller pushes the camera or canvas mapping.
/// Text is drawn with the bundled fonts, kept upright and unmirrored whatever the transform.
/// Nothing here allocates per frame once the codepoint buffer has grown to the longest text.
/// Every shape goes out as quads (rlgl splits a quad a-b-c-d into a-b-c and a-c-d): a fan or a
/// strip then costs two vertices per segment instead of three, text (drawn as quads too) never
/// forces a change of primitive, and the vertex count is what the frame's CPU time follows.
/// </summary>
public sealed unsafe class RaylibDraw : IDraw
{
    private const int MaxStack = 64;
    private readonly Matrix3x2[] stack = new Matrix3x2[MaxStack];
    private int depth;
    private readonly (int x, int y, int w, int h)[] clips = new (int, int, int, int)[MaxStack];
    private int clipDepth;
    private readonly FontSet fonts;
    private int[] codepoints = new int[256];

    public RaylibDraw(FontSet fonts)
    {
        this.fonts = fonts;
        stack[0] = Matrix3x2.Identity;
    }

    public KColor Tint { get; set; } = KColor.White;

    /// <summary>The current local-to-window matrix.</summary>
    public Matrix3x2 Current => stack[depth];

    /// <summary>Resets transforms, clips and tint at the start of a frame.</summary>
    public void BeginFrame()
    {
        depth = 0;
        stack[0] = Matrix3x2.Identity;
        if (clipDepth > 0) Raylib.EndScissorMode();
        clipDepth = 0;
        Tint = KColor.White;
        ForgetRlglState();
        Rlgl.DisableBackfaceCulling();
    }

    public void PushTransform(Matrix3x2 localToParent)
    {
        if (depth + 1 >= MaxStack) throw new InvalidOperationException("Transform stack overflow: a PushTransform lacks its PopTransform.");
        stack[depth + 1] = localToParent * stack[depth];
        depth++;
    }

    public void PopTransform()
    {
        if (depth > 0) depth--;
    }

    public void PushClip(Rect area)
    {
        if (clipDepth + 1 >= MaxStack) throw new InvalidOperationException("Clip stack overflow: a PushClip lacks its PopClip.");
        var m = Current;
        var a = Vector2.Transform(area.Min, m);
        var b = Vector2.Transform(area.Max, m);
        var c = Vector2.Transform(new Vector2(area.X, area.YMax), m);
        var d = Vector2.Transform(new Vector2(area.XMax, area.Y), m);
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        if (clipDepth > 0)
        {
            var p = clips[clipDepth - 1];
            x0 = Math.Max(x0, p.x);
            y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w);
            y1 = Math.Min(y1, p.y + p.h);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips[clipDepth++] = r;
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var p = clips[clipDepth - 1];
        Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
    }

    // ---- primitives -------------------------------------------------------------------------

    public void FillRect(Rect r, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0) return;
        Begin(4);
        Quad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), c, c, c, c);
        Rlgl.End();
    }

    public void FillGradientRect(Rect r, KColor bottom, KColor top)
    {
        var b = ToRaylib(bottom);
        var t = ToRaylib(top);
        if (b.A == 0 && t.A == 0) return;
        Begin(4);
        Quad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), b, b, t, t);
        Rlgl.End();
    }

    public void FillRoundedRect(Rect r, float radius, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.0001f)
        {
            FillRect(r, color);
            return;
        }
        int seg = CornerSegments(radius);
        Span<Vector2> pts = stackalloc Vector2[4 * (seg + 1)];
        RoundedOutline(r, radius, seg, pts);
        Fan(r.Center, pts, c);
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || thickness <= 0) return;
        float h = thickness * 0.5f;
        var outer = r.Inflate(h);
        var inner = r.Inflate(-h);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(outer, radius + h, color);
            return;
        }
        float ro = Math.Clamp(radius + h, 0f, MathF.Min(outer.Width, outer.Height) * 0.5f);
        float ri = Math.Clamp(radius - h, 0f, MathF.Min(inner.Width, inner.Height) * 0.5f);
        int seg = CornerSegments(ro);
        int n = 4 * (seg + 1);
        Span<Vector2> po = stackalloc Vector2[n];
        Span<Vector2> pi = stackalloc Vector2[n];
        RoundedOutline(outer, ro, seg, po);
        RoundedOutline(inner, ri, seg, pi);
        Strip(po, pi, c, closed: true);
    }

    public void FillCircle(Vector2 center, float radius, KColor color) => FillEllipse(center, new Vector2(radius, radius), color);

    public void FillEllipse(Vector2 center, Vector2 radii, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || radii.X <= 0 || radii.Y <= 0) return;
        int n = CircleSegments(MathF.Max(radii.X, radii.Y));
        Span<Vector2> pts = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        Fan(center, pts, c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, KColor color) =>
        FillRing(center, MathF.Max(0, radius - thickness * 0.5f), radius + thickness * 0.5f, 0f, 360f, color);

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || outerRadius <= 0) return;
        float sweep = endDegrees - startDegrees;
        if (MathF.Abs(sweep) < 0.01f) return;
        sweep = Math.Clamp(sweep, -360f, 360f);
        int n = Math.Max(2, (int)MathF.Ceiling(CircleSegments(outerRadius) * MathF.Abs(sweep) / 360f));
        Span<Vector2> po = stackalloc Vector2[n + 1];
        Span<Vector2> pi = stackalloc Vector2[n + 1];
        float a0 = startDegrees * MathF.PI / 180f, da = sweep * MathF.PI / 180f / n;
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + da * i;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            po[i] = center + d * outerRadius;
            pi[i] = center + d * MathF.Max(0, innerRadius);
        }
        Strip(po, pi, c, closed: false);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, KColor color)
    {
        var k = ToRaylib(color);
        if (k.A == 0) return;
        Begin(4);
        var m = Current;
        var pc = Vector2.Transform(c, m);
        Vertex(Vector2.Transform(a, m), k);
        Vertex(Vector2.Transform(b, m), k);
        Vertex(pc, k);
        Vertex(pc, k);
        Rlgl.End();
    }

    public void FillConvex(ReadOnlySpan<Vector2> points, KColor color)
    {
        if (points.Length < 3) return;
        var c = ToRaylib(color);
        if (c.A == 0) return;
        var m = Current;
        var p0 = Vector2.Transform(points[0], m);
        int triangles = points.Length - 2;
        Begin(4 * ((triangles + 1) / 2));
        // Two triangles of the fan around the first point per quad: p0, p[i], p[i+1], p[i+2].
        for (int i = 1; i < points.Length - 1; i += 2)
        {
            var p1 = Vector2.Transform(points[i], m);
            var p2 = Vector2.Transform(points[i + 1], m);
            var p3 = i + 2 < points.Length ? Vector2.Transform(points[i + 2], m) : p2;
            Vertex(p0, c);
            Vertex(p1, c);
            Vertex(p2, c);
            Vertex(p3, c);
        }
        Rlgl.End();
    }

    public void Line(Vector2 a, Vector2 b, float width, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || width <= 0) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f / len);
        Begin(4);
        Quad(a - n, b - n, b + n, a + n, c, c, c, c);
        Rlgl.End();
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float width, KColor color)
    {
        if (points.Length < 2) return;
        for (int i = 0; i < points.Length - 1; i++) Line(points[i], points[i + 1], width, color);
        // Round joins hide the notches between segments on bends.
        if (width * ScreenScale > 2.5f)
            for (int i = 1; i < points.Length - 1; i++) FillCircle(points[i], width * 0.5f, color);
    }

    // ---- text -------------------------------------------------------------------------------

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, KColor color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        if (text.IsEmpty || size <= 0) return;
        var c = ToRaylib(color);
        if (c.A == 0) return;
        var font = fonts.Get(bold);
        var m = Current;
        var (ux, down, scale, angle) = ReadingFrame(m);
        float px = size * scale;
        if (px < 1f) return;
        bool rotated = MathF.Abs(angle) > 0.05f;
        var anchorScreen = Vector2.Transform(position, m);

        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float totalH = lines * px;
        float ay = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float ax = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };

        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(anchorScreen.X, anchorScreen.Y, 0);
            Rlgl.Rotatef(angle, 0, 0, 1);
        }
        float y = -totalH * ay;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            start = i + 1;
            int n = ToCodepoints(line);
            if (n > 0)
            {
                float w = MeasureCodepoints(font, n, px);
                var local = new Vector2(-w * ax, y + px * FontSet.VerticalNudge);
                var at = rotated ? local : anchorScreen + local.X * ux + local.Y * down;
                fixed (int* cp = codepoints) Raylib.DrawTextCodepoints(font, cp, n, Snap(at, rotated), px, 0f, c);
                ForgetRlglState();
            }
            y += px;
        }
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// How text sits on the window under <paramref name="localToWindow"/> (a y-up space mapped to
    /// the y-down window): the reading direction and the downward direction in window pixels,
    /// window pixels per local unit, and the reading direction's angle in degrees. Text follows
    /// rotations but never mirrors: a mirroring transform (a fighter facing left, a flipped
    /// sprite) cannot tell a flip from a turn, so the text then takes whichever of the two reading
    /// directions runs rightwards and stays legible.
    /// </summary>
    public static (Vector2 Right, Vector2 Down, float Scale, float AngleDegrees) ReadingFrame(Matrix3x2 localToWindow)
    {
        var m = localToWindow;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        // Unmirrored, a y-up space mapped onto the y-down window has a negative determinant.
        var ux = new Vector2(m.M11, m.M12);
        if (det > 0 && ux.X < 0) ux = -ux;
        float len = ux.Length();
        ux = len > 1e-6f ? ux / len : Vector2.UnitX;
        var down = new Vector2(-ux.Y, ux.X);
        return (ux, down, scale, MathF.Atan2(ux.Y, ux.X) * 180f / MathF.PI);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty) return Vector2.Zero;
        var font = fonts.Get(bold);
        float best = 0;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int n = ToCodepoints(text[start..i]);
            best = MathF.Max(best, MeasureCodepoints(font, n, size));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(best, lines * size);
    }

    private static Vector2 Snap(Vector2 p, bool rotated) => rotated ? p : new Vector2(MathF.Round(p.X), MathF.Round(p.Y));

    private int ToCodepoints(ReadOnlySpan<char> s)
    {
        if (codepoints.Length < s.Length) codepoints = new int[Math.Max(s.Length, codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                codepoints[n++] = char.ConvertToUtf32(ch, s[i + 1]);
                i++;
            }
            else if (ch != '\r')
            {
                codepoints[n++] = ch;
            }
        }
        return n;
    }

    private float MeasureCodepoints(Font font, int n, float size)
    {
        if (n == 0 || font.BaseSize == 0) return 0;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            int gi = Raylib.GetGlyphIndex(font, codepoints[i]);
            var g = font.Glyphs[gi];
            sum += g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width + g.OffsetX;
        }
        return sum * size / font.BaseSize;
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>Window pixels per local unit under the current transform (geometric mean of the axes).</summary>
    public float ScreenScale
    {
        get
        {
            var m = Current;
            return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        }
    }

    /// <summary>
    /// Segments for a full circle: as many as keep the chords within a quarter pixel of the true
    /// edge (n = pi * sqrt(2r) for a radius of r pixels), rounded up to an even count so the fan
    /// fills whole quads.
    /// </summary>
    private int CircleSegments(float radius)
    {
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(2f * MathF.Max(0f, radius * ScreenScale))), 8, 128);
        return (n + 1) & ~1;
    }

    private int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius * ScreenScale * 0.25f) + 2, 3, 24);

    /// <summary>The outline of a rounded rectangle, counter-clockwise in the y-up local space, <paramref name="seg"/>+1 points per corner.</summary>
    private static void RoundedOutline(Rect r, float radius, int seg, Span<Vector2> into)
    {
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(r.XMax - radius, r.Y + radius);
        centres[1] = new Vector2(r.XMax - radius, r.YMax - radius);
        centres[2] = new Vector2(r.X + radius, r.YMax - radius);
        centres[3] = new Vector2(r.X + radius, r.Y + radius);
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + (MathF.PI / 2) * i / seg;
                into[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
    }

    private void Fan(Vector2 centre, ReadOnlySpan<Vector2> ring, RColor c)
    {
        var m = Current;
        var pc = Vector2.Transform(centre, m);
        int n = ring.Length;
        // The closed ring as the open run ring[n-1], ring[0], ..., ring[n-1]; each quad covers two
        // of its n segments (the centre and three consecutive points), an odd last one repeats a point.
        Begin(4 * ((n + 1) / 2));
        var prev = Vector2.Transform(ring[n - 1], m);
        for (int i = 0; i < n; i += 2)
        {
            var p1 = Vector2.Transform(ring[i], m);
            var p2 = i + 1 < n ? Vector2.Transform(ring[i + 1], m) : p1;
            Vertex(pc, c);
            Vertex(prev, c);
            Vertex(p1, c);
            Vertex(p2, c);
            prev = p2;
        }
        Rlgl.End();
    }

    private void Strip(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, RColor c, bool closed)
    {
        var m = Current;
        int n = outer.Length;
        int segments = closed ? n : n - 1;
        Begin(4 * segments);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            var o0 = Vector2.Transform(outer[i], m);
            var o1 = Vector2.Transform(outer[j], m);
            var i0 = Vector2.Transform(inner[i], m);
            var i1 = Vector2.Transform(inner[j], m);
            Vertex(o0, c); Vertex(o1, c); Vertex(i1, c); Vertex(i0, c);
        }
        Rlgl.End();
    }

    // ---- downloaded pictures -----------------------------------------------------------------

    // Decoded pictures by their byte array (a download keeps its array for as long as it is shown).
    // Few are ever live (the cross-promotion button's), so the oldest is unloaded past the cap.
    // Textures still held when the window closes go with its graphics context.
    private const int MaxPictures = 8;
    private readonly Dictionary<byte[], Texture2D> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<byte[]> pictureOrder = new();

    public void Image(byte[] encoded, string format, Rect r, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (!pictures.TryGetValue(encoded, out var tex)) tex = Decode(encoded, format);
        if (tex.Id == 0) return;
        var m = Current;
        var ul = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var ll = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var lr = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var ur = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        ForgetRlglState();
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(ul.X, ul.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(ll.X, ll.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(lr.X, lr.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(ur.X, ur.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Texture2D Decode(byte[] encoded, string format)
    {
        var tex = default(Texture2D);
        var image = Raylib.LoadImageFromMemory(format, encoded);
        if (Raylib.IsImageValid(image))
        {
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.UnloadImage(image);
        if (tex.Id == 0) Korvath.Engine.Core.Log.Warning($"A downloaded {format} picture of {encoded.Length} bytes could not be decoded; it is not drawn.");
        if (pictureOrder.Count >= MaxPictures)
        {
            var oldest = pictureOrder[0];
            pictureOrder.RemoveAt(0);
            if (pictures.Remove(oldest, out var old) && old.Id != 0) Raylib.UnloadTexture(old);
        }
        pictures[encoded] = tex;
        pictureOrder.Add(encoded);
        return tex;
    }

    /// <summary>One quad a-b-c-d (the triangles a-b-c and a-c-d), given in local space.</summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        var m = Current;
        var pa = Vector2.Transform(a, m);
        var pb = Vector2.Transform(b, m);
        var pc = Vector2.Transform(c, m);
        var pd = Vector2.Transform(d, m);
        Vertex(pa, ca); Vertex(pb, cb); Vertex(pc, cc); Vertex(pd, cd);
    }

    private static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        if (!plainTexture)
        {
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            plainTexture = true;
        }
        Rlgl.Begin(DrawMode.Quads);
    }

    // The colour last handed to rlgl, which keeps it for the vertices that follow; -1 when
    // unknown (the start of a frame, and after raylib's own text and picture calls set theirs).
    private static long currentColour = -1;

    // Whether rlgl's current draw call samples the blank default texture. Text and pictures are
    // quads too, so after them a shape would carry on in their draw call, textured by the font
    // atlas; the default texture is set again before the next shape.
    private static bool plainTexture;

    /// <summary>Forgets the colour and texture rlgl holds, after calls of raylib's own that change them.</summary>
    private static void ForgetRlglState()
    {
        currentColour = -1;
        plainTexture = false;
    }

    private static void Vertex(Vector2 p, RColor c)
    {
        long packed = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        if (packed != currentColour)
        {
            RlglVertices.Color4ub(c.R, c.G, c.B, c.A);
            currentColour = packed;
        }
        RlglVertices.Vertex2f(p.X, p.Y);
    }

    private RColor ToRaylib(KColor c)
    {
        var t = Tint;
        return new RColor(Byte(c.R * t.R), Byte(c.G * t.G), Byte(c.B * t.B), Byte(c.A * t.A));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
