using Korvath.Engine.Mathematics;

namespace Korvath.Game.Profile;

/// <summary>What an outfit puts on the head, drawn over the head circle.</summary>
public enum HeadGear
{
    None, Headband, Bandana, Hood, Helmet, KnightHelm, VikingHelm, SamuraiKabuto, Crown, WizardHat,
    TopHat, CowboyHat, NinjaMask, PlagueMask, Horns, Halo, SantaHat, Antlers, Feathers, Skull,
    Pumpkin, Turban, Goggles, Mohawk, StrawHat,
}

/// <summary>How an outfit dresses the torso along the spine.</summary>
public enum BodyStyle
{
    Bare, Tunic, Vest, Robe, Sash, Chainmail, PlateArmor, Ribs, Cape, Wings, Coat, Gi,
}

/// <summary>The look of an outfit: colours of the torso dress and of the head gear.</summary>
public sealed record OutfitLook(HeadGear Gear, BodyStyle Body, Color Main, Color Trim, Color Accent);

/// <summary>The silhouette of a bow's limbs.</summary>
public enum BowStyle { Simple, Recurve, Longbow, Compound, Bone, Crystal, Winged }

/// <summary>The head of a spear (and of the spear when it flies).</summary>
public enum SpearHead { Leaf, Triangle, Barbed, Trident, Halberd, Crescent, Flame, Needle, Axe, Star }

/// <summary>The tip of a flying arrow.</summary>
public enum ArrowTip { Bodkin, Broadhead, Barbed, Crystal, Flame, Orb }

/// <summary>
/// The look of a weapon. Bows use <see cref="Bow"/>, <see cref="Curve"/> (0 straight limbs to 1
/// deeply recurved), <see cref="Frame"/> (limbs), <see cref="Detail"/> (grip) and
/// <see cref="String"/>; spears use <see cref="Head"/>, <see cref="Frame"/> (shaft) and
/// <see cref="Detail"/> (head metal). <see cref="Length"/> is the weapon's length relative to the
/// longest of its type (1): painters fill the rectangle they are given, so whoever places the
/// weapon sizes that rectangle by it. The projectile is drawn with <see cref="Tip"/>, <see cref="Fletch"/> and, when
/// not clear, the <see cref="Glow"/> of a magical shot.
/// </summary>
public sealed record WeaponLook(
    BowStyle Bow,
    SpearHead Head,
    float Curve,
    float Length,
    Color Frame,
    Color Detail,
    Color String,
    ArrowTip Tip,
    Color Fletch,
    Color Glow);

/// <summary>The shape of a charm.</summary>
public enum CharmShape { Amulet, Ring, Rune, Feather, Skull, Crystal, Coin, Eye, Fang, Star, Heart, Leaf, Hourglass, Scarab }

/// <summary>The look of a charm: its shape, metal and gem colours.</summary>
public sealed record CharmLook(CharmShape Shape, Color Metal, Color Gem);
