using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.UI;

/// <summary>What a label does with text larger than its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>Wraps at the width, then shrinks the font (down to <see cref="UILabel.MinFontSize"/>) until the text fits.</summary>
    Shrink,
    /// <summary>Wraps at the width; lines may run past the bottom.</summary>
    Wrap,
    /// <summary>Wraps at the width and drops the lines that do not fit the height.</summary>
    Clamp,
    /// <summary>Neither wraps nor shrinks: only explicit line breaks start new lines.</summary>
    None,
}

public enum LabelEffect { None, Shadow, Outline }

/// <summary>
/// Text in a rectangle. <see cref="Text"/> may carry colour tags [RRGGBBAA]…[-]; untagged runs use
/// the label's colour. The layout (tag parsing, wrapping, shrinking, run positions) is rebuilt only
/// when something it depends on changes: the text, size, font size, overflow, alignment, spacing or
/// boldness. Colour and alpha changes (flashes, fades) reuse the layout, and an unchanged label
/// draws without allocating. The layout is measured with the drawing surface, so
/// <see cref="PrintedSize"/> is known after the first draw.
/// </summary>
public class UILabel : Widget
{
    private readonly List<TextRun> runs = new();
    private readonly List<Line> lines = new();
    private readonly List<Segment> segments = new();
    private string text = "";
    private string plain = "";
    private float fontSize = 40f;
    private LabelOverflow overflow = LabelOverflow.Shrink;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private float lineSpacing = 1.1f;
    private bool bold;
    private bool dirty = true;
    private float builtSize;

    /// <summary>Shadow or outline colour; its alpha is multiplied by the label's.</summary>
    public Color EffectColor = Color.Black.WithAlpha(0.75f);

    /// <summary>Offset of the shadow, or thickness of the outline, in canvas units.</summary>
    public float EffectDistance = 2f;

    public LabelEffect Effect = LabelEffect.None;

    /// <summary>The smallest font size shrinking goes down to.</summary>
    public float MinFontSize = 12f;

