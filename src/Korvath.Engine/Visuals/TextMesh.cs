using System.Numerics;
using System.Text;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public static class TextAnchors
{
    /// <summary>Where the anchor sits across the text: 0 at its left edge, 0.5 in the middle, 1 at its right edge.</summary>
    public static float Across(this TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Where the anchor sits down the text: 0 at its top, 0.5 in the middle, 1 at its bottom.</summary>
    public static float Down(this TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };
}

/// <summary>
/// World-space text under the object's transform; <see cref="Text"/> may carry colour tags
/// [RRGGBBAA]…[-]. Untagged text takes the renderer's <see cref="Renderer.Color"/>; tagged text takes
/// the tag's colour with its alpha multiplied by the renderer's alpha, so fading a label fades its
/// coloured words too. The tags are parsed again only when the text changes, so a label whose
/// value is steady costs no allocation per frame. "\n" starts a new line; the block of lines sits
/// around the anchor and each line is aligned by it (left, centre, right). An outline of <see cref="OutlineColor"/> is drawn
/// behind the text when its alpha is above zero. A mirrored object still reads left to right: the
/// text keeps its place but is never drawn back to front.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string? parsedSource;
    private string plain = "";
    private readonly List<TextRun> runs = new();

    public string Text = "";
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize = 1f;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public bool Bold;
    public Color OutlineColor = Color.Black.WithAlpha(0.6f);
    /// <summary>Outline thickness as a fraction of <see cref="CharacterSize"/>.</summary>
    public float OutlineWidth = 0.06f;

    /// <summary>The text without its colour tags (parsed on demand, cached).</summary>
    public string PlainText
    {
        get { Refresh(); return plain; }
    }

    /// <summary>The coloured runs of <see cref="PlainText"/> before the renderer's tint.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { Refresh(); return runs; }
    }

    // A text made ahead in a pool has room for the runs and laid-out pieces of its first words,
    // so its first draw allocates nothing.
    internal override void PrepareForPool()
    {
        runs.EnsureCapacity(4);
        segments.EnsureCapacity(4);
    }

    private void Refresh()
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, parsedSource)) return;
        if (parsedSource != null && string.Equals(text, parsedSource, StringComparison.Ordinal))
        {
            parsedSource = text;
            return;
        }
        plain = ColorTags.Parse(text, Color.White, runs);
        parsedSource = text;
    }

    public override void Draw(IDraw draw)
    {
        Refresh();
        if (plain.Length == 0 || Color.A <= 0f || CharacterSize <= 0f) return;
        var m = Transform.WorldMatrix;
        // Undo a mirror so the letters are not reversed; the anchor point stays where the object puts it.
        if (m.GetDeterminant() < 0) m = Matrix3x2.CreateScale(-1f, 1f) * m;
        draw.PushTransform(m);
        try
        {
            Layout(draw);
            if (OutlineColor.A > 0f && OutlineWidth > 0f)
            {
                float o = OutlineWidth * CharacterSize;
                var oc = OutlineColor.WithAlpha(OutlineColor.A * Color.A);
                DrawSegments(draw, new Vector2(-o, 0f), oc, true);
                DrawSegments(draw, new Vector2(o, 0f), oc, true);
                DrawSegments(draw, new Vector2(0f, -o), oc, true);
                DrawSegments(draw, new Vector2(0f, o), oc, true);
            }
            DrawSegments(draw, Vector2.Zero, Color, false);
        }
        finally
        {
            draw.PopTransform();
        }
    }

    // One coloured piece of one line, placed once a frame and drawn for the outline and the fill.
    private readonly record struct Segment(int From, int Length, Vector2 At, int Run);

    private readonly List<Segment> segments = new();

    /// <summary>
    /// Lays the lines out around the anchor: the block is one <see cref="CharacterSize"/> high per
    /// line; each line is aligned left, centre or right as the anchor says.
    /// </summary>
    private void Layout(IDraw draw)
    {
        segments.Clear();
        float size = CharacterSize;
        var text = plain.AsSpan();
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float across = Anchor.Across();
        float top = lines * size * Anchor.Down();

        int runIndex = 0;
        int line = 0;
        for (int start = 0; ;)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            float x = -draw.MeasureText(text[start..end], size, Bold).X * across;
            float y = top - (line + 0.5f) * size;
            while (runIndex < runs.Count && runs[runIndex].Start + runs[runIndex].Length <= start) runIndex++;
            for (int r = runIndex; r < runs.Count && runs[r].Start < end; r++)
            {
                var run = runs[r];
                int from = Math.Max(run.Start, start), to = Math.Min(run.Start + run.Length, end);
                if (to <= from) continue;
                segments.Add(new Segment(from, to - from, new Vector2(x, y), r));
                x += draw.MeasureText(text[from..to], size, Bold).X;
            }
            if (nl < 0) break;
            line++;
            start = end + 1;
        }
    }

    private void DrawSegments(IDraw draw, Vector2 offset, Color tint, bool outline)
    {
        foreach (var seg in segments)
        {
            var run = runs[seg.Run];
            Color c = outline ? tint : run.Tagged ? run.Color.WithAlpha(run.Color.A * tint.A) : tint;
            draw.Text(plain.AsSpan(seg.From, seg.Length), seg.At + offset, CharacterSize, c, TextAnchor.MiddleLeft, Bold);
        }
    }
}

