using System.Globalization;

namespace Korvath.Game.Modes;

/// <summary>
/// The painted arena of each world: "arena-bg-{world}" behind a match and "world-{world}" as its
/// framed picture on the screens. Six are painted; a world beyond them shows them again in turn.
/// </summary>
public static class ArenaBackdrops
{
    /// <summary>How many different arenas are painted.</summary>
    public const int Painted = 6;

    private static readonly string[] arenas = Names("arena-bg-");
    private static readonly string[] pictures = Names("world-");

    /// <summary>The backdrop sprite of world <paramref name="world"/>.</summary>
    public static string For(int world) => arenas[Index(world)];

    /// <summary>The framed picture sprite of world <paramref name="world"/>.</summary>
    public static string Picture(int world) => pictures[Index(world)];

    private static int Index(int world) => ((world % Painted) + Painted) % Painted;

    private static string[] Names(string prefix)
    {
        var n = new string[Painted];
        for (int i = 0; i < Painted; i++) n[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return n;
    }
}
