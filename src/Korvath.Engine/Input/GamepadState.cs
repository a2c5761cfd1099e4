using System.Numerics;

namespace Korvath.Engine.Input;

/// <summary>Gamepad buttons the game reads, by their place on a standard pad.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,

    /// <summary>The bottom face button (A on most pads, cross on others).</summary>
    South = 1,
    East = 2,
    West = 4,
    North = 8,
    DpadUp = 16,
    DpadDown = 32,
    DpadLeft = 64,
    DpadRight = 128,
    LeftShoulder = 256,
    RightShoulder = 512,
    Start = 1024,
    Back = 2048,
}

/// <summary>
/// One gamepad's state in a frame: sticks in -1..1 (x right, y up), triggers in 0..1 and the held
/// buttons. The default value is a pad that is not connected.
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, GamepadButtons Buttons)
{
    /// <summary>Stick tilts smaller than this count as the stick at rest (worn sticks never rest at exactly 0).</summary>
    public const float DeadZone = 0.2f;

    public bool IsHeld(GamepadButtons button) => (Buttons & button) != 0;

    /// <summary>The left stick with its dead zone removed, the remaining tilt rescaled to 0..1 on each axis.</summary>
    public Vector2 LeftStickOutsideDeadZone => new(Outside(LeftStick.X), Outside(LeftStick.Y));

    private static float Outside(float v)
    {
        float a = MathF.Abs(v);
        return a <= DeadZone ? 0f : MathF.Sign(v) * (a - DeadZone) / (1f - DeadZone);
    }

    /// <summary>The same state with every axis finite and in range (a driver may report anything).</summary>
    internal GamepadState Sanitized() => this with
    {
        LeftStick = Clamp(LeftStick),
        RightStick = Clamp(RightStick),
        LeftTrigger = Unit(LeftTrigger),
        RightTrigger = Unit(RightTrigger),
    };

    private static Vector2 Clamp(Vector2 v) => new(Axis(v.X), Axis(v.Y));
    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
