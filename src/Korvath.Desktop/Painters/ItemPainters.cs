using System.Globalization;
using System.Numerics;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;
using static Korvath.Desktop.Painters.PainterKit;

namespace Korvath.Desktop.Painters;

/// <summary>
/// Painters of every catalogue item, registered by name with <see cref="Sprites"/>:
/// <list type="bullet">
/// <item>"outfit-{id}-head": the outfit's head gear over a head circle inscribed in the rectangle (the head itself is not drawn);</item>
/// <item>"outfit-{id}-body": the torso dress for a rectangle along the spine, hips at the bottom edge, neck at the top, facing +x;</item>
/// <item>"weapon-{id}": the weapon as held, a spear as a horizontal shaft with its head at +x, a bow upright with its string on the left;
///   "weapon-0-blue" and "weapon-0-red" are the team skins of the default bow;</item>
/// <item>"projectile-{id}": the arrow or spear in flight along +x ("projectile-0-blue", "projectile-0-red" for the default bow);</item>
/// <item>"charm-{id}": the trinket;</item>
/// <item>"icon-outfit-{id}", "icon-weapon-{id}", "icon-charm-{id}": armory icons framed by rarity, and the frames "frame-rank-{1..5}";</item>
/// <item>the screens' names for the same drawings: "char{id}", "bow{id}" and "{id}_item" (icons without frame) and the
///   rarity frames "ui_armory_slot_gray", "ui_armory_slot_green", "ui_armory_slot_blue", "ui_slot_purple", "ui_armory_slot_yellow".</item>
/// </list>
/// The colour passed to a painter tints the whole drawing (white leaves the authored colours).
/// Painting allocates nothing: shapes are built on the stack.
/// </summary>
public static partial class ItemPainters
{
    /// <summary>Team colours of the default weapon's skins (blue team 0, red the others).</summary>
    public static readonly Color BlueTeam = Color.FromBytes(19, 46, 163);
    public static readonly Color RedTeam = Color.FromBytes(163, 34, 19);

    private static readonly Color Stick = Color.FromBytes(38, 38, 44);

    /// <summary>Registers every item painter. Safe to call more than once (later calls replace the same painters).</summary>
    public static void RegisterAll()
    {
        for (int rank = EquipmentRank.MinRank; rank <= EquipmentRank.MaxRank; rank++)
        {
            int r = rank;
            SpritePainter frame = (d, a, c) => PaintFrame(d, a, c, r);
            Sprites.Register("frame-rank-" + Num(r), frame);
            Sprites.Register(EquipmentRank.FrameSprite(r), frame);
        }

        foreach (var o in EquipmentCatalogue.Outfits)
        {
            var m = o;
            string id = Num(m.Id);
            Sprites.Register("outfit-" + id + "-head", (d, a, c) => PaintHeadGear(d, a, c, m.Look));
            Sprites.Register("outfit-" + id + "-body", (d, a, c) => PaintBody(d, a, c, m.Look));
            SpritePainter icon = (d, a, c) => PaintOutfitIcon(d, a, c, m);
            Sprites.Register(m.IconSprite, icon);
            Sprites.Register("icon-outfit-" + id, Framed(m.Rank, icon));
        }

        foreach (var w in EquipmentCatalogue.Weapons)
        {
            var m = w;
            string id = Num(m.Id);
            Sprites.Register("weapon-" + id, (d, a, c) => PaintWeapon(d, a, c, m, m.Look.Frame));
            Sprites.Register("projectile-" + id, (d, a, c) => PaintProjectile(d, a, c, m, m.Look.Fletch));
            SpritePainter icon = (d, a, c) => PaintWeaponIcon(d, a, c, m);
            Sprites.Register(m.IconSprite, icon);
            Sprites.Register("icon-weapon-" + id, Framed(m.Rank, icon));
            if (m.Id == EquipmentCatalogue.DefaultId)
            {
                Sprites.Register("weapon-" + id + "-blue", (d, a, c) => PaintWeapon(d, a, c, m, BlueTeam));
                Sprites.Register("weapon-" + id + "-red", (d, a, c) => PaintWeapon(d, a, c, m, RedTeam));
                Sprites.Register("projectile-" + id + "-blue", (d, a, c) => PaintProjectile(d, a, c, m, BlueTeam));
                Sprites.Register("projectile-" + id + "-red", (d, a, c) => PaintProjectile(d, a, c, m, RedTeam));
            }
        }

        foreach (var j in EquipmentCatalogue.Charms)
        {
            var m = j;
            string id = Num(m.Id);
            Sprites.Register("charm-" + id, (d, a, c) => PaintCharm(d, a, c, m.Look));
            SpritePainter icon = (d, a, c) => PaintCharm(d, Inset(a, 0.12f), c, m.Look);
            Sprites.Register(m.IconSprite, icon);
            Sprites.Register("icon-charm-" + id, Framed(m.Rank, icon));
        }
    }

    /// <summary>Every sprite name <see cref="RegisterAll"/> provides, for checks and the gallery.</summary>
    public static IEnumerable<string> Names()
    {
        for (int r = EquipmentRank.MinRank; r <= EquipmentRank.MaxRank; r++)
        {
            yield return "frame-rank-" + Num(r);
            yield return EquipmentRank.FrameSprite(r);
        }
        foreach (var m in EquipmentCatalogue.Outfits)
        {
            yield return $"outfit-{Num(m.Id)}-head";
            yield return $"outfit-{Num(m.Id)}-body";
            yield return m.IconSprite;
            yield return "icon-outfit-" + Num(m.Id);
        }
        foreach (var m in EquipmentCatalogue.Weapons)
        {
            yield return "weapon-" + Num(m.Id);
            yield return "projectile-" + Num(m.Id);
            yield return m.IconSprite;
            yield return "icon-weapon-" + Num(m.Id);
        }
        yield return "weapon-0-blue";
        yield return "weapon-0-red";
        yield return "projectile-0-blue";
        yield return "projectile-0-red";
        foreach (var m in EquipmentCatalogue.Charms)
        {
            yield return "charm-" + Num(m.Id);
            yield return m.IconSprite;
            yield return "icon-charm-" + Num(m.Id);
        }
    }

