using System.Globalization;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Profile;

/// <summary>The three kinds of equipment; each kind has its own id space.</summary>
public enum EquipmentKind
{
    Outfit = 0,
    Weapon = 1,
    Charm = 2,
}

/// <summary>
/// Presentation shared by every screen that shows an item (armory slot, stats panel, chest tile,
/// deal screens): the frame by rarity, the star row and the icon sprite names.
/// </summary>
public static class EquipmentRank
{
    public const int MinRank = 1;
    public const int MaxRank = 5;

    /// <summary>The frame sprite of a rarity; "" for a rank outside 1..5 (nothing drawn).</summary>
    public static string FrameSprite(int rank) => rank switch
    {
        1 => "ui_armory_slot_gray",
        2 => "ui_armory_slot_green",
        3 => "ui_armory_slot_blue",
        4 => "ui_slot_purple",
        5 => "ui_armory_slot_yellow",
        _ => "",
    };

    /// <summary>Frames of this rank and rarer carry a stud in each corner.</summary>
    public const int StuddedRank = 4;

    /// <summary>A corner stud's centre lies this share of the frame's side in from both edges; its radius is <see cref="StudRadius"/> of the side.</summary>
    public const float StudInset = 0.096f, StudRadius = 0.06f;

    /// <summary>
    /// How wide a star row may be on a frame of side <paramref name="side"/> and rank
    /// <paramref name="rank"/>: a studded frame keeps the row between its corner studs with a
    /// little air; other frames give it the whole side.
    /// </summary>
    public static float StarRowWidth(int rank, float side) =>
        rank >= StuddedRank ? side * (1f - 2f * (StudInset + StudRadius + 0.02f)) : side;

    /// <summary>
    /// The step and star size of a row of <paramref name="count"/> stars, preferring
    /// <paramref name="step"/> and <paramref name="size"/>: a row wider than
    /// <paramref name="maxWidth"/> shrinks, step and stars alike, until it fits.
    /// </summary>
    public static (float Step, float Size) StarRow(int count, float step, float size, float maxWidth)
    {
        float width = (count - 1) * step + size;
        if (count <= 0 || width <= maxWidth) return (step, size);
        float k = maxWidth / width;
        return (step * k, size * k);
    }

    /// <summary>Star i (from 0) of a star row is shown exactly when i &lt; rank.</summary>
    public static bool StarShown(int star, int rank) => star < rank;

    /// <summary>The colour of a rarity (frames, name labels, the gallery).</summary>
    public static Color RankColor(int rank) => rank switch
    {
        1 => Color.FromBytes(150, 150, 150),
        2 => Color.FromBytes(76, 175, 80),
        3 => Color.FromBytes(33, 150, 243),
        4 => Color.FromBytes(156, 39, 176),
        5 => Color.FromBytes(255, 193, 7),
        _ => Color.FromBytes(90, 90, 90),
    };

    /// <summary>
    /// The icon sprite of an item: "char" + id for outfits, "bow" + id for weapons and id + "_item"
    /// for charms, the id in plain decimal.
    /// </summary>
    public static string IconSprite(EquipmentKind kind, int id)
    {
        string n = id.ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            EquipmentKind.Outfit => "char" + n,
            EquipmentKind.Weapon => "bow" + n,
            _ => n + "_item",
        };
    }
}
