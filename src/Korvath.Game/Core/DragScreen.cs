using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;

namespace Korvath.Game.Core;

/// <summary>
/// A screen-covering input area turning pointer events into drag start, drag and end (screen
/// pixels, z = 0). A second press during a drag does not start another. The area is found by
/// the pointer through <see cref="DragArea"/> (lowest priority, so buttons above it win); the
/// extra fingers of a touch screen reach it through <see cref="Press"/>, <see cref="Move"/> and
/// <see cref="Lift"/>, the same calls the pointer's callbacks make.
/// </summary>
public sealed class DragScreen : Component
{
    public Vector3 startDrag;
    public Vector3 endDrag;
    public bool dragging;

    public event Action<Vector3>? onDragStart;
    public event Action<Vector3>? onDragging;
    public event Action? onDragEnd;
    /// <summary>Raised when a drag is dropped without a release (the area was hidden mid-drag).</summary>
    public event Action? onDragCancel;

    /// <summary>Who holds the running drag: <see cref="Pointer"/> or a finger's token.</summary>
    private object? holder;

    /// <summary>The token of the pointer's own drags.</summary>
    public static readonly object Pointer = new();

    protected override void OnPointerDrag(PointerEvent e) => Move(Pointer, e.Position);

    protected override void OnPointerDown(PointerEvent e) => Press(Pointer, e.Position);

    protected override void OnPointerUp(PointerEvent e) => Lift(Pointer);

    /// <summary>
    /// The pointer or a finger (<paramref name="by"/>) goes down at <paramref name="screen"/>. Ignored
    /// (false) while a drag is running: until it ends, only its holder moves or lifts it.
    /// </summary>
    public bool Press(object by, Vector2 screen)
    {
        if (dragging) return false;
        dragging = true;
        holder = by;
        startDrag = new Vector3(screen.X, screen.Y, 0);
        onDragStart?.Invoke(startDrag);
        return true;
    }

    /// <summary>The drag of <paramref name="by"/> moves to <paramref name="screen"/>.</summary>
    public void Move(object by, Vector2 screen)
    {
        if (!dragging || !ReferenceEquals(holder, by)) return;
        endDrag = new Vector3(screen.X, screen.Y, 0);
        onDragging?.Invoke(endDrag);
    }

    /// <summary>The pointer or finger <paramref name="by"/> is lifted: its drag ends (and throws, if it aimed).</summary>
    public void Lift(object by)
    {
        if (!dragging || !ReferenceEquals(holder, by)) return;
        dragging = false;
        holder = null;
        onDragEnd?.Invoke();
    }

    /// <summary>
    /// A hidden area never hears the release of a press it took; it drops that drag (ending the
    /// line without a throw, as the fighter may be gone) so the next press starts a fresh one.
    /// </summary>
    protected override void OnDisable()
    {
        if (!dragging) return;
        dragging = false;
        holder = null;
        onDragCancel?.Invoke();
    }
}

/// <summary>
/// Makes one object take every press that nothing above it takes: the play area behind the
/// in-game buttons. Registered with the host's pointer input while live.
/// </summary>
public sealed class DragArea : Component, IPointerRaycaster
{
    public int Priority { get; set; } = -100;

    /// <summary>When set, only presses inside this screen rectangle (pixels) are taken.</summary>
    public Func<Vector2, bool>? Contains;

    protected override void OnEnable() => Host.Input.AddRaycaster(this);
    protected override void OnDisable() => Host.Input.RemoveRaycaster(this);

    public GameObject? Raycast(Vector2 screenPoint) => Contains == null || Contains(screenPoint) ? GameObject : null;
}