    private static SpritePainter Framed(int rank, SpritePainter content) => (d, a, c) =>
    {
        PaintFrame(d, a, c, rank);
        content(d, Inset(a, 0.1f), c);
    };

    /// <summary>A rarity frame: a dark tile with a rim and corner studs in the rank colour, brighter for rarer items.</summary>
    private static void PaintFrame(IDraw d, Rect a, Color tint, int rank)
    {
        var rc = EquipmentRank.RankColor(rank);
        float s = MathF.Min(a.Width, a.Height);
        float radius = s * 0.12f;
        d.FillRoundedRect(a, radius, T(Darken(rc, 0.65f), tint));
        var inner = Inset(a, 0.06f);
        d.FillGradientRect(inner, T(Darken(rc, 0.78f), tint), T(Darken(rc, 0.45f), tint));
        d.StrokeRoundedRect(a, radius, s * 0.045f, T(rc, tint));
        if (rank >= EquipmentRank.StuddedRank)
        {
            float g = s * EquipmentRank.StudRadius, e = s * EquipmentRank.StudInset;
            d.FillCircle(new Vector2(a.X + e, a.YMax - e), g, T(rc, tint));
            d.FillCircle(new Vector2(a.XMax - e, a.YMax - e), g, T(rc, tint));
            d.FillCircle(new Vector2(a.X + e, a.Y + e), g, T(rc, tint));
            d.FillCircle(new Vector2(a.XMax - e, a.Y + e), g, T(rc, tint));
        }
        if (rank == 5)
            d.StrokeRoundedRect(Inset(a, 0.06f), radius * 0.7f, s * 0.015f, T(Color.White.WithAlpha(0.6f), tint));
    }

    /// <summary>A bust-and-legs portrait of the outfit: a stick figure wearing the torso dress and the head gear.</summary>
    private static void PaintOutfitIcon(IDraw d, Rect a, Color tint, OutfitModel m)
    {
        float s = MathF.Min(a.Width, a.Height);
        var c = a.Center;
        float headR = s * 0.17f;
        var head = new Vector2(c.X + s * 0.02f, c.Y + s * 0.2f);
        var neck = new Vector2(c.X, head.Y - headR * 1.05f);
        var hip = new Vector2(c.X - s * 0.01f, c.Y - s * 0.16f);
        float w = s * 0.05f;
        var stick = T(Stick, tint);
        var foot = c.Y - s * 0.44f;
        d.Line(hip, new Vector2(c.X - s * 0.15f, foot), w, stick);
        d.Line(hip, new Vector2(c.X + s * 0.13f, foot), w, stick);
        var shoulder = new Vector2(neck.X, neck.Y - s * 0.05f);
        d.Line(shoulder, new Vector2(c.X - s * 0.2f, c.Y - s * 0.1f), w, stick);
        d.Line(neck, hip, w * 1.2f, stick);
        PaintBody(d, new Rect(c.X - s * 0.075f, hip.Y, s * 0.15f, neck.Y - hip.Y), tint, m.Look);
        d.Line(shoulder, new Vector2(c.X + s * 0.24f, c.Y + s * 0.02f), w, stick);
        d.FillCircle(head, headR, stick);
        PaintHeadGear(d, Rect.FromCenter(head, new Vector2(headR * 2, headR * 2)), tint, m.Look);
    }

    private static void PaintWeaponIcon(IDraw d, Rect a, Color tint, WeaponModel m)
    {
        var c = a.Center;
        float s = MathF.Min(a.Width, a.Height);
        // Diagonal, pointing up and right, as weapons are shown on racks.
        d.PushTransform(Matrix3x2.CreateRotation(MathF.PI / 4f, c));
        float len = Math.Clamp(m.Look.Length, 0.3f, 1f);
        var area = m.Type == WeaponType.Spear
            ? Rect.FromCenter(c, new Vector2(s * 1.25f * len, s * 0.28f))
            : Rect.FromCenter(c, new Vector2(s * 0.45f, s * len));
        PaintWeapon(d, area, tint, m, m.Look.Frame);
        d.PopTransform();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Color T(Color c, Color tint) => c * tint;

    private static Rect Inset(Rect a, float share)
    {
        float by = MathF.Min(a.Width, a.Height) * share;
        return new Rect(a.X + by, a.Y + by, a.Width - 2 * by, a.Height - 2 * by);
    }

    /// <summary>A point of <paramref name="a"/> at fractions (u, v) of its width and height from the lower left.</summary>
    private static Vector2 P(Rect a, float u, float v) => new(a.X + u * a.Width, a.Y + v * a.Height);

    /// <summary>A point at angle <paramref name="degrees"/> (counter-clockwise from +x) and distance <paramref name="r"/> from <paramref name="c"/>.</summary>
    private static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        float t = degrees * (MathF.PI / 180f);
        return new Vector2(c.X + MathF.Cos(t) * r, c.Y + MathF.Sin(t) * r);
    }
}
