/*
 * Checks colour tags in text, first in the parser and then as TextMesh draws them. ColorTags.Parse
 * returns the text without tags and fills a caller's list with runs that index into that text; the
 * tests turn those runs into short strings to compare. The TextMesh tests draw into a recorder and
 * check each run's text, colour and place, and that a steady label draws without allocating.
 */
using Korvath.Engine.Testing;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Visuals;

public sealed class ColorTagsTests
{
    /// <summary>Runs written as "text=RRGGBBAA" joined by "|"; "*" marks a run in the base colour.</summary>
    private static string Describe(string plain, List<TextRun> runs) =>
        string.Join("|", runs.Select(r => plain.Substring(r.Start, r.Length) + "=" + (r.Tagged ? Hex(r.Color) : "*")));

    /// <summary>
    /// Writes upper-case digits, two per channel, so a tag typed in lower case still compares
    /// equal.
    /// </summary>
    private static string Hex(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}";

    /// <summary>
    /// Tags nest like a stack: in "a[red]b[green]c[-]d[-]e" the first [-] returns to red and the
    /// second to the base colour. A tag needs six or eight hex digits, six meaning full alpha;
    /// other brackets stay as text, and a [-] with nothing to close is just removed.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", "plain text=*")]
    [InlineData("Life Steal: [C22727FF]12[-]%", "Life Steal: 12%", "Life Steal: =*|12=C22727FF|%=*")]
    [InlineData("[00FF00]six digits", "six digits", "six digits=00FF00FF")]
    [InlineData("a[FF0000FF]b[00FF00FF]c[-]d[-]e", "abcde", "a=*|b=FF0000FF|c=00FF00FF|d=FF0000FF|e=*")]
    [InlineData("Sound: [00DCF0FF]ON", "Sound: ON", "Sound: =*|ON=00DCF0FF")]
    [InlineData("[GG0000FF]bad hex", "[GG0000FF]bad hex", "[GG0000FF]bad hex=*")]
    [InlineData("[12345]five digits", "[12345]five digits", "[12345]five digits=*")]
    [InlineData("[Boss] appears", "[Boss] appears", "[Boss] appears=*")]
    [InlineData("open [ bracket", "open [ bracket", "open [ bracket=*")]
    [InlineData("stray [-]pop", "stray pop", "stray pop=*")]
    [InlineData("[FF0000FF][-]empty", "empty", "empty=*")]
    [InlineData("[[FF0000FF]x]", "[x]", "[=*|x]=FF0000FF")]
    [InlineData("[FF0000FF]a[FF0000FF]b[-]c", "abc", "abc=FF0000FF")]
    [InlineData("[ffffffff]white[-] and plain", "white and plain", "white=FFFFFFFF| and plain=*")]
    [InlineData("", "", "")]
    public void Parse_strips_tags_and_colours_the_runs(string text, string plain, string runs)
    {
        var list = new List<TextRun>();
        var got = ColorTags.Parse(text, Color.Gray, list);
        Assert.Equal(plain, got);
        // Neighbouring runs of equal colour are expected as one, as in "abc=FF0000FF", and an
        // empty text gives no runs.
        Assert.Equal(runs, Describe(got, list));
        Assert.Equal(plain, ColorTags.Strip(text));
        foreach (var r in list.Where(r => !r.Tagged)) Assert.Equal(Color.Gray, r.Color);
        // Run lengths must add up to the whole plain text, so no character is left without a
        // colour.
        Assert.Equal(plain.Length, list.Sum(r => r.Length));
    }

    [Fact]
    public void Parse_reuses_the_run_list_without_keeping_old_runs()
    {
        var list = new List<TextRun>();
        ColorTags.Parse("[FF0000FF]a[-]b[00FF00FF]c", Color.White, list);
        // The first parse leaves three runs in the list; the second must replace them, not add to
        // them.
        ColorTags.Parse("plain", Color.White, list);
        Assert.Single(list);
    }
}