    /// <summary>How many times the layout was rebuilt (a label that is not changed is not rebuilt).</summary>
    public int Rebuilds { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Line height in canvas units before shrinking.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(1f, value));
    }

    public LabelOverflow Overflow
    {
        get => overflow;
        set { if (overflow != value) { overflow = value; dirty = true; } }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; dirty = true; } }
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, MathF.Max(0.5f, value));
    }

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; dirty = true; } }
    }

    /// <summary>The font size actually used after shrinking.</summary>
    public float PrintedFontSize => builtSize;

    /// <summary>Size of the laid-out text block in canvas units.</summary>
    public Vector2 PrintedSize { get; private set; }

    /// <summary>The text without colour tags, as laid out.</summary>
    public string PlainText => plain;

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        dirty = true;
    }

    protected override void OnLayoutChanged() => dirty = true;

    public override void Draw(IDraw draw)
    {
        if (text.Length == 0) return;
        var c = Color;
        if (dirty) Rebuild(draw);
        float alpha = c.A;
        if (alpha <= 0f) return;
        var anchorText = plain.AsSpan();
        if (Effect != LabelEffect.None)
        {
            for (int i = 0; i < segments.Count; i++)
            {
                var s = segments[i];
                var span = anchorText.Slice(s.Start, s.Length);
                var ec = EffectColor.WithAlpha(EffectColor.A * alpha * s.Tag.A);
                float d = EffectDistance;
                if (Effect == LabelEffect.Shadow)
                    draw.Text(span, s.Position + new Vector2(d, -d), builtSize, ec, TextAnchor.MiddleLeft, bold);
                else
                {
                    draw.Text(span, s.Position + new Vector2(d, 0), builtSize, ec, TextAnchor.MiddleLeft, bold);
                    draw.Text(span, s.Position + new Vector2(-d, 0), builtSize, ec, TextAnchor.MiddleLeft, bold);
                    draw.Text(span, s.Position + new Vector2(0, d), builtSize, ec, TextAnchor.MiddleLeft, bold);
                    draw.Text(span, s.Position + new Vector2(0, -d), builtSize, ec, TextAnchor.MiddleLeft, bold);
                }
            }
        }
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var rgb = s.Tagged ? s.Tag : c;
            draw.Text(anchorText.Slice(s.Start, s.Length), s.Position, builtSize, new Color(rgb.R, rgb.G, rgb.B, s.Tag.A * alpha), TextAnchor.MiddleLeft, bold);
        }
    }

    private void Rebuild(IDraw draw)
    {
        dirty = false;
        Rebuilds++;
        runs.Clear();
        if (text.Contains('['))
        {
            plain = ColorTags.Parse(text, Color.White, runs);
        }
        else
        {
            plain = text;
            runs.Add(new TextRun(0, text.Length, Color.White));
        }

        float size = fontSize;
        bool wrap = overflow != LabelOverflow.None;
        LayoutLines(draw, size, wrap);
        if (overflow == LabelOverflow.Shrink)
        {
            while (size > MinFontSize && !Fits(size))
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                LayoutLines(draw, size, wrap);
            }
        }
        builtSize = size;
        float lineHeight = size * lineSpacing;
        int count = lines.Count;
        if (overflow == LabelOverflow.Clamp && count > 1)
        {
            int fit = Math.Max(1, (int)MathF.Floor((Height + 0.01f) / lineHeight));
            if (fit < count) { lines.RemoveRange(fit, count - fit); count = fit; }
        }
        PlaceSegments(draw, size, lineHeight);
    }

    private bool Fits(float size)
    {
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        return widest <= Width + 0.01f && lines.Count * size * lineSpacing <= Height + 0.01f;
    }

    /// <summary>Breaks the plain text into lines at explicit breaks and, when wrapping, at spaces (or anywhere in a word wider than the label).</summary>
    private void LayoutLines(IDraw draw, float size, bool wrap)
    {
        lines.Clear();
        var t = plain.AsSpan();
        int paraStart = 0;
        float maxWidth = Width;
        while (paraStart <= t.Length)
        {
            int nl = t[paraStart..].IndexOf('\n');
            int paraEnd = nl < 0 ? t.Length : paraStart + nl;
            if (!wrap || maxWidth <= 0f)
            {
                AddLine(draw, paraStart, paraEnd - paraStart, size);
            }
            else
            {
                int start = paraStart;
                while (true)
                {
                    int len = paraEnd - start;
                    if (draw.MeasureText(t.Slice(start, len), size, bold).X <= maxWidth)
                    {
                        AddLine(draw, start, len, size);
                        break;
                    }
                    int breakAt = -1;
                    for (int i = start + 1; i < paraEnd; i++)
                    {
                        if (t[i] != ' ') continue;
                        if (draw.MeasureText(t.Slice(start, i - start), size, bold).X <= maxWidth) breakAt = i;
                        else break;
                    }
                    if (breakAt < 0)
                    {
                        // A word wider than the label: cut it where it stops fitting (at least one character).
                        int cut = start + 1;
                        while (cut < paraEnd && draw.MeasureText(t.Slice(start, cut + 1 - start), size, bold).X <= maxWidth) cut++;
                        AddLine(draw, start, cut - start, size);
                        start = cut;
                    }
                    else
                    {
                        AddLine(draw, start, breakAt - start, size);
                        start = breakAt + 1;
                    }
                    while (start < paraEnd && t[start] == ' ') start++;
                    if (start >= paraEnd) break;
                }
            }
            if (nl < 0) break;
            paraStart = paraEnd + 1;
        }
    }

    private void AddLine(IDraw draw, int start, int length, float size)
    {
        float w = length > 0 ? draw.MeasureText(plain.AsSpan(start, length), size, bold).X : 0f;
        lines.Add(new Line(start, length, w));
    }

    private void PlaceSegments(IDraw draw, float size, float lineHeight)
    {
        segments.Clear();
        var r = LocalRect;
        float blockHeight = lines.Count * lineHeight;
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        PrintedSize = new Vector2(widest, blockHeight);
        // The block's top: at the rectangle's top, its bottom on the rectangle's bottom, or centred.
        float top = r.YMax - (r.Height - blockHeight) * alignment.Down();
        var t = plain.AsSpan();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x0 = r.X + (r.Width - line.Width) * alignment.Across();
            float y = top - (li + 0.5f) * lineHeight;
            int lineEnd = line.Start + line.Length;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                int s = Math.Max(run.Start, line.Start);
                int e = Math.Min(run.Start + run.Length, lineEnd);
                if (e <= s) continue;
                float x = x0 + (s > line.Start ? draw.MeasureText(t.Slice(line.Start, s - line.Start), size, bold).X : 0f);
                segments.Add(new Segment(s, e - s, new Vector2(x, y), run.Color, run.Tagged));
            }
        }
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct Segment(int Start, int Length, Vector2 Position, Color Tag, bool Tagged);
}
