using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Visuals;

/// <summary>
/// A fading ribbon behind a moving object: points older than <see cref="Time"/> seconds of scaled
/// time fall off, so a paused game freezes its trails and slow motion stretches them.
/// <para>
/// After the frame's movement (late update) the object's world position is recorded when it has
/// moved at least <see cref="MinVertexDistance"/> from the last recorded point. While
/// <see cref="Emitting"/> the ribbon is drawn from the object's current position through the recorded
/// points; when emitting stops the recorded points stay and age out. Width and colour run from
/// <see cref="StartWidth"/>/<see cref="StartColor"/> at the object to <see cref="EndWidth"/>/<see cref="EndColor"/>
/// at points <see cref="Time"/> old, by age, tinted by the renderer's colour.
/// </para>
/// <para>
/// The points live in a ring of <see cref="Capacity"/> entries made once; when it is full the oldest
/// point is dropped. Enabling the renderer starts a fresh trail, so a reused projectile never
/// draws a streak from where it was last.
/// </para>
/// </summary>
public sealed class TrailRenderer : Renderer, ILateUpdate
{
    [KeepOnReuse] private Vector3[] positions = Array.Empty<Vector3>();
    [KeepOnReuse] private double[] times = Array.Empty<double>();
    [KeepOnReuse] private Vector2[] scratch = Array.Empty<Vector2>();
    private int head;   // index of the newest point
    private int count;

    public new float Time = 0.3f;
    public float StartWidth = 0.3f, EndWidth;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0);
    public bool Emitting = true;
    public float MinVertexDistance = 0.1f;

    /// <summary>Most points kept; read when the ring is first made (before the first frame).</summary>
    public int Capacity = 64;

    /// <summary>Recorded points (the live head at the object is not one of them).</summary>
    public int PointCount => count;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    /// <summary>Removes every recorded point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
    }

    public void LateUpdate()
    {
        EnsureRing();
        double now = Host.Time.TimeAsDouble;
        Trim(now);
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0)
        {
            var last = positions[head];
            float min = MinVertexDistance > 0 ? MinVertexDistance : 0f;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), new Vector2(last.X, last.Y)) < min * min) return;
        }
        Push(p, now);
    }

    /// <summary>Records a point now, whatever the distance (a teleport the trail should follow).</summary>
    public void AddPosition(Vector3 p)
    {
        EnsureRing();
        Push(p, Host.Time.TimeAsDouble);
    }

    internal override void PrepareForPool() => EnsureRing();

    private void EnsureRing()
    {
        if (positions.Length > 0) return;
        int cap = Math.Max(2, Capacity);
        positions = new Vector3[cap];
        times = new double[cap];
        scratch = new Vector2[cap + 1];
    }

    private void Push(Vector3 p, double now)
    {
        head = count == 0 ? 0 : (head + 1) % positions.Length;
        positions[head] = p;
        times[head] = now;
        if (count < positions.Length) count++;
    }

    /// <summary>Drops points older than <see cref="Time"/>; the oldest sits count−1 places behind the head.</summary>
    private void Trim(double now)
    {
        float life = Time > 0 ? Time : 0f;
        while (count > 0)
        {
            int oldest = (head - count + 1 + positions.Length) % positions.Length;
            if (now - times[oldest] <= life) break;
            count--;
        }
    }

    /// <summary>Copies the recorded points, newest first, into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPoints(Span<Vector3> into)
    {
        int n = Math.Min(count, into.Length);
        for (int i = 0; i < n; i++) into[i] = positions[(head - i + positions.Length) % positions.Length];
        return n;
    }

    public override void Draw(IDraw draw)
    {
        if (count == 0 || Color.A <= 0f) return;
        double now = Host.Time.TimeAsDouble;
        float life = Time > 1e-6f ? Time : 1e-6f;
        int n = 0;
        var ages = (Span<float>)stackalloc float[Math.Min(scratch.Length, 256)];
        if (Emitting)
        {
            var p = Transform.Position;
            scratch[n] = new Vector2(p.X, p.Y);
            ages[n] = 0f;
            n++;
        }
        for (int i = 0; i < count && n < ages.Length; i++)
        {
            int k = (head - i + positions.Length) % positions.Length;
            scratch[n] = new Vector2(positions[k].X, positions[k].Y);
            ages[n] = (float)((now - times[k]) / life);
            n++;
        }
        for (int i = 1; i < n; i++)
        {
            float t = Mathx.Clamp01((ages[i - 1] + ages[i]) * 0.5f);
            float w = Mathx.LerpUnclamped(StartWidth, EndWidth, t);
            if (w <= 0f) continue;
            if (scratch[i - 1] == scratch[i]) continue;
            draw.Line(scratch[i - 1], scratch[i], w, Color.Lerp(StartColor, EndColor, t) * Color);
        }
    }
}
