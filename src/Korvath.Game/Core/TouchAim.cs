using Korvath.Engine.Core;
using Korvath.Engine.Input;

namespace Korvath.Game.Core;

/// <summary>
/// Gives each side of a split screen its own finger on a touch screen. The pointer (the first
/// finger) already reaches the drag area of the half it pressed; every extra finger the window
/// reports (<see cref="PointerInput.Touches"/>) goes to the drag area of the half it went down on,
/// through the same calls the pointer makes, unless that side is already dragging (a second
/// finger on one side is ignored, as for the pointer). A finger keeps its side until it lifts.
/// <para>Lifecycle: one <see cref="IUpdate"/> per frame, after the input of the frame. Disabled,
/// it forgets its fingers: the drag areas drop their drags themselves when they are hidden.</para>
/// </summary>
public sealed class TouchAim : Component, IUpdate
{
    public DragScreen left = null!;
    public DragScreen right = null!;

    /// <summary>Each finger down with the drag area it drives (null: it came down on a busy side and is ignored until it lifts).</summary>
    private readonly Dictionary<int, Finger> fingers = new();
    private readonly List<int> gone = new();

    private sealed class Finger
    {
        public DragScreen? Area;
    }

    /// <summary>Extra fingers driving a side now.</summary>
    public int ActiveFingers
    {
        get
        {
            int n = 0;
            foreach (var f in fingers.Values) if (f.Area != null) n++;
            return n;
        }
    }

    public void Update()
    {
        var touches = Host.Input.Touches;
        gone.Clear();
        foreach (var (id, _) in fingers)
            if (!Has(touches, id)) gone.Add(id);
        foreach (var id in gone)
        {
            var f = fingers[id];
            fingers.Remove(id);
            if (f.Area != null && !f.Area.IsDestroyed) f.Area.Lift(f);
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (fingers.TryGetValue(t.Id, out var known))
            {
                if (known.Area != null && !known.Area.IsDestroyed) known.Area.Move(known, t.Position);
                continue;
            }
            var f = new Finger();
            fingers[t.Id] = f;
            var side = t.Position.X < Host.Screen.Width * 0.5f ? left : right;
            if (side == null || side.IsDestroyed || !side.IsLive) continue;
            if (side.Press(f, t.Position)) f.Area = side;
        }
    }

    protected override void OnDisable() => fingers.Clear();

    private static bool Has(IReadOnlyList<TouchPoint> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) return true;
        return false;
    }
}
