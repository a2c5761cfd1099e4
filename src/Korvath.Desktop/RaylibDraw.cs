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
/// transform stack (local space -> window pixels, y down) and written as coloured quads into the
/// frame's <see cref="QuadBatch"/>, so rotated, scaled and mirrored painters draw exactly as the
/// recorder in tests sees them. The base space is window pixels; the caller pushes the camera or
/// canvas mapping. Text is laid out here from the bundled fonts' glyph tables and goes into the
/// same batch (kept upright and unmirrored whatever the transform), as do downloaded pictures.
/// A quad a-b-c-d is the triangles a-b-c and a-c-d: a fan or a strip costs two vertices per
/// segment. The caller ends the frame with <see cref="EndFrame"/>, which hands the batch to the GL.
/// Nothing here allocates per frame, bakes included, once the codepoint buffer holds the longest
/// text (it starts at 2,048 codepoints).
/// </summary>
public sealed unsafe class RaylibDraw : IDraw, IDisposable
{
    private const int MaxStack = 64;
    private readonly Matrix3x2[] stack = new Matrix3x2[MaxStack];
    private int depth;
    private readonly (int x, int y, int w, int h)[] clips = new (int, int, int, int)[MaxStack];
    private int clipDepth;
    private readonly FontSet fonts;
    private int[] codepoints = new int[2048];
    private readonly QuadBatch batch = new();
    private readonly uint blank = Rlgl.GetTextureIdDefault();
    private readonly GlyphIndex regularGlyphs = new(), boldGlyphs = new();

    /// <summary>Needs the window's GL context: create it after the window has opened.</summary>
    public RaylibDraw(FontSet fonts)
    {
        this.fonts = fonts;
        stack[0] = Matrix3x2.Identity;
    }

    public void Dispose()
    {
        foreach (var (_, first) in baked)
            for (var b = first; b != null; b = b.Next) Raylib.UnloadRenderTexture(b.Target);
        baked.Clear();
        bakedCount = 0;
        batch.Dispose();
    }

    public KColor Tint { get; set; } = KColor.White;

    /// <summary>The current local-to-window matrix.</summary>
    public Matrix3x2 Current => stack[depth];

    /// <summary>Shape vertices drawn since the start of the frame (text and pictures not counted).</summary>
    public int VerticesThisFrame => vertexCount;

    private int vertexCount;

    /// <summary>Resets transforms, clips and tint at the start of a frame.</summary>
    public void BeginFrame()
    {
        frameNumber++;
        (askedBefore, askedNow) = (askedNow, askedBefore);
        askedNow.Clear();
        vertexCount = 0;
        depth = 0;
        stack[0] = Matrix3x2.Identity;
        clipDepth = 0;
        batch.ClearClip();
        Tint = KColor.White;
        batch.SetBounds(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableBackfaceCulling();
        BakeDuePieces();
    }

    /// <summary>Sends what the frame drew to the GL; call before EndDrawing or reading the screen back.</summary>
    public void EndFrame()
    {
        clipDepth = 0;
        batch.ClearClip();
        batch.EndFrame();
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
        // The batch cuts what follows to the clip itself, so the frame goes on in one batch.
        batch.SetClip(r.Item1, r.Item2, r.Item1 + r.Item3, r.Item2 + r.Item4);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0)
        {
            batch.ClearClip();
            return;
        }
        var p = clips[clipDepth - 1];
        batch.SetClip(p.x, p.y, p.x + p.w, p.y + p.h);
    }

    // ---- primitives -------------------------------------------------------------------------