/// <summary>One run of text with a single colour; <see cref="Tagged"/> when a colour tag chose it.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color)
{
    public bool Tagged { get; init; }
}

/// <summary>
/// Parses the inline colour tags [RRGGBBAA] (or [RRGGBB]) … [-]. Tags nest: [-] returns to the
/// colour before the matching tag, and a [-] with nothing open is dropped. A colour left open runs
/// to the end of the text. Any other bracket (a word, bad hex, a lone "[") stays as text.
/// </summary>
public static class ColorTags
{
    private const int MaxDepth = 32;

    /// <summary>Removes the tags and fills <paramref name="runs"/> with the coloured runs of the plain text (empty runs left out, neighbours of one colour joined).</summary>
    public static string Parse(string text, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0)
        {
            runs.Add(new TextRun(0, text.Length, baseColor));
            return text;
        }
        var sb = new StringBuilder(text.Length);
        Span<Color> stack = stackalloc Color[MaxDepth];
        int depth = 0;
        Color current = baseColor;
        bool tagged = false;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '[' && TryTag(text, i, out int tagEnd, out bool pop, out Color c))
            {
                Color next;
                bool nextTagged;
                if (pop)
                {
                    if (depth == 0) { i = tagEnd; continue; }
                    depth--;
                    next = depth == 0 ? baseColor : stack[depth - 1];
                    nextTagged = depth > 0;
                }
                else
                {
                    if (depth < MaxDepth) stack[depth++] = c;
                    else stack[MaxDepth - 1] = c;
                    next = c;
                    nextTagged = true;
                }
                if (next != current || nextTagged != tagged)
                {
                    AddRun(runs, runStart, sb.Length - runStart, current, tagged);
                    runStart = sb.Length;
                    current = next;
                    tagged = nextTagged;
                }
                i = tagEnd;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        AddRun(runs, runStart, sb.Length - runStart, current, tagged);
        return sb.ToString();
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out int end, out _, out _)) { i = end; continue; }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>A colour or pop tag starting at <paramref name="at"/>; <paramref name="end"/> is just past its "]".</summary>
    private static bool TryTag(string text, int at, out int end, out bool pop, out Color color)
    {
        end = at;
        pop = false;
        color = default;
        int close = text.IndexOf(']', at + 1);
        if (close < 0) return false;
        var inner = text.AsSpan(at + 1, close - at - 1);
        if (inner.Length == 1 && inner[0] == '-')
        {
            pop = true;
            end = close + 1;
            return true;
        }
        if (!Color.TryParseHex(inner, out color)) return false;
        end = close + 1;
        return true;
    }

    private static void AddRun(List<TextRun> runs, int start, int length, Color color, bool tagged)
    {
        if (length <= 0) return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Color == color && last.Tagged == tagged && last.Start + last.Length == start)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(new TextRun(start, length, color) { Tagged = tagged });
    }
}
