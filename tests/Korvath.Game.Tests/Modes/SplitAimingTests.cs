using System.Numerics;
using Korvath.Engine.Input;
using Korvath.Engine.Physics;
using Korvath.Game.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Tests.Modes;

/// <summary>
/// Both sides of a two-player match aim at once: by the mouse on their half, by their keys, by
/// their gamepad or by an extra finger, all through the controller's one aiming path.
/// </summary>
public sealed class SplitAimingTests
{
    private enum By { Keys, Mouse }

    /// <summary>What one side's throw left behind: the preview dots while drawn, and the projectile's start and velocity.</summary>
    private sealed record Throw(Vector3[] Preview, Vector3 Start, Vector2 Velocity, float Force);

    private static (ModeRig rig, TwoPlayersScene scene) Started(int seed = 7)
    {
        TwoPlayersScene? scene = null;
        var rig = new ModeRig(s => scene = TwoPlayersScene.Make(s), seed);
        rig.Click(scene!.mode.pregame!, "Start");
        rig.Frames(30);
        return (rig, scene);
    }

    /// <summary>The frame both sides let go: the aim has stood still long enough for the pose to settle.</summary>
    private const int Release = 30;

    // Each side's key script: the left side raises its aim for 12 frames and adds power for 6;
    // the right side lowers its aim for 9 frames and takes power off for 3.
    private static void KeyScript(ModeRig rig, AimKeys keys, bool left, int frame)
    {
        rig.Hold(keys.Draw, frame >= 0 && frame < Release);
        rig.Hold(left ? keys.Raise : keys.Lower, frame >= 1 && frame < (left ? 13 : 10));
        rig.Hold(left ? keys.More : keys.Less, frame >= 1 && frame < (left ? 7 : 4));
    }

    /// <summary>
    /// Plays one match where each side aims the way it is told, in the same frames: frame 0 draws,
    /// the keys adjust until frame 12 and the mouse reaches its end at frame 8, and both let go at
    /// <see cref="Release"/>. A mouse side drags <paramref name="mouseDrag"/> (world units).
    /// </summary>
    private static (Throw left, Throw right, Vector3 leftDrag, Vector3 rightDrag) Play(By left, By right, Vector3 mouseDrag)
    {
        var (rig, scene) = Started();
        using var _ = rig;
        var mode = scene.mode;
        Vector3[] previewLeft = Array.Empty<Vector3>(), previewRight = Array.Empty<Vector3>();
        var mouseSide = left == By.Mouse ? Player_Side.Left : Player_Side.Right;
        var pressWorld = new Vector3(mouseSide == Player_Side.Left ? -20f : 20f, -12f, 0f);
        var press = rig.ToScreen(pressWorld);
        var end = rig.ToScreen(pressWorld + mouseDrag);
        bool mouse = left == By.Mouse || right == By.Mouse;
        for (int frame = 0; frame <= Release; frame++)
        {
            if (left == By.Keys) KeyScript(rig, AimKeys.Left, true, frame);
            if (right == By.Keys) KeyScript(rig, AimKeys.Right, false, frame);
            if (mouse)
            {
                if (frame == 0) rig.Host.Input.PushDown(press);
                else if (frame < Release) rig.Host.Input.PushMove(Vector2.Lerp(press, end, MathF.Min(1f, frame / 8f)));
                else rig.Host.Input.PushUp(end);
            }
            if (frame == Release - 1)
            {
                previewLeft = Dots(mode.controllerLeft.archer!);
                previewRight = Dots(mode.controllerRight.archer!);
            }
            rig.Frames();
        }
        var arrows = rig.Arrows();
        var l = arrows.Single(a => a.shooter == mode.controllerLeft.archer);
        var r = arrows.Single(a => a.shooter == mode.controllerRight.archer);
        return (Of(l, previewLeft), Of(r, previewRight), scene.aimLeft.DragVector, scene.aimRight.DragVector);
    }

    private static Vector3[] Dots(Stickman s) =>
        s.holdingWeapon.drawer.SelectMany(d => d.dots).Where(t => t.GameObject.ActiveSelf).Select(t => t.Position).ToArray();

    private static Throw Of(Arrow a, Vector3[] preview) =>
        new(preview, a.Transform.Position, a.GetComponent<Rigidbody2D>()!.Velocity, a.GetComponent<Rigidbody2D>()!.Velocity.Length());

    private static void Same(Throw expected, Throw actual)
    {
        Assert.Equal(expected.Preview.Length, actual.Preview.Length);
        for (int i = 0; i < expected.Preview.Length; i++)
            Assert.True(Vector3.Distance(expected.Preview[i], actual.Preview[i]) < 0.01f, $"preview dot {i}: {expected.Preview[i]} vs {actual.Preview[i]}");
        Assert.True(Vector3.Distance(expected.Start, actual.Start) < 0.01f, $"start {expected.Start} vs {actual.Start}");
        Assert.True(Vector2.Distance(expected.Velocity, actual.Velocity) < 0.01f, $"velocity {expected.Velocity} vs {actual.Velocity}");
    }

