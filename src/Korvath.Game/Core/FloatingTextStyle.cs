namespace Korvath.Game.Core;

/// <summary>What a floating text says, which sets its size: hits read first, ticks of a burn or poison stay small.</summary>
public enum FloatingTextStyle
{
    /// <summary>The damage of a projectile hit or a reflected hit.</summary>
    Hit,
    /// <summary>A burn or poison tick.</summary>
    Tick,
    /// <summary>A word: "Critical", "Lethal", "Dodge", "Blocked".</summary>
    Word,
}
