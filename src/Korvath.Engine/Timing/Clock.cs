namespace Korvath.Engine.Timing;

/// <summary>
/// Game time. The host advances it once per frame by the frame's real duration; scaled time moves
/// by that duration times <see cref="TimeScale"/> (0 pauses the game). Physics runs in fixed steps
/// of <see cref="FixedDeltaTime"/> seconds of scaled time: as many per frame as the accumulated
/// scaled time needs, at most <see cref="MaxStepsPerFrame"/>, the rest dropped so a long frame
/// never snowballs. Nothing here reads the wall clock.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 1f / 60f;

    /// <summary>Multiplier of scaled time; 0 freezes scaled routines, tweens and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Length of one physics step in scaled seconds (1/60 by default, 1/120 for slow motion).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The longest frame taken into account, in real seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps per frame against the spiral of death.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started (the start of the current step inside a physics step).</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled seconds of completed physics steps.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time waiting for the next physics step.</summary>
    public double Accumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        FrameDeltaTime = realDelta * timeScale;
        TimeAsDouble += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one step from the accumulator if one is due.</summary>
    internal bool TryTakeStep(int stepsSoFar)
    {
        // Frame times arrive as floats: 0.1 s is six 1/60 s steps even though six float steps sum a hair above it.
        if (Accumulator + 1e-6 < fixedDeltaTime) return false;
        if (stepsSoFar >= MaxStepsPerFrame)
        {
            Accumulator %= fixedDeltaTime;
            return false;
        }
        Accumulator -= fixedDeltaTime;
        return true;
    }

    internal void EndStep()
    {
        FixedTime += fixedDeltaTime;
        FixedStepCount++;
    }
}