    public void FillRect(Rect r, KColor color)
    {
        var c = ToRaylib(color);
        if (c.A == 0) return;
        Begin(4);
        Quad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), c, c, c, c);
    }

    public void FillGradientRect(Rect r, KColor bottom, KColor top)
    {
        var b = ToRaylib(bottom);
        var t = ToRaylib(top);
        if (b.A == 0 && t.A == 0) return;
        Begin(4);
        Quad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), b, b, t, t);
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
        var unit = unitCircles[n];
        Span<Vector2> pts = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = center + unit[i] * radii;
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
        // The points turn by one step each: two sines and cosines per ring instead of two per point
        // (the rounding left after 128 steps is far below a pixel).
        var d = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        float cs = MathF.Cos(da), sn = MathF.Sin(da), inner = MathF.Max(0, innerRadius);
        for (int i = 0; i <= n; i++)
        {
            po[i] = center + d * outerRadius;
            pi[i] = center + d * inner;
            d = new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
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
        float ay = anchor.Down();
        float ax = anchor.Across();

        if (!rotated)
        {
            ux = Vector2.UnitX;
            down = Vector2.UnitY;
        }
        var glyphs = bold ? boldGlyphs : regularGlyphs;
        uint rgba = Pack(c);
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
                float w = MeasureCodepoints(font, glyphs, n, px);
                var local = new Vector2(-w * ax, y + px * FontSet.VerticalNudge);
                var origin = anchorScreen + local.X * ux + local.Y * down;
                GlyphRun(font, glyphs, n, rotated ? origin : new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)), ux, down, px, rgba);
            }
            y += px;
        }
    }

    /// <summary>
    /// One line of glyphs from <paramref name="origin"/> (the line's top left) along <paramref name="right"/>,
    /// each glyph's quad cut from the font atlas with the atlas padding around it, as raylib lays out text.
    /// </summary>
    private void GlyphRun(Font font, GlyphIndex glyphs, int n, Vector2 origin, Vector2 right, Vector2 down, float px, uint rgba)
    {
        if (font.BaseSize == 0 || font.Texture.Id == 0) return;
        float k = px / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        batch.Begin(font.Texture.Id, n);
        float pen = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = codepoints[i];
            int gi = glyphs.Of(font, cp);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = pen + (g.OffsetX - pad) * k, y0 = (g.OffsetY - pad) * k;
                float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                var tl = origin + x0 * right + y0 * down;
                var across = w * right;
                var below = h * down;
                batch.Vertex(tl, u0, v0, rgba);
                batch.Vertex(tl + below, u0, v1, rgba);
                batch.Vertex(tl + below + across, u1, v1, rgba);
                batch.Vertex(tl + across, u1, v0, rgba);
            }
            else
            {
                // A blank glyph draws nothing; its quad is left empty.
                batch.Vertex(origin, 0, 0, 0);
                batch.Vertex(origin, 0, 0, 0);
                batch.Vertex(origin, 0, 0, 0);
                batch.Vertex(origin, 0, 0, 0);
            }
            pen += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * k;
        }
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
        var glyphs = bold ? boldGlyphs : regularGlyphs;
        float best = 0;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int n = ToCodepoints(text[start..i]);
            best = MathF.Max(best, MeasureCodepoints(font, glyphs, n, size));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(best, lines * size);
    }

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

    private float MeasureCodepoints(Font font, GlyphIndex glyphs, int n, float size)
    {
        if (n == 0 || font.BaseSize == 0) return 0;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            int gi = glyphs.Of(font, codepoints[i]);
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
        // Each corner is the same quarter circle turned by a right angle: (x, y) of the quarter
        // from 0 to 90 degrees becomes (y, -x) for the bottom right, (x, y) for the top right,
        // (-y, x) for the top left and (-x, -y) for the bottom left.
        var quarter = quarterCircles[seg];
        var br = new Vector2(r.XMax - radius, r.Y + radius);
        var tr = new Vector2(r.XMax - radius, r.YMax - radius);
        var tl = new Vector2(r.X + radius, r.YMax - radius);
        var bl = new Vector2(r.X + radius, r.Y + radius);
        int n = seg + 1;
        for (int i = 0; i < n; i++)
        {
            var q = quarter[i] * radius;
            into[i] = br + new Vector2(q.Y, -q.X);
            into[n + i] = tr + q;
            into[2 * n + i] = tl + new Vector2(-q.Y, q.X);
            into[3 * n + i] = bl - q;
        }
    }

    // Points of the unit circle, counter-clockwise from (1, 0), for every count from 8 to 128 (the
    // range of CircleSegments), and of its first quarter for every corner's segments (3 to 24),
    // made once for the process: the shapes of a frame then cost no sine or cosine, and no frame
    // ever builds a table.
    private static readonly Vector2[][] unitCircles = MakeTables(128, 8, n => UnitPoints(n, MathF.Tau / n));
    private static readonly Vector2[][] quarterCircles = MakeTables(24, 3, seg => QuarterPoints(seg));

    private static Vector2[][] MakeTables(int most, int least, Func<int, Vector2[]> make)
    {
        var tables = new Vector2[most + 1][];
        for (int n = 0; n <= most; n++) tables[n] = n >= least ? make(n) : [];
        return tables;
    }

    private static Vector2[] UnitPoints(int count, float step)
    {
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++) pts[i] = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
        return pts;
    }

    /// <summary><paramref name="seg"/> + 1 points of the unit circle from 0 to 90 degrees, both ends exact.</summary>
    private static Vector2[] QuarterPoints(int seg)
    {
        var pts = UnitPoints(seg + 1, MathF.PI / 2 / seg);
        pts[0] = new Vector2(1f, 0f);
        pts[seg] = new Vector2(0f, 1f);
        return pts;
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
    }

    // ---- baked sprites ------------------------------------------------------------------------

    // Backdrops and interface pieces painted once into a texture at the size they cover on the
    // window, and drawn from it as one quad while that size holds. A scene's backdrop, a world
    // scenery's five layers (and those of the scenery before, as the world map swaps them), the
    // plates and icons of a menu screen and the few sizes a scenery's drifting motes are drawn at
    // are live at once.
    public const int MaxBaked = 128;

    // The textures by the painter they hold, a short chain each (its sizes, oldest first). The
    // table never holds more painters than textures, and the entries come from a store made
    // with the surface: a bake allocates nothing.
    private readonly Dictionary<SpritePainter, Baked> baked = new(MaxBaked, ReferenceEqualityComparer.Instance);
    private int bakedCount;
    private readonly Stack<Baked> spareEntries = MakeSpareEntries();

    private static Stack<Baked> MakeSpareEntries()
    {
        var spare = new Stack<Baked>(MaxBaked);
        for (int i = 0; i < MaxBaked; i++) spare.Push(new Baked());
        return spare;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>A stepped piece may be drawn from a texture up to this much larger than its size on the window.</summary>
    private const float StepReuse = 1.25f;

    /// <summary>
    /// The margin a stepped piece's texture keeps on every side of its area, as a share of the
    /// area's shorter side: its painter may paint that far beyond the area (a shadow, a glow).
    /// </summary>
    public const float PieceMargin = 0.125f;

    /// <summary>Stepped pieces baked at the start of one frame at most; the others wait for a later frame.</summary>
    public const int MaxPieceBakesPerFrame = 8;

    /// <summary>A stepped piece's painter at a texture size it was asked for.</summary>
    private readonly record struct Asked(SpritePainter Painter, int Width, int Height);

    /// <summary>A stepped piece to bake at the start of the next frame: its painter, area and texture size.</summary>
    private readonly record struct Due(SpritePainter Painter, Rect Area, int Width, int Height);

    // The stepped pieces asked for without a texture in this frame and in the one before. A
    // frame notes at most MaxAsked of them (the rest are painted as they are and wait for a
    // quieter frame), so the sets never grow.
    private const int MaxAsked = 1024;
    private HashSet<Asked> askedNow = new(MaxAsked), askedBefore = new(MaxAsked);

    // The pieces that have held a size for two frames, baked when the next frame starts.
    private readonly Due[] due = new Due[MaxPieceBakesPerFrame];
    private int dueCount;

    private sealed class Baked
    {
        public SpritePainter Painter = null!;
        public Vector2 Area;
        public int Width, Height;
        public RenderTexture2D Target;

        /// <summary>The frame it was last drawn in.</summary>
        public int LastFrame;

        /// <summary>The same painter's next texture, baked later.</summary>
        public Baked? Next;
    }

    // Counts frames, so that a texture still needed in this frame is never given up for another.
    private int frameNumber;

    // True while a painter runs into a texture.
    private bool baking;

    /// <summary>Times a sprite was painted into its texture (for tests).</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// Paints a static sprite through its baked texture: <paramref name="painter"/> runs into the
    /// texture the first time, and again only when the sprite's size on the window (or in its own
    /// space) changes; the colour tints the texture as it is drawn, so fades cost nothing, and a
    /// turning transform turns the textured quad.
    /// </summary>
    /// <para>With <paramref name="stepped"/> (interface pieces that grow and shrink in their
    /// entrance or under a press, motes that shrink as they fade) the texture's size is the window
    /// size rounded up to the next step of a ladder twelve steps a doubling, and a texture of the
    /// same painter and shape up to a quarter larger than needed is drawn from rather than a new
    /// one painted: a sprite scaling through its entrance is baked a few times, not once a frame,
    /// and the motes of a particle system share a handful of textures. Such a piece's texture
    /// shows its area and a margin of <see cref="PieceMargin"/> around it.</para>
    public void PaintBaked(SpritePainter painter, Rect area, KColor color, bool stepped = false)
    {
        var m = Current;
        // A piece painted inside another's texture is part of that picture: painted there directly.
        if (baking || area.Width <= 0 || area.Height <= 0)
        {
            painter(this, area, color);
            return;
        }
        // A piece's texture holds a margin around its area for what it paints beyond it (a soft
        // shadow, a spear tip); a backdrop covers its area exactly.
        var outer = stepped ? area.Inflate(PieceMargin * MathF.Min(area.Width, area.Height)) : area;
        // The sprite's size on the window along its own axes (the same however it is turned).
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        int w = (int)MathF.Ceiling(outer.Width * sx - 0.01f);
        int h = (int)MathF.Ceiling(outer.Height * sy - 0.01f);
        if (w < 1 || h < 1 || w > 4096 || h > 4096)
        {
            painter(this, area, color);
            return;
        }
        var c = ToRaylib(color);
        if (c.A == 0) return;
        var entry = Find(painter, area.Size, w, h, stepped);
        if (entry == null)
        {
            if (stepped)
            {
                w = Step(w);
                h = Step(h);
                // A piece is baked once it holds a size for a second frame, a few a frame: one
                // growing through its entrance, or a screen of them opening, is painted as it is
                // meanwhile instead of baked at every step. The bake waits for the start of the
                // next frame: here, mid-frame, the GL would first have to take everything drawn
                // so far, and under a software GL that vertex work runs on this thread.
                var asked = new Asked(painter, w, h);
                if (askedNow.Count < MaxAsked && askedNow.Add(asked) && askedBefore.Contains(asked) && dueCount < MaxPieceBakesPerFrame)
                    due[dueCount++] = new Due(painter, area, w, h);
                painter(this, area, color);
                return;
            }
            // More backdrops on screen at once than textures kept (a sheet of thumbnails): the
            // ones beyond are painted as they are rather than baked anew every frame.
            if (bakedCount >= MaxBaked && !Evict())
            {
                painter(this, area, color);
                return;
            }
            entry = Bake(painter, area, outer, w, h);
        }
        entry.LastFrame = frameNumber;
        // The texture's first row is the picture's bottom (the GL's way round).
        var ul = Vector2.Transform(new Vector2(outer.X, outer.YMax), m);
        var ll = Vector2.Transform(new Vector2(outer.X, outer.Y), m);
        var lr = Vector2.Transform(new Vector2(outer.XMax, outer.Y), m);
        var ur = Vector2.Transform(new Vector2(outer.XMax, outer.YMax), m);
        // The texture holds its colours multiplied by their coverage, as painting into a cleared
        // target leaves them: drawn with premultiplied blending, the tint premultiplied too.
        uint rgba = Pack(new RColor(c.R * c.A / 255, c.G * c.A / 255, c.B * c.A / 255, c.A));
        batch.Begin(entry.Target.Texture.Id, 1, premultiplied: true);
        batch.Vertex(ul, 0, 1, rgba);
        batch.Vertex(ll, 0, 0, rgba);
        batch.Vertex(lr, 1, 0, rgba);
        batch.Vertex(ur, 1, 1, rgba);
    }

    /// <summary>
    /// Bakes the pieces that became due in the frame before, while nothing of this frame is
    /// queued yet; one that got a texture meanwhile is left alone.
    /// </summary>
    private void BakeDuePieces()
    {
        int count = dueCount;
        dueCount = 0;
        for (int i = 0; i < count; i++)
        {
            var d = due[i];
            due[i] = default;
            if (Find(d.Painter, d.Area.Size, d.Width, d.Height, stepped: true) != null) continue;
            if (bakedCount >= MaxBaked && !Evict()) continue;
            var outer = d.Area.Inflate(PieceMargin * MathF.Min(d.Area.Width, d.Area.Height));
            Bake(d.Painter, d.Area, outer, d.Width, d.Height).LastFrame = frameNumber;
        }
    }

    /// <summary>
    /// The texture to draw a sprite of <paramref name="w"/> x <paramref name="h"/> pixels from:
    /// one of exactly that size and area, or for a stepped piece the smallest of the same shape
    /// at least that large and at most a quarter larger; null when none is kept.
    /// </summary>
    private Baked? Find(SpritePainter painter, Vector2 area, int w, int h, bool stepped)
    {
        if (!baked.TryGetValue(painter, out var first)) return null;
        Baked? best = null;
        for (var b = first; b != null; b = b.Next)
        {
            if (!stepped)
            {
                if (b.Width == w && b.Height == h && b.Area == area) return b;
                continue;
            }
            if (b.Width < w || b.Height < h || b.Width > w * StepReuse + 1f || b.Height > h * StepReuse + 1f) continue;
            // The same shape: a stretched picture would show.
            if (MathF.Abs(b.Area.X * area.Y - b.Area.Y * area.X) > 0.02f * b.Area.X * area.Y) continue;
            if (best == null || b.Width < best.Width) best = b;
        }
        return best;
    }

    /// <summary>Gives up the texture drawn longest ago; false when every kept texture is drawn in this frame.</summary>
    private bool Evict()
    {
        Baked? oldest = null;
        foreach (var (_, first) in baked)
            for (var b = first; b != null; b = b.Next)
                if (oldest == null || b.LastFrame < oldest.LastFrame) oldest = b;
        if (oldest == null || oldest.LastFrame == frameNumber) return false;
        // What is queued may still sample it.
        batch.Submit();
        Raylib.UnloadRenderTexture(oldest.Target);
        var head = baked[oldest.Painter];
        if (head == oldest)
        {
            if (oldest.Next == null) baked.Remove(oldest.Painter);
            else baked[oldest.Painter] = oldest.Next;
        }
        else
        {
            var before = head;
            while (before.Next != oldest) before = before.Next!;
            before.Next = oldest.Next;
        }
        oldest.Painter = null!;
        oldest.Next = null;
        spareEntries.Push(oldest);
        bakedCount--;
        return true;
    }

    /// <summary>The next size of the ladder at or above <paramref name="pixels"/>: 2^(k/12) pixels, whole.</summary>
    private static int Step(int pixels)
    {
        if (pixels <= 8) return pixels;
        int k = (int)MathF.Ceiling(MathF.Log2(pixels) * 12f - 1e-3f);
        return Math.Max(pixels, (int)MathF.Ceiling(MathF.Pow(2f, k / 12f) - 1e-3f));
    }

    /// <summary>Paints <paramref name="painter"/> over <paramref name="area"/> into a texture of <paramref name="w"/> x <paramref name="h"/> pixels that shows <paramref name="outer"/> (the area and its margin).</summary>
    private Baked Bake(SpritePainter painter, Rect area, Rect outer, int w, int h)
    {
        // What is queued goes to the window first.
        batch.Submit();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Clamped: a picture with a transparent edge must not pick up its opposite edge when filtered.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        // The picture is painted whole; the clip applies when it is drawn.
        bool clipped = clipDepth > 0;
        if (clipped) batch.ClearClip();
        var tint = Tint;
        Tint = KColor.White;
        int savedDepth = depth;
        Raylib.BeginTextureMode(target);
        batch.SetBounds(w, h);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colours blend as on the window; coverage adds up, so the painted picture stays opaque
        // where translucent parts lie over opaque ones (plain alpha blending would thin it).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // The texture's area onto its pixels (y down).
        stack[++depth] = Matrix3x2.CreateTranslation(-outer.X, -outer.YMax) * Matrix3x2.CreateScale(w / outer.Width, -h / outer.Height);
        baking = true;
        try
        {
            painter(this, area, KColor.White);
        }
        finally
        {
            baking = false;
            depth = savedDepth;
            Tint = tint;
            batch.Submit();
            batch.SetBounds(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            if (clipped)
            {
                var p = clips[clipDepth - 1];
                batch.SetClip(p.x, p.y, p.x + p.w, p.y + p.h);
            }
        }
        Bakes++;
        var entry = spareEntries.Pop();
        entry.Painter = painter;
        entry.Area = area.Size;
        entry.Width = w;
        entry.Height = h;
        entry.Target = target;
        entry.LastFrame = 0;
        entry.Next = null;
        if (!baked.TryGetValue(painter, out var last)) baked[painter] = entry;
        else
        {
            while (last.Next != null) last = last.Next;
            last.Next = entry;
        }
        bakedCount++;
        return entry;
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
        uint rgba = Pack(c);
        batch.Begin(tex.Id, 1);
        batch.Vertex(ul, 0, 0, rgba);
        batch.Vertex(ll, 0, 1, rgba);
        batch.Vertex(lr, 1, 1, rgba);
        batch.Vertex(ur, 1, 0, rgba);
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
            // A picture drawn earlier in this frame must reach the GL before its texture goes.
            batch.Submit();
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

    /// <summary>Room for <paramref name="vertices"/> (a multiple of 4) untextured vertices.</summary>
    private void Begin(int vertices) => batch.Begin(blank, vertices / 4);

    private void Vertex(Vector2 p, RColor c)
    {
        batch.Vertex(p, 0, 0, Pack(c));
        vertexCount++;
    }

    private static uint Pack(RColor c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private RColor ToRaylib(KColor c)
    {
        var t = Tint;
        return new RColor(Byte(c.R * t.R), Byte(c.G * t.G), Byte(c.B * t.B), Byte(c.A * t.A));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// A font's glyph lookup by codepoint: a table for the codepoints the game's fonts hold (built on
/// first use, rebuilt when the font's atlas changes), and the font's own order beyond it. A
/// codepoint the font lacks draws as its '?' glyph, or its first glyph, as raylib does.
/// </summary>
public sealed unsafe class GlyphIndex
{
    private const int TableSize = 0x2800;
    private readonly int[] table = new int[TableSize];
    private uint texture = uint.MaxValue;
    private int fallback;

    public int Of(Font font, int codepoint)
    {
        if (font.Texture.Id != texture) Build(font);
        if ((uint)codepoint < TableSize) return table[codepoint];
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == codepoint) return i;
        return fallback;
    }

    private void Build(Font font)
    {
        texture = font.Texture.Id;
        fallback = 0;
        // raylib's search keeps the last '?' it passes.
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == '?') fallback = i;
        Array.Fill(table, fallback);
        // The first of repeated codepoints wins, as in a search from the start.
        for (int i = font.GlyphCount - 1; i >= 0; i--)
        {
            int v = font.Glyphs[i].Value;
            if ((uint)v < TableSize) table[v] = i;
        }
    }
}
