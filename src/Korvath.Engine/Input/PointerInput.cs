using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.Input;

public enum PointerPhase { Down, Drag, Up }

/// <summary>
/// One pointer event, delivered to the components of the object that was hit at pointer down.
/// The event object is reused: read it inside the callback, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    public PointerPhase Phase { get; internal set; }

    /// <summary>Screen position in window pixels, origin top left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press started, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>True once the press moved farther than the click slop (an up then is not a click).</summary>
    public bool Dragged { get; internal set; }
}

/// <summary>Finds what lies under a screen point. Higher <see cref="Priority"/> asks first (the UI above the world).</summary>
public interface IPointerRaycaster
{
    int Priority { get; }
    GameObject? Raycast(Vector2 screenPoint);
}

/// <summary>Keys the game listens to; the desktop maps the keyboard onto them.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, F1, F2, F3, F4, F5, F11, F12,
    Left, Right, Up, Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, RightShift,
}

/// <summary>
/// The single pointer (the mouse is the finger), the keyboard, the extra fingers of a touch
/// screen and the gamepads. The window, or a test, pushes raw events and states; the host
/// dispatches them at the start of each frame's update, before <see cref="IUpdate"/>. A press
/// goes to the topmost object under it, and its drags and release follow that same object
/// wherever the pointer goes. Extra fingers and gamepads are states the game reads
/// (<see cref="Touches"/>, <see cref="Gamepad"/>); nothing is dispatched for them.
/// </summary>
public sealed class PointerInput
{
    private readonly List<IPointerRaycaster> raycasters = new();
    private readonly Queue<(PointerPhase phase, Vector2 pos)> pending = new();
    private readonly HashSet<Key> keysThisFrame = new();
    private readonly Queue<Key> pendingKeys = new();
    private readonly HashSet<Key> held = new();
    private readonly PointerEvent evt = new();
    private readonly List<TouchPoint> pendingTouches = new();
    private readonly List<TouchPoint> touches = new();
    private readonly GamepadState[] pendingPads = new GamepadState[MaxGamepads];
    private readonly GamepadState[] pads = new GamepadState[MaxGamepads];
    private readonly List<Component> scratch = new();
    private GameObject? captured;
    private GameObject? restingOver;
    private Vector2 last;

    /// <summary>Distance in window pixels a press may move and still count as a click.</summary>
    public float ClickSlop { get; set; } = 12f;

    public Vector2 Position { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>
    /// The object under the pointer after the last dispatch. The components of the object under a
    /// pointer that holds no press hear <see cref="Component.OnPointerHover"/> when that changes.
    /// </summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The object holding the current press, if any.</summary>
    public GameObject? Captured => captured;

    /// <summary>
    /// The platform's back action (Esc on the desktop). Only the UI toolkit's back rule listens
    /// (<see cref="UI.UIBack"/>): screens and dialogs plug into the rule, never into this event.
    /// </summary>
    internal event Action? Back;

    public void AddRaycaster(IPointerRaycaster r)
    {
        raycasters.Add(r);
        raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void RemoveRaycaster(IPointerRaycaster r) => raycasters.Remove(r);

    public void PushDown(Vector2 screen) => pending.Enqueue((PointerPhase.Down, screen));
    public void PushMove(Vector2 screen) => pending.Enqueue((PointerPhase.Drag, screen));
    public void PushUp(Vector2 screen) => pending.Enqueue((PointerPhase.Up, screen));

    /// <summary>Mouse-wheel notches turned since the last frame (positive away from the user, "scroll up").</summary>
    public void PushWheel(float notches) => pendingWheel += notches;

    /// <summary>Wheel notches of this frame, at <see cref="Position"/>; the scroll view under the pointer takes them.</summary>
    public float Wheel { get; private set; }

    private float pendingWheel;

    /// <summary>A key went down this frame.</summary>
    public void PushKey(Key key) => pendingKeys.Enqueue(key);

    public void SetKeyHeld(Key key, bool down)
    {
        if (down) held.Add(key); else held.Remove(key);
    }

    /// <summary>Gamepads the input keeps a state for (indices 0 to 3).</summary>
    public const int MaxGamepads = 4;

    /// <summary>
    /// The fingers on a touch screen beyond the one that drives the pointer, as the window last
    /// reported them (replacing the previous report). A finger keeps its id while it stays down.
    /// </summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        pendingTouches.Clear();
        foreach (var p in points)
            if (float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y)) pendingTouches.Add(p);
    }

