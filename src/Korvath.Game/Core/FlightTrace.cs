using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

/// <summary>
/// A faint line along the real flight of the player's last throw, so the next aim can be judged
/// against where the last one went. Every projectile of one throw (the weapon's several shoot
/// points and its repeats) is recorded at each physics step from its launch until it sticks, is
/// blocked or leaves the arena; the trace of a throw stays through the next aim and gives way
/// when the next throw leaves the weapon. Skill projectiles are not traced. The profile's
/// <see cref="PlayerData.FlightTrace"/> setting, read as each throw leaves, turns the trace off.
/// <para>Every buffer is made once (<see cref="MaxTracks"/> tracks of <see cref="MaxPoints"/>
/// points): recording and drawing allocate nothing, and a projectile is only held while it flies,
/// so a projectile taken back into a pool and thrown again is never mistaken for the old flight.</para>
/// Lifecycle: each physics step (and at Start) it follows the controller's fighter to its weapon's
/// throws, and records the projectiles in flight; drawn with the world, behind the projectiles.
/// </summary>
public sealed class FlightTrace : Renderer, IFixedUpdate
{
    /// <summary>Projectiles one throw can trace: three shoot points thrown three times, and room to spare.</summary>
    public const int MaxTracks = 12;

    /// <summary>Points per projectile: four seconds of physics steps.</summary>
    public const int MaxPoints = 240;

    /// <summary>Points closer than this to the last one are not kept (a projectile at rest in the air).</summary>
    public const float MinStep = 0.05f;

    public PlayerController controller = null!;

    public float Width = 0.2f;
    public Color LineColor = new(1f, 1f, 1f, 0.3f);
    public Color DotColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>A time mark every this many points (0.1 s at the physics step).</summary>
    public int DotEvery = 6;

    private readonly Vector2[][] points = new Vector2[MaxTracks][];
    private readonly int[] counts = new int[MaxTracks];
    private readonly Arrow?[] flying = new Arrow?[MaxTracks];
    private readonly float[] flownFor = new float[MaxTracks];
    private int tracks;
    private bool tracing = true;
    private Bow? watched;
    private Action<Arrow, bool>? onThrow;

    public FlightTrace()
    {
        for (int i = 0; i < MaxTracks; i++) points[i] = new Vector2[MaxPoints];
    }

    /// <summary>Projectiles of the last throw with a trace.</summary>
    public int TrackCount => tracks;

    /// <summary>The recorded flight of projectile <paramref name="track"/> of the last throw (world units, launch first).</summary>
    public ReadOnlySpan<Vector2> Track(int track) => (uint)track < (uint)tracks ? points[track].AsSpan(0, counts[track]) : ReadOnlySpan<Vector2>.Empty;

    /// <summary>True while a projectile of the last throw is still in flight.</summary>
    public bool Recording
    {
        get
        {
            for (int i = 0; i < tracks; i++) if (flying[i] != null) return true;
            return false;
        }
    }

    protected override void Start() => Follow();

    protected override void OnDestroy() => Watch(null);

    /// <summary>Drops the trace (a new round, or the setting switched off).</summary>
    public void Clear()
    {
        for (int i = 0; i < MaxTracks; i++)
        {
            counts[i] = 0;
            flying[i] = null;
        }
        tracks = 0;
    }

    public void FixedUpdate()
    {
        Follow();
        for (int i = 0; i < tracks; i++)
        {
            var a = flying[i];
            if (a == null) continue;
            if (a.IsDestroyed || a.aliveTime < flownFor[i])
            {
                flying[i] = null;
                continue;
            }
            flownFor[i] = a.aliveTime;
            Add(i, a.Transform.Position);
            // A stuck or blocked projectile is done: its last point is where it stopped.
            if (!a.flying) flying[i] = null;
        }
    }

    /// <summary>Keeps the throw handler on the weapon of the controller's current fighter.</summary>
    private void Follow()
    {
        var archer = controller != null ? controller.archer : null;
        var bow = archer != null && !archer.IsDestroyed ? archer.holdingWeapon : null;
        if (bow != null && bow.IsDestroyed) bow = null;
        if (!ReferenceEquals(bow, watched)) Watch(bow);
    }

    private void Watch(Bow? bow)
    {
        onThrow ??= OnThrow;
        if (watched != null && !watched.IsDestroyed) watched.OnThrow -= onThrow;
        watched = bow;
        if (bow != null) bow.OnThrow += onThrow;
    }

    private void OnThrow(Arrow a, bool first)
    {
        if (first)
        {
            // A new throw: the last one's trace gives way (or the setting ends tracing). The
            // start-up warm-up duel traces without asking the profile, which it must leave alone.
            Clear();
            tracing = MatchWarmUp.Running || PlayerData.FlightTrace != 0;
        }
        if (!tracing) return;
        if (tracks >= MaxTracks) return;
        int i = tracks++;
        counts[i] = 0;
        flying[i] = a;
        flownFor[i] = a.aliveTime;
        Add(i, a.Transform.Position);
    }

    private void Add(int track, Vector3 p)
    {
        int n = counts[track];
        var pts = points[track];
        var q = new Vector2(p.X, p.Y);
        if (n > 0 && Vector2.DistanceSquared(pts[n - 1], q) < MinStep * MinStep) return;
        if (n >= MaxPoints)
        {
            flying[track] = null;
            return;
        }
        pts[n] = q;
        counts[track] = n + 1;
    }

    public override void Draw(IDraw draw)
    {
        if (tracks == 0 || Color.A <= 0f) return;
        var line = LineColor * Color;
        var dot = DotColor * Color;
        for (int i = 0; i < tracks; i++)
        {
            int n = counts[i];
            if (n < 2) continue;
            var pts = points[i];
            draw.Polyline(pts.AsSpan(0, n), Width, line);
            for (int k = DotEvery; k < n; k += DotEvery) draw.FillCircle(pts[k], Width * 0.9f, dot);
        }
    }
}
