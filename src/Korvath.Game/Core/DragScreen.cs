using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;

namespace Korvath.Game.Core;

/// <summary>
/// A screen-covering input area turning pointer events into drag start, drag and end (screen
/// pixels, z = 0). A second press during a drag does not start another. The area is found by
/// the pointer through <see cref="DragArea"/> (lowest priority, so buttons above it win).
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

    protected override void OnPointerDrag(PointerEvent e)
    {
        endDrag = new Vector3(e.Position.X, e.Position.Y, 0);
        onDragging?.Invoke(endDrag);
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        if (dragging) return;
        dragging = true;
        startDrag = new Vector3(e.Position.X, e.Position.Y, 0);
        onDragStart?.Invoke(startDrag);
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        dragging = false;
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