    /// <summary>The extra fingers down this frame (see <see cref="SetTouches"/>); empty without a touch screen.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>The state of gamepad <paramref name="index"/> from this frame on; an index out of range is ignored.</summary>
    public void SetGamepad(int index, in GamepadState state)
    {
        if ((uint)index < MaxGamepads) pendingPads[index] = state.Sanitized();
    }

    /// <summary>Gamepad <paramref name="index"/> this frame; a pad never reported (or out of range) reads as not connected.</summary>
    public GamepadState Gamepad(int index) => (uint)index < MaxGamepads ? pads[index] : default;

    /// <summary>True during the frame in which <paramref name="key"/> went down.</summary>
    public bool WasPressed(Key key) => keysThisFrame.Contains(key);
    public bool IsHeld(Key key) => held.Contains(key);

    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = 0; i < raycasters.Count; i++)
        {
            var hit = raycasters[i].Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    internal void Dispatch()
    {
        keysThisFrame.Clear();
        touches.Clear();
        touches.AddRange(pendingTouches);
        Array.Copy(pendingPads, pads, MaxGamepads);
        Wheel = float.IsFinite(pendingWheel) ? pendingWheel : 0f;
        pendingWheel = 0f;
        while (pendingKeys.Count > 0)
        {
            var k = pendingKeys.Dequeue();
            keysThisFrame.Add(k);
            if (k == Key.Escape) Back?.Invoke();
        }
        while (pending.Count > 0)
        {
            var (phase, pos) = pending.Dequeue();
            Position = pos;
            switch (phase)
            {
                case PointerPhase.Down:
                    if (IsPressed) break;
                    IsPressed = true;
                    captured = Raycast(pos);
                    evt.PressPosition = pos;
                    evt.Dragged = false;
                    last = pos;
                    Send(PointerPhase.Down, pos);
                    break;
                case PointerPhase.Drag:
                    if (!IsPressed) break;
                    if (pos == last) break;
                    if (Vector2.Distance(pos, evt.PressPosition) > ClickSlop) evt.Dragged = true;
                    Send(PointerPhase.Drag, pos);
                    last = pos;
                    break;
                case PointerPhase.Up:
                    if (!IsPressed) break;
                    if (Vector2.Distance(pos, evt.PressPosition) > ClickSlop) evt.Dragged = true;
                    Send(PointerPhase.Up, pos);
                    IsPressed = false;
                    captured = null;
                    break;
            }
        }
        Hovered = Raycast(Position);
        // Hover looks belong to the object under a pointer that holds no press; only a change is told.
        var resting = IsPressed ? null : Hovered;
        if (resting == restingOver) return;
        var left = restingOver;
        restingOver = resting;
        if (left != null && !left.IsDestroyed) Deliver(left, Callback.HoverOff);
        if (resting != null) Deliver(resting, Callback.HoverOn);
    }

    private void Send(PointerPhase phase, Vector2 pos)
    {
        evt.Phase = phase;
        evt.Delta = pos - last;
        evt.Position = pos;
        evt.Target = captured;
        if (captured == null || captured.IsDestroyed) return;
        Deliver(captured, (Callback)phase);
    }

    /// <summary>The pointer callbacks of a component; the first three follow <see cref="PointerPhase"/>.</summary>
    private enum Callback { Down, Drag, Up, HoverOn, HoverOff }

    private static readonly string[] CallbackNames = { "OnPointerDown", "OnPointerDrag", "OnPointerUp", "OnPointerHover", "OnPointerHover" };

    private void Deliver(GameObject target, Callback what)
    {
        scratch.Clear();
        // Indexed: the list's interface enumerator would be boxed on every pointer event.
        var components = target.Components;
        for (int i = 0; i < components.Count; i++) scratch.Add(components[i]);
        foreach (var c in scratch)
        {
            if (!c.IsLive) continue;
            try
            {
                switch (what)
                {
                    case Callback.Down: c.OnPointerDown(evt); break;
                    case Callback.Drag: c.OnPointerDrag(evt); break;
                    case Callback.Up: c.OnPointerUp(evt); break;
                    default: c.OnPointerHover(what == Callback.HoverOn); break;
                }
            }
            catch (Exception ex)
            {
                CallbackGuard.Report(c, CallbackNames[(int)what], ex);
            }
        }
    }

    internal void Reset()
    {
        pending.Clear();
        pendingTouches.Clear();
        touches.Clear();
        pendingWheel = 0f;
        Wheel = 0f;
        IsPressed = false;
        captured = null;
        Hovered = null;
        restingOver = null;
    }
}
