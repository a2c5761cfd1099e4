using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Visuals;

/// <summary>
/// Where new particles start and which way they go. <see cref="Point"/> and <see cref="Circle"/> throw
/// all around (a circle from a random point of its disc, outwards); <see cref="Cone"/> and <see cref="Box"/>
/// throw within <see cref="ParticleSystem.ConeDirection"/> ± <see cref="ParticleSystem.ConeAngle"/>
/// (a cone from a segment of ±radius across its axis, a box from anywhere inside it).
/// </summary>
public enum EmitterShape { Point, Circle, Cone, Box }

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds after the cycle starts.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle; the renderer reads these.</summary>
public struct Particle
{
    /// <summary>In world space, or in the system's space when it simulates locally.</summary>
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age, Lifetime, Size, Rotation, AngularVelocity;
    public Color StartColor;

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float Life => Lifetime > 0 ? Mathx.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// An emitter: a burst of <see cref="Burst"/> particles when a cycle starts, any extra
/// <see cref="Bursts"/> later in the cycle, and <see cref="RateOverTime"/> particles a second while
/// the cycle of <see cref="Duration"/> seconds runs (again and again when <see cref="Looping"/>).
/// Each particle draws the sprite named <see cref="Sprite"/> (a round dot without one), or a streak
/// along its velocity when <see cref="Stretch"/> is above zero.
/// <para>
/// Particles live in a fixed pool of <see cref="MaxParticles"/>, made when the system first plays;
/// a full pool drops new particles, so a playing system never allocates. Simulation runs after the
/// frame's movement (late update) on scaled time, so a paused match freezes its effects and slow
/// motion slows them (<see cref="UnscaledTime"/> for effects on menus that play during a pause).
/// </para>
/// <para>
/// Random draws come from the system's own generator, seeded from the host's random source when the
/// system first needs it. The same match therefore shows the same effects, while the number of
/// particles a frame rate happens to spawn never shifts the match's own random draws.
/// </para>
/// Lifecycle: with <see cref="PlayOnAwake"/> the system (re)starts each time it is enabled.
/// <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> reach child systems too by default.
/// </summary>
public sealed class ParticleSystem : Renderer, ILateUpdate
{
    [ThreadStatic] private static List<ParticleSystem>? childScratch;

    [KeepOnReuse] private Particle[] pool = Array.Empty<Particle>();
    private int count;
    // The generator is kept by a reused system; it is seeded afresh from the host, as a new one would be.
    [KeepOnReuse] private Rng? rng;
    private bool seeded;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;

