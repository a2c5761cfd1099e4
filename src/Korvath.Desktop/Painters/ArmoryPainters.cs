/*
 * Draws five sprites as vector shapes and makes them reachable by name through Register, which
 * hands each private painter to the sprite registry. A painter gets a drawing surface, a rectangle
 * and a tint, and keeps nothing between calls. Sizes are fractions of the rectangle, so a sprite
 * scales with it. Shapes go down back to front, and y grows upward, so a negative y offset moves a
 * shape down.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The armory's and forge's sprite names: the translucent cards the views stand on, the preview
/// fighter's pedestal, an empty item socket, the forge's anvil and the damage icon.
/// </summary>
public static class ArmoryPainters
{
    public static void Register()
    {
        Sprites.Register("ui_armory_card", Card);
        Sprites.Register("ui_armory_pedestal", Pedestal);
        Sprites.Register("ui_armory_slot_empty", EmptySlot);
        Sprites.Register("ui_anvil", Anvil);
        Sprites.Register("icon-damage", Sword);
    }

    /// <summary>
    /// The gradient sits slightly inset over the dark base, so the base shows as a thin border and
    /// also deepens the translucent gradient. Sizes follow the shorter side: 100 units give a
    /// radius of 6 and an inset of 1.2.
    /// </summary>
    private static void Card(IDraw d, Rect r, Color tint)
    {
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.06f;
        SoftShadow(d, r, radius, m * 0.025f, 0.4f * tint.A);
        d.FillRoundedRect(r, radius, Tinted(Rgb(0x0E1220, 0.72f), tint));
        GradientRoundedRect(d, r.Inflate(-m * 0.012f), radius * 0.9f, Tinted(Rgb(0x1A2236, 0.78f), tint), Tinted(Rgb(0x2C3752, 0.78f), tint));
        d.StrokeRoundedRect(r.Inflate(-m * 0.012f), radius * 0.9f, MathF.Max(m * 0.004f, 0.0001f), Tinted(Rgb(0x8FA6D8, 0.35f), tint));
    }

    /// <summary>
    /// The upper ellipses shift upward as they shrink, so each lower disc shows more at the front
    /// than at the back: the middle one leaves 0.32 of the half height below it but 0.12 above,
    /// which reads as a raised step.
    /// </summary>
    private static void Pedestal(IDraw d, Rect r, Color tint)
    {
        var c = r.Center;
        var radii = r.Size * 0.5f;
        d.FillEllipse(c + new Vector2(0, -radii.Y * 0.25f), radii, Tinted(Rgb(0x000000, 0.35f), tint));
        d.FillEllipse(c, radii * new Vector2(0.96f, 0.8f), Tinted(Rgb(0x4A5A80), tint));
        d.FillEllipse(c + new Vector2(0, radii.Y * 0.1f), radii * new Vector2(0.86f, 0.58f), Tinted(Rgb(0x6F86B8), tint));
        d.FillEllipse(c + new Vector2(0, radii.Y * 0.16f), radii * new Vector2(0.6f, 0.32f), Tinted(Rgb(0x9FB6E8, 0.6f), tint));
    }

    private static void EmptySlot(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.03f);
        float s = r.Width;
        float radius = s * 0.14f;
        d.FillRoundedRect(r, radius, Tinted(Rgb(0x0B0F1A, 0.55f), tint));
        d.StrokeRoundedRect(r.Inflate(-s * 0.03f), radius * 0.85f, s * 0.025f, Tinted(Rgb(0x7F8DB0, 0.55f), tint));
        var c = r.Center;
        var plus = Tinted(Rgb(0x7F8DB0, 0.6f), tint);
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.3f, s * 0.07f)), s * 0.03f, plus);
        d.FillRoundedRect(Rect.FromCenter(c, new Vector2(s * 0.07f, s * 0.3f)), s * 0.03f, plus);
    }

    private static void Anvil(IDraw d, Rect area, Color tint)
    {
        var r = area;
        float w = r.Width, h = r.Height;
        var c = r.Center;
        // The ellipses share one centre, so their faint alpha builds up towards the middle into a
        // glow.
        for (int i = 4; i >= 1; i--)
            d.FillEllipse(c + new Vector2(0, h * 0.18f), new Vector2(w * 0.14f * i, h * 0.12f * i), Tinted(Rgb(0xFF9A3C, 0.08f), tint));
        var dark = Tinted(Rgb(0x2C313C), tint);
        var face = Tinted(Rgb(0x59616F), tint);
        var top = Tinted(Rgb(0x8C95A6), tint);
        // Foot, waist and the horned top.
        d.FillRoundedRect(new Rect(c.X - w * 0.3f, r.Y + h * 0.04f, w * 0.6f, h * 0.16f), h * 0.04f, dark);
        d.FillRect(new Rect(c.X - w * 0.14f, r.Y + h * 0.18f, w * 0.28f, h * 0.28f), face);
        Span<Vector2> body = stackalloc Vector2[4];
        body[0] = new Vector2(c.X - w * 0.3f, r.Y + h * 0.46f);
        body[1] = new Vector2(c.X + w * 0.36f, r.Y + h * 0.46f);
        body[2] = new Vector2(c.X + w * 0.4f, r.Y + h * 0.7f);
        body[3] = new Vector2(c.X - w * 0.3f, r.Y + h * 0.7f);
        d.FillConvex(body, face);
        // The horn tapers to the left edge of the area, half the width out from the centre.
        d.FillTriangle(new Vector2(c.X - w * 0.3f, r.Y + h * 0.7f), new Vector2(c.X - w * 0.3f, r.Y + h * 0.52f), new Vector2(c.X - w * 0.5f, r.Y + h * 0.68f), face);
        d.FillRoundedRect(new Rect(c.X - w * 0.3f, r.Y + h * 0.64f, w * 0.7f, h * 0.08f), h * 0.03f, top);
        d.FillRect(new Rect(c.X - w * 0.26f, r.Y + h * 0.69f, w * 0.6f, h * 0.02f), Tinted(Rgb(0xC8D0DE, 0.7f), tint));
        // Sparks over the face of the anvil.
        var spark = Tinted(Rgb(0xFFD27A), tint);
        for (int i = 0; i < 7; i++)
        {
            // Angles run from 0.5 to 2.48 radians, where the sine is positive, so the sparks stay
            // above 0.78 of the height, clear of the top plate that ends at 0.72. They depend only
            // on the index and so stand still between frames.
            float a = 0.5f + i * 0.33f;
            var p = new Vector2(c.X + MathF.Cos(a) * w * (0.18f + 0.04f * (i % 3)), r.Y + h * 0.78f + MathF.Sin(a) * h * 0.16f);
            d.FillCircle(p, MathF.Min(w, h) * (0.012f + 0.006f * (i % 2)), spark);
        }
    }

    private static void Sword(IDraw d, Rect area, Color tint)
    {
        var r = Square(area, 0.04f);
        float s = r.Width;
        var c = r.Center;
        var blade = Tinted(Rgb(0xD8DEE8), tint);
        var edge = Tinted(Rgb(0x8A93A3), tint);
        var gold = Tinted(Rgb(0xF5B82E), tint);
        var tip = c + new Vector2(s * 0.38f, s * 0.38f);
        var hilt = c + new Vector2(-s * 0.16f, -s * 0.16f);
        // The darker line is 0.16 wide and the blade over it 0.1, which leaves a rim of 0.03 on
        // both sides.
        d.Line(hilt, tip, s * 0.16f, edge);
        d.Line(hilt, tip - new Vector2(s * 0.03f, s * 0.03f), s * 0.1f, blade);
        // The guard crosses the blade at a right angle, its middle exactly on the hilt point.
        d.Line(c + new Vector2(-s * 0.32f, 0), c + new Vector2(0, -s * 0.32f), s * 0.1f, gold);
        d.Line(hilt, c + new Vector2(-s * 0.36f, -s * 0.36f), s * 0.1f, Tinted(Rgb(0x6B4A2A), tint));
        d.FillCircle(c + new Vector2(-s * 0.4f, -s * 0.4f), s * 0.07f, gold);
    }
}