public sealed class TextMeshTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_steady_label_is_parsed_once_and_draws_without_allocating()
    {
        var tm = new GameObject("label").AddComponent<TextMesh>();
        tm.Text = "Dodge: [BCE37FFF]15[-]%";
        var draw = new NullDraw();
        // The first draw does the parsing and other one-time work, so it stays outside the
        // measurement.
        tm.Draw(draw);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Alpha falls from 1 to about 0.5 and differs on each pass, so fading must not build
            // new runs or strings.
            tm.Alpha = 1f - i / 400f;
            tm.Draw(draw);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        tm.Text = "Dodge: [BCE37FFF]20[-]%";
        // Read without a draw in between, so the property itself must reflect the new text.
        Assert.Equal("Dodge: 20%", tm.PlainText);
    }

    [Fact]
    public void Fading_the_label_fades_tagged_words_but_keeps_their_colour()
    {
        var tm = new GameObject("label").AddComponent<TextMesh>();
        tm.Text = "Poison [00FF00FF]7[-]";
        tm.Color = new Color(1f, 1f, 1f, 0.5f);
        // A clear outline keeps the record to the fill texts, one per run.
        tm.OutlineColor = Color.Clear;
        var draw = new Testing.RecordingDraw();
        tm.Draw(draw);
        var texts = draw.OfKind(Testing.DrawKind.Text).ToList();
        Assert.Equal(new[] { "Poison ", "7" }, texts.Select(t => t.Text));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), texts[0].Color);
        // The tag's green has full alpha, which the label's 0.5 halves; the hue is untouched.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), texts[1].Color);
        // Every transform pushed while drawing has been popped again.
        Assert.Equal(0, draw.TransformDepth);
    }

    [Fact]
    public void Text_under_a_mirrored_fighter_keeps_its_place_and_reads_forwards()
    {
        var fighter = new GameObject("fighter");
        fighter.Transform.LocalPosition = new(10, 0, 0);
        fighter.Transform.LocalScale = new(-1, 1, 1);
        var label = new GameObject("label", fighter.Transform);
        label.Transform.LocalPosition = new(2, 3, 0);
        var tm = label.AddComponent<TextMesh>();
        tm.Text = "Critical";
        tm.OutlineColor = Color.Clear;
        tm.Anchor = TextAnchor.MiddleLeft;
        var draw = new Testing.RecordingDraw();
        tm.Draw(draw);
        var call = Assert.Single(draw.OfKind(Testing.DrawKind.Text));
        Assert.False(call.Mirrored);
        // The parent's mirror turns the local x of 2 into 10 - 2 = 8, while the glyphs themselves
        // are drawn unmirrored.
        Assert.Equal(8f, call.At.X, 3);
        Assert.Equal(3f, call.At.Y, 3);
    }

    // "ab" over "cdef", one unit a line, 0.6 a character: (anchor, x0, y0, x1, y1) of the two lines' left ends.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -0.5f, 0f, -1.5f)]
    [InlineData(TextAnchor.MiddleCenter, -0.6f, 0.5f, -1.2f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1.2f, 1.5f, -2.4f, 0.5f)]
    public void Lines_stack_around_the_anchor_and_align_by_it(TextAnchor anchor, float x0, float y0, float x1, float y1)
    {
        var tm = new GameObject("label").AddComponent<TextMesh>();
        // The tag stays open across the line break, so "cd" is still red and the second line is
        // drawn as two runs.
        tm.Text = "[FF0000FF]ab\ncd[-]ef";
        tm.Anchor = anchor;
        tm.OutlineColor = Color.Clear;
        var draw = new Testing.RecordingDraw();
        tm.Draw(draw);
        var texts = draw.OfKind(Testing.DrawKind.Text).ToList();
        Assert.Equal(new[] { "ab", "cd", "ef" }, texts.Select(t => t.Text));
        Assert.Equal(new Color(1, 0, 0, 1), texts[1].Color);
        Assert.Equal(Color.White, texts[2].Color);
        // The lines are 1.2 and 2.4 wide. Centred, they start at -0.6 and -1.2; right-aligned, at
        // -1.2 and -2.4. For LowerRight the two-unit block stands on the anchor, which puts the
        // line centres at 1.5 and 0.5.
        Assert.Equal(x0, texts[0].At.X, 4);
        Assert.Equal(y0, texts[0].At.Y, 4);
        Assert.Equal(x1, texts[1].At.X, 4);
        Assert.Equal(y1, texts[1].At.Y, 4);
        // "ef" starts where "cd" ends, two characters of 0.6 further on.
        Assert.Equal(x1 + 1.2f, texts[2].At.X, 4);
    }
}
