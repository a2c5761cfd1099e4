using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Game.Core;

/// <summary>
/// Candidate spawn points on both halves of the arena, laid out from the screen size when the
/// grid object wakes: columns from three cells off the centre line to the screen edge, rows
/// keeping two cells free at the top and bottom, mirrored about both axes.
/// <see cref="GetNextSpawnPoint"/> picks a random free one for a new fighter.
/// </summary>
public sealed class SpawnGrid : Component
{
    public Vector2 ScreenSize;
    public List<Vector3> LeftSpawn = new();
    public List<Vector3> RightSpawn = new();
    public bool gridCreated;
    public float gridSize = 7f;
    public float bestY;

    private readonly List<Vector3> preferred = new();
    private readonly List<Vector3> fallback = new();

    protected override void Awake()
    {
        if (!gridCreated) CreateGrid(GameUtils.GetScreenWorldSize());
    }

    /// <summary>Builds the candidate lists and <see cref="bestY"/> anew for a screen of half-size <paramref name="screenSize"/>.</summary>
    public void CreateGrid(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        LeftSpawn.Clear();
        RightSpawn.Clear();
        bestY = 0f;
        float w = screenSize.X, h = screenSize.Y;
        int nx = (int)(w / gridSize);
        int ny = (int)(h / gridSize);
        if (nx >= 4)
        {
            for (int i = 3; i < nx; i++)
            {
                for (int j = 0; j < ny; j++)
                {
                    float y = gridSize * j, x = gridSize * i;
                    if (y > bestY) bestY = y;
                    if (x < w && y < h - 2f * gridSize)
                    {
                        RightSpawn.Add(new Vector3(x, y, 0));
                        LeftSpawn.Add(new Vector3(-x, y, 0));
                        if (j > 0)
                        {
                            RightSpawn.Add(new Vector3(x, -y, 0));
                            LeftSpawn.Add(new Vector3(-x, -y, 0));
                        }
                    }
                }
            }
        }
        gridCreated = true;
    }

    /// <summary>
    /// A free point of the left or right half. Preferred points lie inside <paramref name="boxed"/>
    /// (a zero component is no limit), two cells from every fighter in <paramref name="existPoints"/>
    /// and outside their column bands; otherwise a fallback point is used: any candidate, in the box
    /// or not, at least one cell from every fighter, so a crowded half never stacks two fighters on
    /// one point. A half without any such candidate logs the fault and returns the half's middle at
    /// a safe distance from the centre.
    /// </summary>
    public Vector3 GetNextSpawnPoint(IReadOnlyList<Vector3> existPoints, bool left, Vector2 boxed)
    {
        preferred.Clear();
        fallback.Clear();
        var candidates = left ? LeftSpawn : RightSpawn;
        foreach (var c in candidates)
        {
            bool outsideBox = (boxed.X > 0 && MathF.Abs(c.X) > boxed.X) || (boxed.Y > 0 && MathF.Abs(c.Y) > boxed.Y);
            bool clear = true, blocked = outsideBox;
            // Every fighter counts for the fallback's distance, also those after the first that blocks.
            foreach (var e in existPoints)
            {
                float d = Vector2.Distance(new Vector2(e.X, e.Y), new Vector2(c.X, c.Y));
                if (d < gridSize) clear = false;
                if (d < 2f * gridSize || MathF.Abs(e.X - c.X) < gridSize) blocked = true;
                if (blocked && !clear) break;
            }
            if (!blocked) preferred.Add(c);
            if (clear) fallback.Add(c);
        }
        var pickFrom = preferred.Count > 0 ? preferred : fallback;
        Vector3 p;
        if (pickFrom.Count == 0)
        {
            // An empty choice would be an index fault; a fighter must still appear somewhere sane.
            Log.Warning($"Spawn grid has no free point on the {(left ? "left" : "right")} half; using the half's middle");
            p = new Vector3((left ? -1f : 1f) * MathF.Max(ScreenSize.X * 0.5f, gridSize * 3f), 0, 0);
        }
        else p = pickFrom[Random.Range(0, pickFrom.Count)];
        float j = gridSize / 25f;
        return new Vector3(p.X + Random.Range(-j, j), p.Y + Random.Range(-j, j), p.Z);
    }
}
