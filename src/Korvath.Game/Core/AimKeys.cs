using Korvath.Engine.Input;

namespace Korvath.Game.Core;

/// <summary>
/// One side's keys for aiming without the mouse: two keys raise and lower the aim, two give more
/// and less power, and a draw key (or its alternative) is held to draw and released to throw.
/// </summary>
public sealed record AimKeys(Key Raise, Key Lower, Key More, Key Less, Key Draw, Key AltDraw)
{
    /// <summary>The left side: W / S aim, D (towards the opponent) more power, A less, Left Shift or Space to draw.</summary>
    public static readonly AimKeys Left = new(Key.W, Key.S, Key.D, Key.A, Key.LeftShift, Key.Space);

    /// <summary>The right side: Up / Down aim, Left (towards the opponent) more power, Right less, Right Shift or Enter to draw.</summary>
    public static readonly AimKeys Right = new(Key.Up, Key.Down, Key.Left, Key.Right, Key.RightShift, Key.Enter);
}
