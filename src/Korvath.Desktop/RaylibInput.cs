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
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key game)[] KeyMap = BuildKeyMap();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool? focused;
    private readonly X11ButtonWatch? buttons;
    private long releasesSeen;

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
        PollMouse(host.Input);
        PollKeys(host.Input);
    }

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
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        return list.ToArray();
    }
}
