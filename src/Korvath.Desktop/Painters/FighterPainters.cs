/*
 * Registers limb, torso and head painters for the blue and the red fighter, six sprites in all.
 * Register derives a dark body colour from each team colour and binds both into callbacks that run
 * when a sprite is drawn. Each part is painted as a larger dark outline, then the body, then its
 * details, so that order must stay.
 */
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// The stick figure itself, in the two team looks: capsule limbs, a tapered torso and a round
/// head, each filling its bone's rectangle (bones run along the rectangle's height).
/// </summary>
public static class FighterPainters
{
    /// <summary>
    /// Both team colours have the same values as BlueTeam and RedTeam in ItemPainters, which colour
    /// the default bow; change them together to keep fighter and bow matching.
    /// </summary>
    private static readonly Color Blue = Color.FromBytes(19, 46, 163);
    private static readonly Color Red = Color.FromBytes(163, 34, 19);

    public static void Register()
    {
        // The name becomes the end of the sprite name, as in "stick-limb-blue". The loop variables
        // are new in each pass, so each callback keeps its own team's colours.
        foreach (var (name, team) in new[] { ("blue", Blue), ("red", Red) })
        {
            var body = Darken(team, 0.35f);
            Sprites.Register($"stick-limb-{name}", (d, r, c) => Limb(d, r, body, c));
            Sprites.Register($"stick-torso-{name}", (d, r, c) => Torso(d, r, body, team, c));
            Sprites.Register($"stick-head-{name}", (d, r, c) => Head(d, r, body, team, c));
        }
    }

    private static void Limb(IDraw d, Rect r, Color body, Color tint)
    {
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        // The radius grows by the same 0.06 as the rectangle, which keeps the outline evenly thick
        // around the round ends.
        d.FillRoundedRect(r.Inflate(0.06f), rad + 0.06f, Tinted(new Color(0, 0, 0, 0.55f), tint));
        d.FillRoundedRect(r, rad, Tinted(body, tint));
        // The highlight is shortened by 0.6 of the radius at each end: a 10 by 40 limb has radius
        // 5, so it starts at 3 and is 34 long. The minimum keeps its height positive when a bone
        // shrinks to almost nothing.
        var shine = new Rect(r.X + r.Width * 0.18f, r.Y + rad * 0.6f, r.Width * 0.22f, MathF.Max(0.01f, r.Height - rad * 1.2f));
        d.FillRoundedRect(shine, shine.Width * 0.5f, Tinted(Lighten(body, 0.35f).WithAlpha(0.6f), tint));
    }

    private static void Torso(IDraw d, Rect r, Color body, Color team, Color tint)
    {
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        d.FillRoundedRect(r.Inflate(0.07f), rad + 0.07f, Tinted(new Color(0, 0, 0, 0.55f), tint));
        d.FillRoundedRect(r, rad, Tinted(body, tint));
        var stripe = new Rect(r.X + r.Width * 0.3f, r.Y + r.Height * 0.15f, r.Width * 0.4f, r.Height * 0.7f);
        d.FillRoundedRect(stripe, stripe.Width * 0.5f, Tinted(team.WithAlpha(0.9f), tint));
    }

    private static void Head(IDraw d, Rect r, Color body, Color team, Color tint)
    {
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        d.FillCircle(c, rad + 0.08f, Tinted(new Color(0, 0, 0, 0.6f), tint));
        d.FillCircle(c, rad, Tinted(body, tint));
        d.FillCircle(c + new Vector2(-rad * 0.28f, rad * 0.3f), rad * 0.35f, Tinted(Lighten(body, 0.3f).WithAlpha(0.5f), tint));
        // Eye and a team-coloured band: the figure faces +x.
        d.FillCircle(c + new Vector2(rad * 0.45f, rad * 0.12f), rad * 0.16f, Tinted(Color.White, tint));
        // The pupil sits slightly ahead of the white's centre but still within it, so the eye
        // looks towards +x.
        d.FillCircle(c + new Vector2(rad * 0.52f, rad * 0.12f), rad * 0.08f, Tinted(Color.Black, tint));
        // Centred on 180 degrees, the band lies at the back of the head.
        d.FillRing(c, rad * 0.78f, rad * 0.98f, 160f, 200f, Tinted(team, tint));
    }
}
