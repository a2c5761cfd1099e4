/*
 * Sizes a line renderer to the transform list once in Start, then copies their positions into its
 * points each frame.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>Joins a list of transforms with a line, updated every frame.</summary>
public sealed class LineShow : Component, IUpdate
{
    public Transform[] tfToShow = Array.Empty<Transform>();
    public LineRenderer lr = null!;

    protected override void Start()
    {
        lr ??= GetComponent<LineRenderer>()!;
        if (lr != null) lr.PositionCount = tfToShow.Length;
    }

    public void Update()
    {
        if (lr == null) return;
        // Start alone sets the count here, so transforms in a longer array assigned later get no
        // point; null entries are skipped.
        for (int i = 0; i < tfToShow.Length && i < lr.PositionCount; i++)
            if (tfToShow[i] != null) lr.SetPosition(i, tfToShow[i].Position);
    }
}