    public string? Sprite;
    public bool PlayOnAwake = true;
    public bool Looping;
    public float Duration = 1f;
    public int MaxParticles = 64;
    /// <summary>Particles thrown at the start of every cycle.</summary>
    public int Burst = 10;
    /// <summary>Further bursts within a cycle.</summary>
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    public float RateOverTime;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 3f;
    public float SizeMin = 0.3f, SizeMax = 0.6f;
    /// <summary>Size multiplier at birth and at death, blended linearly over the life.</summary>
    public float SizeOverLifeStart = 1f, SizeOverLifeEnd = 1f;
    public float RotationMin, RotationMax;
    /// <summary>Spin in degrees a second.</summary>
    public float AngularVelocityMin, AngularVelocityMax;
    /// <summary>Multiplier of the world's gravity (0, −9.81).</summary>
    public float Gravity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag;
    /// <summary>The start colour of each particle is a random blend between these two.</summary>
    public Color ColorA = Color.White, ColorB = Color.White;
    /// <summary>When not empty, each particle starts in one of these colours picked at random instead (confetti).</summary>
    public Color[] StartColors = Array.Empty<Color>();
    /// <summary>
    /// Without <see cref="ColorOverLife"/>: the colour blends from the start colour to
    /// <see cref="EndColor"/> (the start colour when unset), with the alpha going to the start alpha
    /// × <see cref="EndAlpha"/>. The default fades every particle out.
    /// </summary>
    public float EndAlpha;
    public Color? EndColor;
    /// <summary>When set, the start colour is multiplied by this ramp sampled at the particle's life fraction.</summary>
    public Gradient? ColorOverLife;
    public EmitterShape Shape = EmitterShape.Circle;
    public float ShapeRadius = 0.5f;
    public Vector2 BoxSize = Vector2.One;
    /// <summary>Direction of a cone, degrees; spread is ± <see cref="ConeAngle"/>.</summary>
    public float ConeDirection = 90f, ConeAngle = 30f;
    /// <summary>True: particles stay where they were born when the object moves. False: they move with it.</summary>
    public bool WorldSpace = true;
    /// <summary>Seconds of velocity a streak particle's tail trails behind it; 0 draws sprites or dots.</summary>
    public float Stretch;
    public bool UnscaledTime;
    /// <summary>A looping system starts as if it had already run one cycle (a fire that is burning when it appears).</summary>
    public bool Prewarm;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a finished cycle's last particle dies.</summary>
    public bool IsPlaying => playing;
    /// <summary>True while the cycle throws new particles.</summary>
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);
    /// <summary>Particles the pool can hold without growing (tests read it to see the pool stays put).</summary>
    public int PoolCapacity => pool.Length;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && !playing) Play(false);
    }

    /// <summary>A hidden effect is over: showing its object again starts it afresh, never with stale particles.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop(clear: true, withChildren: false);
    }

    /// <summary>True while this system (and, by default, a child system) plays or still has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        var list = Children();
        try
        {
            foreach (var ps in list)
                if (ps != this && (ps.playing || ps.count > 0)) return true;
            return false;
        }
        finally { list.Clear(); }
    }

    /// <summary>Starts a cycle (its first burst at once); a system already playing carries on untouched.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static ps => ps.Play(false)); return; }
        if (playing) return;
        EnsurePool();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        StartCycle();
        if (Prewarm && Looping)
        {
            const float step = 1f / 30f;
            for (float t = 0f; t < Duration; t += step) Simulate(step);
        }
    }

    /// <summary>Stops throwing particles; the live ones play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        if (withChildren) { ForChildren(clear ? static ps => ps.Stop(true, false) : static ps => ps.Stop(false, false)); return; }
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle at once (playing systems keep playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static ps => ps.Clear(false)); return; }
        count = 0;
    }

    /// <summary>Throws <paramref name="count"/> particles now, playing or not (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && this.count < pool.Length; i++) Spawn();
    }

    public void LateUpdate()
    {
        var clock = Host.Time;
        Simulate(UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits what the cycle owes.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!emitting)
        {
            if (playing && count == 0) playing = false;
            return;
        }
        float duration = Duration > 0.01f ? Duration : 0.01f;
        float from = cycleTime;
        float to = cycleTime + dt;
        while (true)
        {
            float end = MathF.Min(to, duration);
            FireBursts(from, end);
            emitDebt += RateOverTime * (end - from);
            if (to < duration) { cycleTime = to; break; }
            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                break;
            }
            to -= duration;
            from = 0f;
            cycleTime = 0f;
            StartCycle();
            if (to <= 0f) break;
        }
        int n = (int)emitDebt;
        if (n > 0)
        {
            emitDebt -= n;
            Emit(n);
        }
        if (!emitting && count == 0) playing = false;
    }

    private void StartCycle()
    {
        if (Burst > 0) Emit(Burst);
        foreach (var b in Bursts)
            if (b.Time <= 0f && b.Count > 0) Emit(b.Count);
    }

    /// <summary>Bursts timed in (from, to]; those at 0 fire with the cycle start.</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var b in Bursts)
            if (b.Time > from && b.Time <= to && b.Time > 0f && b.Count > 0) Emit(b.Count);
    }

    private void Age(float dt)
    {
        if (count == 0) return;
        Vector2 g = Host.Physics.Gravity * Gravity;
        if (!WorldSpace && g != Vector2.Zero)
        {
            // Gravity pulls down in the world, whatever the object's turn, scale or mirror.
            var m = Transform.WorldMatrix;
            m.M31 = 0; m.M32 = 0;
            if (Matrix3x2.Invert(m, out var inv)) g = Vector2.TransformNormal(g, inv);
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[count - 1];
                count--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += new Vector3(p.Velocity * dt, 0f);
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    internal override void PrepareForPool()
    {
        if (pool.Length != Math.Max(0, MaxParticles)) pool = new Particle[Math.Max(0, MaxParticles)];
        rng ??= new Rng(0);
    }

    private void EnsurePool()
    {
        int cap = Math.Max(0, MaxParticles);
        if (pool.Length != cap)
        {
            var next = new Particle[cap];
            count = Math.Min(count, cap);
            Array.Copy(pool, next, count);
            pool = next;
        }
        if (!seeded)
        {
            int seed = Host.Random.Range(int.MinValue, int.MaxValue);
            if (rng == null) rng = new Rng(seed);
            else rng.Reseed(seed);
            seeded = true;
        }
    }

    private void Spawn()
    {
        var r = rng!;
        Vector2 local;
        float angle;
        switch (Shape)
        {
            case EmitterShape.Point:
                local = Vector2.Zero;
                angle = r.Range(0f, 360f);
                break;
            case EmitterShape.Circle:
            {
                angle = r.Range(0f, 360f);
                float d = ShapeRadius * MathF.Sqrt(r.Value);
                local = Mathx.Rotate(new Vector2(d, 0f), angle);
                break;
            }
            case EmitterShape.Cone:
                angle = ConeDirection + r.Range(-ConeAngle, ConeAngle);
                local = Mathx.Rotate(new Vector2(0f, r.Range(-ShapeRadius, ShapeRadius)), ConeDirection);
                break;
            default:
                angle = ConeDirection + r.Range(-ConeAngle, ConeAngle);
                local = new Vector2(r.Range(-BoxSize.X * 0.5f, BoxSize.X * 0.5f), r.Range(-BoxSize.Y * 0.5f, BoxSize.Y * 0.5f));
                break;
        }
        float speed = r.Range(SpeedMin, SpeedMax);
        Vector2 dir = Mathx.Rotate(Vector2.UnitX, angle);
        Vector3 pos;
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(new Vector3(local, 0f));
            dir = Mathx.Normalized(Transform.TransformDirection(new Vector3(dir, 0f)).XY());
        }
        else pos = new Vector3(local, 0f);

        ref var p = ref pool[count++];
        p.Position = pos;
        p.Velocity = dir * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, r.Range(LifetimeMin, LifetimeMax));
        p.Size = r.Range(SizeMin, SizeMax);
        p.Rotation = r.Range(RotationMin, RotationMax);
        p.AngularVelocity = r.Range(AngularVelocityMin, AngularVelocityMax);
        p.StartColor = StartColors.Length > 0 ? StartColors[r.Range(0, StartColors.Length)]
            : ColorA == ColorB ? ColorA : Color.Lerp(ColorA, ColorB, r.Value);
    }

    /// <summary>The colour a particle shows now, before the renderer's tint.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.Life;
        if (ColorOverLife != null) return p.StartColor * ColorOverLife.Evaluate(t);
        var end = (EndColor ?? p.StartColor).WithAlpha(p.StartColor.A * EndAlpha);
        return Color.Lerp(p.StartColor, end, t);
    }

    /// <summary>The size a particle shows now, in world units.</summary>
    public float SizeOf(in Particle p) => p.Size * Mathx.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, p.Life);

    public override void Draw(IDraw draw)
    {
        if (count == 0 || Color.A <= 0f) return;
        bool local = !WorldSpace;
        if (local) draw.PushTransform(Transform.WorldMatrix);
        try
        {
            for (int i = 0; i < count; i++)
            {
                ref readonly var p = ref pool[i];
                var c = ColorOf(p) * Color;
                if (c.A <= 0f) continue;
                float s = SizeOf(p);
                if (s <= 0f) continue;
                var at = new Vector2(p.Position.X, p.Position.Y);
                if (Stretch > 0f)
                {
                    var tail = at - p.Velocity * Stretch;
                    if (tail == at) draw.FillCircle(at, s * 0.5f, c);
                    else draw.Line(tail, at, s, c);
                }
                else if (string.IsNullOrEmpty(Sprite)) draw.FillCircle(at, s * 0.5f, c);
                else if (p.Rotation == 0f) Sprites.Paint(draw, Sprite, Rect.FromCenter(at, new Vector2(s, s)), c);
                else
                {
                    draw.PushTransform(Matrix3x2.CreateRotation(p.Rotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(at));
                    Sprites.Paint(draw, Sprite, Rect.FromCenter(Vector2.Zero, new Vector2(s, s)), c);
                    draw.PopTransform();
                }
            }
        }
        finally
        {
            if (local) draw.PopTransform();
        }
    }

    private List<ParticleSystem> Children()
    {
        var list = childScratch ??= new List<ParticleSystem>();
        list.Clear();
        GameObject.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Runs a child-free action on this system and every live system below it.</summary>
    private void ForChildren(Action<ParticleSystem> act)
    {
        var list = Children();
        try
        {
            if (!list.Contains(this)) act(this);
            foreach (var ps in list) act(ps);
        }
        finally { list.Clear(); }
    }
}
