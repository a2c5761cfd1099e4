using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the host's pointer and key events once per frame:
/// the left button is the finger (window pixels, y down), Esc and the mouse's back button are the platform's back action
/// (the host raises Back for it), and the keys the game knows are both pushed when they go down
/// and reported as held while down. Also reports focus changes as the application going to the
/// background and back, and keeps the host's screen size in step with the window.
/// <para>
/// raylib keeps only the last state of each mouse button per input poll (once a frame), so a
/// press and release that both fall between two polls (a quick tap, a touchpad's tap-to-click, a
/// synthetic click) show neither. Where the X server's own count of releases is at hand
/// (<see cref="X11ButtonWatch"/>), such a click is recovered: a press and a release at the
/// pointer, in the frame that followed it.
/// </para>
/// <para>
/// A touch screen's first finger drives the pointer (raylib reports it as the mouse); the other
/// fingers are handed to the host as extra touch points (<see cref="TouchSplit"/>). Every
/// gamepad raylib sees is reported with its sticks (y up), triggers (0..1) and buttons.
/// </para>
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key game)[] KeyMap = BuildKeyMap();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool? focused;
    private readonly X11ButtonWatch? buttons;
    private long releasesSeen;
    private readonly TouchSplit touchSplit = new();
    private readonly List<TouchPoint> allTouches = new();
    private readonly List<TouchPoint> extraTouches = new();
    private bool pointerFingerLifted;

    /// <param name="buttons">The server's own count of button releases, to recover clicks too quick for raylib (null: raylib alone).</param>
    public RaylibInput(X11ButtonWatch? buttons = null)
    {
        this.buttons = buttons;
    }

    /// <summary>True when F11 or Alt+Enter was pressed this frame (the window toggles fullscreen).</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Poll(GameHost host)
    {
        host.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        PollFocus(host);
        PollTouches(host.Input);
        PollMouse(host.Input);
        PollKeys(host.Input);
        PollGamepads(host.Input);
    }

    private void PollTouches(PointerInput input)
    {
        allTouches.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n; i++) allTouches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        if (touchSplit.Update(allTouches, Raylib.IsMouseButtonDown(MouseButton.Left), extraTouches))
        {
            // The pointer's own finger left while others stay down: raylib moves the mouse to the
            // next finger without a release. The lifted finger ends its press where it last was;
            // the mouse is not read again until every finger is up.
            input.PushUp(lastMouse);
            pointerFingerLifted = true;
        }
        if (pointerFingerLifted && n == 0 && !Raylib.IsMouseButtonDown(MouseButton.Left)) pointerFingerLifted = false;
        input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(extraTouches));
    }

    private static void PollGamepads(PointerInput input)
    {
        for (int i = 0; i < PointerInput.MaxGamepads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                input.SetGamepad(i, default);
                continue;
            }
            var buttons = GamepadButtons.None;
            foreach (var (raylib, game) in PadMap)
                if (Raylib.IsGamepadButtonDown(i, raylib)) buttons |= game;
            // raylib's stick y grows downwards and its triggers rest at -1.
            var left = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            var right = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY));
            float lt = (Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            float rt = (Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            input.SetGamepad(i, new GamepadState(true, left, right, lt, rt, buttons));
        }
    }

    private static readonly (GamepadButton, GamepadButtons)[] PadMap =
    {
        (GamepadButton.RightFaceDown, GamepadButtons.South), (GamepadButton.RightFaceRight, GamepadButtons.East),
        (GamepadButton.RightFaceLeft, GamepadButtons.West), (GamepadButton.RightFaceUp, GamepadButtons.North),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp), (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft), (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder), (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.MiddleRight, GamepadButtons.Start), (GamepadButton.MiddleLeft, GamepadButtons.Back),
    };

    private void PollFocus(GameHost host)
    {
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // The first reading sets the baseline: a window started unfocused (a virtual display
        // without a window manager) is not a game sent to the background.
        if (focused == null)
        {
            focused = now;
            return;
        }
        if (now == focused) return;
        focused = now;
        host.SetApplicationPaused(!now);
    }

    private void PollMouse(PointerInput input)
    {
        if (pointerFingerLifted) return;
        var pos = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pos != lastMouse && !pressed) input.PushMove(pos);
        if (pressed) input.PushDown(pos);
        if (released) input.PushUp(pos);
        // The mouse's back button (the thumb button, X11 button 8, which raylib calls "side") is the back action, as Esc.
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back)) input.PushKey(Key.Escape);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.PushWheel(wheel);
        lastMouse = pos;
        if (released) releasesSeen++;
        if (buttons == null) return;

        buttons.Drain();
        // The server saw a click this poll did not show: it went down and up between two polls.
        // It was meant for the window only if the pointer is over it (not over another window or
        // the window's frame); otherwise it is only counted. While the button is held, a release
        // raylib has not read yet may already be counted here, so nothing is decided then.
        if (pressed || released || Raylib.IsMouseButtonDown(MouseButton.Left)) return;
        if (buttons.Releases <= releasesSeen) return;
        if (Raylib.IsCursorOnScreen())
        {
            input.PushDown(pos);
            input.PushUp(pos);
        }
        releasesSeen = buttons.Releases;
    }

    private void PollKeys(PointerInput input)
    {
        FullscreenToggleRequested = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)k;
            if (rk == KeyboardKey.F11 || (alt && (rk == KeyboardKey.Enter || rk == KeyboardKey.KpEnter)))
            {
                FullscreenToggleRequested = true;
                continue;
            }
            var game = ToGameKey(rk);
            if (game != Key.None) input.PushKey(game);
        }
        foreach (var (raylib, game) in KeyMap) input.SetKeyHeld(game, Raylib.IsKeyDown(raylib));
    }

    public static Key ToGameKey(KeyboardKey k)
    {
        foreach (var (raylib, game) in KeyMap)
            if (raylib == k) return game;
        return k == KeyboardKey.KpEnter ? Key.Enter : Key.None;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
            (KeyboardKey.F5, Key.F5), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        return list.ToArray();
    }
}
