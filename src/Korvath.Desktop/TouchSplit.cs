using Korvath.Engine.Input;

namespace Korvath.Desktop;

/// <summary>
/// Splits a touch screen's fingers into the one that drives the pointer and the extra ones.
/// The pointer's finger is the first finger down when the pointer was pressed; it keeps that role
/// until it lifts, whatever index the window gives it meanwhile. Every other finger is an extra
/// touch point. When the pointer's finger lifts while others stay down, the window keeps the
/// pointer pressed and moves it to another finger; <see cref="Update"/> reports that moment once,
/// and from then on until every finger is up all fingers are extra ones.
/// </summary>
public sealed class TouchSplit
{
    private int? pointerFinger;
    private bool orphaned;

    /// <summary>
    /// Reads one frame: <paramref name="all"/> are the fingers down, in the window's order (the
    /// first one drives the pointer), and
    /// <paramref name="pointerPressed"/> whether the pointer is held. Fills <paramref name="extra"/>
    /// with the fingers other than the pointer's and returns true in the frame the pointer's finger
    /// lifted while others remained.
    /// </summary>
    public bool Update(IReadOnlyList<TouchPoint> all, bool pointerPressed, List<TouchPoint> extra)
    {
        extra.Clear();
        if (all.Count == 0)
        {
            pointerFinger = null;
            orphaned = false;
            return false;
        }
        bool lifted = false;
        if (!orphaned)
        {
            if (pointerFinger is int id && !Contains(all, id))
            {
                lifted = pointerPressed;
                orphaned = pointerPressed;
                pointerFinger = null;
            }
            // The window drives the pointer with its first finger.
            if (!orphaned && pointerFinger == null) pointerFinger = all[0].Id;
        }
        foreach (var t in all)
            if (orphaned || t.Id != pointerFinger) extra.Add(t);
        return lifted;
    }

    private static bool Contains(IReadOnlyList<TouchPoint> all, int id)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].Id == id) return true;
        return false;
    }
}
