using System.Numerics;
using Korvath.Desktop;
using Korvath.Engine.Visuals;
using Raylib_cs;
using KColor = Korvath.Engine.Mathematics.Color;

namespace Korvath.Window.Tests;

/// <summary>
/// The window lays text out itself from the font's glyph tables; it must put every glyph where
/// raylib's own text drawing puts it, upright and turned, including letters with descenders,
/// accents, blanks and a glyph the font lacks. Each case is drawn both ways into a hidden window
/// and the two pictures compared.
/// </summary>
[Collection(InProcessRaylib.Name)]
public sealed unsafe class WindowTextTests(HiddenWindow window)
{
    private const int W = HiddenWindow.Width, H = HiddenWindow.Height;

    [InProcessWindowFact]
    public void Text_draws_as_raylib_draws_it() => window.Run((draw, fonts) =>
    {
        foreach (var (text, size, degrees, bold) in new (string, float, float, bool)[]
                 {
                     ("Korvath: 1,250 gold", 40f, 0f, false),
                     ("Jäger gépjy x3 \u2605\t!", 33.5f, 0f, true),
                     ("HEADSHOT \u4E00?", 28f, 0f, true),
                     ("Turned 30 degrees", 30f, 30f, false),
                     ("Upside down", 26f, 180f, false),
                 })
        {
            var ours = HiddenWindow.Frame(Color.Black, () =>
            {
                draw.BeginFrame();
                // A y-up space turned anticlockwise by the angle, as the camera and canvas map onto the window.
                draw.PushTransform(Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(W / 2f, H / 2f));
                draw.Text(text, Vector2.Zero, size, KColor.White, TextAnchor.UpperLeft, bold);
                draw.PopTransform();
                draw.EndFrame();
            });
            var theirs = HiddenWindow.Frame(Color.Black, () => Reference(fonts.Get(bold), text, size, degrees));
            int differing = 0, lit = 0;
            for (int i = 0; i < ours.Length; i += 4)
            {
                if (theirs[i] > 64) lit++;
                if (Math.Abs(ours[i] - theirs[i]) > 24) differing++;
            }
            Assert.True(lit > 200, $"\"{text}\": the reference drew nothing");
            Assert.True(differing <= lit / 100, $"\"{text}\" at {degrees} degrees: {differing} of {lit} lit pixels differ from raylib's drawing");
        }
    });

    /// <summary>raylib's own drawing of the same line: the glyph run starts at the nudged top left, turned about the anchor.</summary>
    private static void Reference(Font font, string text, float size, float degrees)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var origin = new Vector2(0, size * FontSet.VerticalNudge);
        bool turned = MathF.Abs(degrees) > 0.05f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(W / 2f, H / 2f, 0);
        // Anticlockwise on the screen is a negative angle in raylib's y-down space.
        if (turned) Rlgl.Rotatef(-degrees, 0, 0, 1);
        else origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        fixed (int* cp = cps) Raylib.DrawTextCodepoints(font, cp, cps.Length, origin, size, 0f, Color.White);
        Rlgl.PopMatrix();
    }
}