    [Fact]
    public void Keys_on_both_sides_in_the_same_frames_as_a_mouse_drag_throw_exactly_as_the_drag_of_the_same_angle_and_power()
    {
        // Both sides on keys at once: two previews, two throws, each towards the other side.
        var (keysLeft, keysRight, leftDrag, rightDrag) = Play(By.Keys, By.Keys, Vector3.Zero);
        Assert.True(keysLeft.Velocity.X > 0 && keysLeft.Velocity.Y > 0, "the left side throws up towards the right");
        Assert.True(keysRight.Velocity.X < 0, "the right side throws towards the left");
        Assert.NotEmpty(keysLeft.Preview);
        Assert.NotEmpty(keysRight.Preview);
        Assert.NotEqual(keysLeft.Velocity.Length(), keysRight.Velocity.Length(), 2);

        // The mouse on one half drags the vector the keys stood for, while the other half's keys
        // aim in the very same frames: every throw is the same as with keys alone.
        var (mouseLeft, keysRight2, _, _) = Play(By.Mouse, By.Keys, leftDrag);
        Same(keysLeft, mouseLeft);
        Same(keysRight, keysRight2);

        var (keysLeft2, mouseRight, _, _) = Play(By.Keys, By.Mouse, rightDrag);
        Same(keysLeft, keysLeft2);
        Same(keysRight, mouseRight);
    }

    [Fact]
    public void One_side_aims_with_one_source_at_a_time_and_a_paused_match_takes_no_aim()
    {
        var (rig, scene) = Started();
        using var _ = rig;
        var mode = scene.mode;
        var left = mode.controllerLeft;
        // The keys draw first; a mouse press on the same half is ignored until the keys let go.
        rig.Hold(Key.LeftShift);
        rig.Frames();
        var press = rig.ToScreen(new Vector3(-20, -12, 0));
        rig.Host.Input.PushDown(press);
        rig.Frames();
        rig.Host.Input.PushMove(press + new Vector2(-200, 120));
        rig.Frames();
        Assert.Same(scene.aimLeft, left.AimSource);
        rig.Host.Input.PushUp(press + new Vector2(-200, 120));
        rig.Frames();
        Assert.Empty(rig.Arrows());
        rig.Hold(Key.LeftShift, false);
        rig.Frames(2);
        Assert.Single(rig.Arrows());

        // Paused: the draw key draws nothing, and a draw held into the pause is dropped without a throw.
        rig.Seconds(1f);
        rig.Hold(Key.RightShift);
        rig.Frames(3);
        Assert.Same(scene.aimRight, mode.controllerRight.AimSource);
        Assert.NotEmpty(Dots(mode.controllerRight.archer!));
        mode.ingame!.PauseGame();
        rig.Frames();
        Assert.Null(mode.controllerRight.AimSource);
        Assert.Empty(Dots(mode.controllerRight.archer!));
        rig.Hold(Key.LeftShift);
        rig.Frames(3);
        Assert.Null(left.AimSource);
        rig.Hold(Key.LeftShift, false);
        rig.Hold(Key.RightShift, false);
        rig.Frames(2);
        Assert.Single(rig.Arrows());
    }

    [Fact]
    public void A_gamepad_aims_its_side_and_an_extra_finger_aims_the_half_it_went_down_on()
    {
        var (rig, scene) = Started();
        using var _ = rig;
        var mode = scene.mode;
        // Gamepad 2 is the right side's: stick up raises the aim, the south button draws and throws.
        float before = scene.aimRight.Angle;
        rig.Host.Input.SetGamepad(1, new GamepadState(true, new Vector2(0, 1), Vector2.Zero, 0, 0, GamepadButtons.South));
        rig.Frames(6);
        Assert.True(scene.aimRight.Angle > before);
        Assert.Same(scene.aimRight, mode.controllerRight.AimSource);
        rig.Host.Input.SetGamepad(1, new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButtons.None));
        rig.Frames(2);
        Assert.Single(rig.Arrows(), a => a.shooter == mode.controllerRight.archer);

        // The mouse drags the left half while a finger drags the right one; a second finger on the
        // busy right half is ignored, and the first finger's lift throws.
        rig.Seconds(1f);
        var mouse = rig.ToScreen(new Vector3(-20, -12, 0));
        rig.Host.Input.PushDown(mouse);
        var finger = rig.ToScreen(new Vector3(20, -12, 0));
        rig.Host.Input.SetTouches(new[] { new TouchPoint(5, finger) });
        rig.Frames();
        rig.Host.Input.PushMove(mouse + new Vector2(-180, 110));
        rig.Host.Input.SetTouches(new[] { new TouchPoint(5, finger + new Vector2(180, 110)), new TouchPoint(6, finger + new Vector2(40, 0)) });
        rig.Frames();
        Assert.Same(mode.controllerLeft.dragger, mode.controllerLeft.AimSource);
        Assert.Same(mode.controllerRight.dragger, mode.controllerRight.AimSource);
        Assert.Equal(1, scene.touches.ActiveFingers);
        rig.Host.Input.SetTouches(new[] { new TouchPoint(6, finger + new Vector2(40, 0)) });
        rig.Host.Input.PushUp(mouse + new Vector2(-180, 110));
        rig.Frames(2);
        Assert.Single(rig.Arrows(), a => a.shooter == mode.controllerLeft.archer);
        Assert.Equal(2, rig.Arrows().Count(a => a.shooter == mode.controllerRight.archer));
        Assert.Null(mode.controllerRight.AimSource);
        Assert.Equal(0, scene.touches.ActiveFingers);
    }
}
