using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;

namespace Korvath.Game.Core;

/// <summary>
/// Aims one side's <see cref="PlayerController"/> from held controls: its keys (<see cref="Keys"/>)
/// and its gamepad (<see cref="Gamepad"/>). The controls turn an angle and a power; holding the
/// draw control draws, releasing it throws. The angle and power stand for a drag, which goes into
/// the controller's one aiming path: the drag starts at the fighter's chest and runs away from
/// the throw by power × <see cref="PlayerController.FullDrawLength"/>, so a held aim draws the same
/// line and preview and throws the same as a mouse drag of that direction and length. Angle and
/// power are kept between throws, so a player corrects the last throw instead of starting over.
/// <para>Angle: degrees above the straight line towards the opponent's side (negative below).
/// Gamepad: the left stick or the pad's arrows up and down aim, towards the opponent more power,
/// away less; the bottom face button, the right trigger or the right shoulder draws.</para>
/// <para>Lifecycle: one <see cref="IUpdate"/> per frame, after the input of the frame; the angle and
/// power move with scaled time, so a paused match keeps them. A disabled component drops its draw
/// without a throw.</para>
/// </summary>
public sealed class HeldAim : Component, IUpdate
{
    public const float DefaultAngle = 30f;
    public const float DefaultPower = 0.75f;
    public const float MinAngle = -40f;
    public const float MaxAngle = 80f;

    /// <summary>The least power: below it the weapon shows no preview, so a held aim never goes there.</summary>
    public const float MinPower = 0.3f;
    public const float MaxPower = 1f;

    /// <summary>Degrees per second with an aim control held fully.</summary>
    public const float AngleSpeed = 55f;

    /// <summary>Power per second with a power control held fully.</summary>
    public const float PowerSpeed = 0.7f;

    /// <summary>A trigger pressed further than this draws.</summary>
    public const float TriggerDraw = 0.5f;

    public PlayerController controller = null!;

    /// <summary>The side this aim throws from: the left side throws towards +x, the right towards −x.</summary>
    public Player_Side side;

    public AimKeys? Keys;

    /// <summary>Index of this side's gamepad; −1 for none.</summary>
    public int Gamepad = -1;

    private float angle = DefaultAngle;
    private float power = DefaultPower;
    private Vector3 anchor;

    public float Angle
    {
        get => angle;
        set => angle = float.IsFinite(value) ? Math.Clamp(value, MinAngle, MaxAngle) : DefaultAngle;
    }

    public float Power
    {
        get => power;
        set => power = float.IsFinite(value) ? Math.Clamp(value, MinPower, MaxPower) : DefaultPower;
    }

    /// <summary>True while this aim draws (it holds the controller's aim).</summary>
    public bool Drawing { get; private set; }

    /// <summary>The throw's direction (unit) for the current angle on this side.</summary>
    public Vector2 Direction
    {
        get
        {
            float r = angle * MathF.PI / 180f;
            float toward = side == Player_Side.Left ? 1f : -1f;
            return new Vector2(toward * MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The drag this aim stands for, from its start to its end, in world units.</summary>
    public Vector3 DragVector => -new Vector3(Direction * (power * PlayerController.FullDrawLength), 0f);

    public void Update()
    {
        var input = Host.Input;
        var pad = Gamepad >= 0 ? input.Gamepad(Gamepad) : default;
        float raise = 0f, more = 0f;
        bool draw = false;
        if (Keys != null)
        {
            raise += Axis(input.IsHeld(Keys.Raise), input.IsHeld(Keys.Lower));
            more += Axis(input.IsHeld(Keys.More), input.IsHeld(Keys.Less));
            draw |= input.IsHeld(Keys.Draw) || input.IsHeld(Keys.AltDraw);
        }
        if (pad.Connected)
        {
            var stick = pad.LeftStickOutsideDeadZone;
            float toward = side == Player_Side.Left ? 1f : -1f;
            raise += stick.Y + Axis(pad.IsHeld(GamepadButtons.DpadUp), pad.IsHeld(GamepadButtons.DpadDown));
            more += stick.X * toward + toward * Axis(pad.IsHeld(GamepadButtons.DpadRight), pad.IsHeld(GamepadButtons.DpadLeft));
            draw |= pad.IsHeld(GamepadButtons.South) || pad.IsHeld(GamepadButtons.RightShoulder) || pad.RightTrigger > TriggerDraw;
        }
        float dt = Time.DeltaTime;
        Angle = angle + Math.Clamp(raise, -1f, 1f) * AngleSpeed * dt;
        Power = power + Math.Clamp(more, -1f, 1f) * PowerSpeed * dt;

        if (controller == null || controller.IsDestroyed) return;
        if (draw && !Drawing)
        {
            anchor = AnchorPoint();
            Drawing = controller.BeginAim(this, anchor);
            if (Drawing) controller.AimTo(this, anchor + DragVector);
        }
        else if (draw)
        {
            if (!ReferenceEquals(controller.AimSource, this)) Drawing = false;
            else controller.AimTo(this, anchor + DragVector);
        }
        else if (Drawing)
        {
            Drawing = false;
            controller.ReleaseAim(this);
        }
    }

    protected override void OnDisable()
    {
        if (!Drawing) return;
        Drawing = false;
        if (controller != null && !controller.IsDestroyed) controller.CancelAim(this);
    }

    private static float Axis(bool plus, bool minus) => (plus ? 1f : 0f) - (minus ? 1f : 0f);

    /// <summary>Where the drag starts: the fighter's chest, or the middle of this side's half without a fighter.</summary>
    private Vector3 AnchorPoint()
    {
        var a = controller.archer;
        if (a != null && !a.IsDestroyed && a.chest != null) return a.chest.Position;
        var half = GameUtils.GetScreenWorldSize();
        return new Vector3(side == Player_Side.Left ? -half.X * 0.5f : half.X * 0.5f, 0f, 0f);
    }
}
