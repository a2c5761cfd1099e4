/*
 * Checks how UILabel breaks, shrinks, aligns and colours its text, and when it lays that text out
 * again. Tests build a label with Label, which runs one frame, then paint it, mostly through
 * Redraw, and compare the recorded texts with lines worked out by hand. That arithmetic rests on
 * the fixture's recorder, where a character is half the font size wide. The last two tests guard
 * cost instead: Rebuilds counts layouts, and a steady screen must run without allocating.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.UI;

public sealed class LabelTests : UiFixture
{
    /// <summary>
    /// The label is centred on the canvas origin, so a 200-wide one spans x -100 to 100. At the
    /// default size 20 a character is 10 units wide.
    /// </summary>
    private UILabel Label(string text, float w, float h, LabelOverflow overflow, float size = 20f)
    {
        var l = Add<UILabel>("label", Vector2.Zero, new Vector2(w, h));
        l.FontSize = size;
        l.Overflow = overflow;
        l.Text = text;
        host.RunFrames(1);
        return l;
    }

    /// <summary>
    /// Gives one entry per recorded text, which equals one per line only while the text has no
    /// colour tags; a tagged line is drawn as several runs.
    /// </summary>
    private string[] Lines() => draw.Texts.Select(t => t.Text!).ToArray();

    [Fact]
    public void Wrap_breaks_at_spaces_and_cuts_words_wider_than_the_label()
    {
        // 10 units per character at size 20: the label holds 10 characters a line.
        Label("one two three four\nsupercalifragilistic", 100, 40, LabelOverflow.Wrap);
        Redraw();
        // "one two" is 7 characters and would be 13 with "three"; "three four" fills its 10
        // exactly. The 20-letter word has no space to break at, so it is cut 10 and 10.
        Assert.Equal(new[] { "one two", "three four", "supercalif", "ragilistic" }, Lines());
        var ys = draw.Texts.Select(t => t.Bounds.Center.Y).ToArray();
        // Y grows upwards, so a lower line has the smaller centre.
        Assert.True(ys[0] > ys[1] && ys[1] > ys[2], "lines run downwards");
    }

    [Fact]
    public void Clamp_drops_lines_below_the_rectangle_and_none_keeps_one_line()
    {
        Label("one two three four", 100, 45, LabelOverflow.Clamp);
        Redraw();
        Assert.Equal(new[] { "one two", "three four" }, Lines());

        var none = Label("one two three four", 100, 45, LabelOverflow.None);
        none.GameObject.Name = "second";
        // The first label is still on the canvas, so this one is drawn directly into a cleared
        // record; drawing the whole canvas would mix both texts.
        draw.Clear();
        none.Draw(draw);
        Assert.Equal(new[] { "one two three four" }, Lines());
    }

    [Fact]
    public void Shrink_reduces_the_font_until_the_text_fits_and_stops_at_the_minimum()
    {
        // Eleven characters at size 40 need 220 units, twice the width, so the printed size has to
        // come down to 20 or less.
        var l = Label("GOLD 123456", 110, 40, LabelOverflow.Shrink, size: 40f);
        Redraw();
        Assert.True(l.PrintedFontSize < 40f);
        Assert.True(l.PrintedSize.X <= 110f && l.PrintedSize.Y <= 40f, $"{l.PrintedSize}");
        Assert.Single(Lines());

        // Twelve characters at size 30 need 180 units against 110, so the minimum wins over
        // fitting.
        l.MinFontSize = 30f;
        l.Text = "GOLD 1234567"; // cannot fit at 30
        Redraw();
        Assert.Equal(30f, l.PrintedFontSize);
    }

    [Theory]
    // alignment, expected left edge of the 4-character line (40 units wide) in a 200-wide label at x 0
    [InlineData(TextAnchor.MiddleLeft, -100f)]
    [InlineData(TextAnchor.MiddleCenter, -20f)]
    [InlineData(TextAnchor.UpperRight, 60f)]
    public void Alignment_places_lines_inside_the_rectangle(TextAnchor anchor, float left)
    {
        var l = Label("abcd", 200, 100, LabelOverflow.Wrap);
        l.Alignment = anchor;
        Redraw();
        var t = draw.Texts.Single();
        // The 40-wide line starts at -100 on the left, at -20 when centred, and at 100 - 40 = 60
        // on the right.
        Assert.Equal(left, t.Bounds.X, 2);
        if (anchor == TextAnchor.UpperRight) Assert.InRange(t.Bounds.YMax, 48f, 50f); // top line just under the top edge
    }

    [Fact]
    public void Colour_tags_colour_their_runs_across_wrapped_lines_and_fade_with_the_label()
    {
        // Eight characters a line: "Win 100" / "gold" / "today", the tagged run split by the wrap.
        var l = Label("Win [FFCC00FF]100 gold[-] today", 80, 100, LabelOverflow.Wrap);
        l.Color = new Color(1, 1, 1, 0.5f);
        Redraw();
        // The tag gives the hue (CC is 204 / 255 = 0.8) and the label's alpha of 0.5 scales the
        // tag's full alpha.
        var gold = new Color(1f, 0.8f, 0f, 0.5f);
        var white = Color.White.WithAlpha(0.5f);
        var texts = draw.Texts.ToArray();
        // "Win " keeps its trailing space because the tag starts after it, while the spaces at the
        // two line breaks are dropped.
        Assert.Equal(new[] { "Win ", "100", "gold", "today" }, texts.Select(t => t.Text));
        AssertColor(white, texts[0].Color);
        AssertColor(gold, texts[1].Color);
        AssertColor(gold, texts[2].Color);
        AssertColor(white, texts[3].Color);
        Assert.Equal("Win 100 gold today", l.PlainText);
        // A run that starts inside a line continues right after the run before it.
        Assert.Equal(texts[0].Bounds.XMax, texts[1].Bounds.X, 2);
        Assert.Equal(texts[0].Bounds.Center.Y, texts[1].Bounds.Center.Y, 2);

        // Recolouring the label recolours only the untagged runs.
        l.Color = new Color(1, 0, 0, 1);
        Redraw();
        texts = draw.Texts.ToArray();
        AssertColor(new Color(1, 0, 0, 1), texts[0].Color);
        AssertColor(new Color(1f, 0.8f, 0f, 1f), texts[1].Color);
        // New colours reached the drawn runs without a second layout.
        Assert.Equal(1, l.Rebuilds);
    }

    /// <summary>
    /// Compares each channel within 0.01, so rounding in the colour arithmetic does not fail a
    /// test.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f
            && MathF.Abs(expected.B - actual.B) < 0.01f && MathF.Abs(expected.A - actual.A) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_something_it_uses_changes()
    {
        var l = Label("Score 10", 400, 60, LabelOverflow.Shrink);
        Redraw();
        Redraw();
        Assert.Equal(1, l.Rebuilds);
        // Neither assigning an equal string nor fading may cost a layout, yet the new alpha must
        // still show in the next draw.
        l.Text = "Score 10";             // same text
        l.Alpha = 0.5f;                  // a fade
        Redraw();
        Assert.Equal(1, l.Rebuilds);
        Assert.Equal(0.5f, draw.Texts.Single().Color.A, 3);
        l.Text = "Score 11";
        Redraw();
        Assert.Equal(2, l.Rebuilds);
        Assert.Equal("Score 11", draw.Texts.Single().Text);
        l.Color = new Color(1, 0, 0, 0.5f); // a colour flash
        Redraw();
        Assert.Equal(2, l.Rebuilds);
        // Alpha is 0.5 and not 0.25: the assigned colour replaces the earlier fade and is not
        // multiplied by it.
        Assert.Equal(new Color(1, 0, 0, 0.5f), draw.Texts.Single().Color);
        // The text would fit either width, but a changed rectangle counts as a layout input all
        // the same.
        l.Width = 300;
        Redraw();
        Assert.Equal(3, l.Rebuilds);
    }

    [Fact]
    public void Drawing_an_unchanged_screen_allocates_nothing()
    {
        var l = Label("Coins 1500", 400, 60, LabelOverflow.Shrink);
        l.Effect = LabelEffect.Outline;
        var bar = Add<UIProgressBar>("bar", new Vector2(0, -200), new Vector2(400, 40));
        bar.Value = 0.4f;
        bar.Label.Text = "40%";
        var icon = Add<UISprite>("icon", new Vector2(0, 200), new Vector2(64, 64));
        icon.Fill = FillMode.Radial;
        icon.FillAmount = 0.3f;
        // With recording off the draw only counts calls, so stored calls do not add to the
        // measured bytes.
        var counting = new RecordingDraw { Record = false };
        // Warm-up: first layouts and other one-time work must happen before the baseline is read.
        host.RunFrames(2);
        canvas.Draw(counting);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            l.Text = "Coins 1500";
            host.Tick(1f / 60f);
            canvas.Draw(counting);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is about 3 bytes a frame, less than the smallest object, so even one
        // allocation per frame would fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 300 frames");
        // Guards against passing by drawing nothing: the count must average more than five calls a
        // frame.
        Assert.True(counting.CallCount > 300 * 5);
    }
}
