using Korvath.Engine.Core;

namespace Korvath.Engine.Timing;

/// <summary>
/// What a routine may yield: <c>null</c> (resume next frame), <see cref="Wait.Seconds"/> (scaled
/// seconds), <see cref="Wait.RealSeconds"/> (unscaled), <see cref="Wait.FixedStep"/> (after the next
/// physics step), <see cref="Wait.Until"/>, another routine's enumerator (run it to its end first) or a
/// <see cref="Routine"/> handle (wait for it). Wait objects from <see cref="Wait"/> are pooled and
/// consumed by the runner: yield them at once and do not keep them.
/// </summary>
public static class Wait
{
    public static readonly object FixedStep = new FixedStepWait();
    public static object? Frame => null;

    public static object Seconds(float seconds) => WaitSeconds.Rent(seconds, false);
    public static object RealSeconds(float seconds) => WaitSeconds.Rent(seconds, true);
    public static object Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class FixedStepWait;

    internal sealed class WaitSeconds
    {
        [ThreadStatic] private static Stack<WaitSeconds>? pool;
        public float Duration;
        public bool Real;

        public static WaitSeconds Rent(float s, bool real)
        {
            var p = pool;
            var w = p is { Count: > 0 } ? p.Pop() : new WaitSeconds();
            w.Duration = s;
            w.Real = real;
            return w;
        }

        public void Return() => (pool ??= new Stack<WaitSeconds>()).Push(this);
    }

    internal sealed class WaitUntil(Func<bool> condition)
    {
        public readonly Func<bool> Condition = condition;
    }
}

/// <summary>
/// Handle of a started routine. <see cref="IsRunning"/> turns false when it ends or is stopped, and
/// stays false: the runner reuses a finished routine's record for later routines, and a handle
/// only ever speaks for the routine it was given for. A default handle is of no routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineState? State;
    internal readonly int Run;

    internal Routine(RoutineState state)
    {
        State = state;
        Run = state.Run;
    }

    public bool IsRunning => State != null && State.Run == Run && !State.Stopped;

    public bool Equals(Routine other) => State == other.State && Run == other.Run;

    public override bool Equals(object? obj) => obj is Routine r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(State, Run);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The runner's record of one routine; reused for another routine once this one has ended (<see cref="Run"/> tells them apart).</summary>
internal sealed class RoutineState
{
    // The running enumerator, and the ones waiting for a nested routine to end (made on first nesting).
    internal IEnumerator<object?>? Top;
    internal Stack<IEnumerator<object?>>? Outer;
    internal Component? Owner;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine Awaited;
    internal bool Stopped;
    internal bool Stepping;
    internal int Run;
}

internal enum WaitKind { Frame, ScaledTime, RealTime, FixedStep, Condition, Routine }

/// <summary>
/// Runs the timed routines of one host. Routines may start and stop routines (their own included)
/// from inside their steps; a routine started during a frame takes its first step at once and its
/// next one on the following frame. Stopping is immediate: a stopped routine never resumes, and
/// its enumerators are disposed innermost first, so <c>finally</c> and <c>using</c> blocks inside
/// routines run on a stop just as they do on a normal end. A routine stopped from inside its own
/// step (it stops itself or removes its owner) is disposed as soon as that step returns, never
/// while its own code is still on the stack. The records of ended routines are kept and reused,
/// so starting a routine allocates nothing of the runner's (the enumerator is the caller's; see
/// <see cref="PooledRoutine{T}"/> for one that is reused too).
/// </summary>
public sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly List<RoutineState> active = new(256);
    private readonly List<RoutineState> added = new(64);
    private readonly Stack<RoutineState> spare = new(256);
    private bool walking;

    /// <summary>Records made with the runner, so the routines of a busy moment (every fighter aiming, burning and falling at once) find theirs.</summary>
    private const int ReadyRecords = 64;

    internal RoutineRunner(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < ReadyRecords; i++) spare.Push(new RoutineState());
    }

    public int Count => active.Count + added.Count;

    /// <summary>Starts <paramref name="routine"/> owned by <paramref name="owner"/> (null: owned by nobody, never stopped by a removal).</summary>
    public Routine Start(Component? owner, IEnumerator<object?> routine)
    {
        var r = spare.Count > 0 ? spare.Pop() : new RoutineState();
        r.Owner = owner;
        r.Top = routine;
        r.Stopped = false;
        r.Kind = WaitKind.Frame;
        var handle = new Routine(r);
        if (owner != null && (owner.IsDestroyed || !owner.IsLive))
        {
            // Like a disabled behaviour, a component that is not live cannot run routines.
            r.Stopped = true;
            DisposeStack(r);
            Recycle(r);
            return handle;
        }
        Step(r);
        if (!r.Stopped)
        {
            if (walking) added.Add(r); else active.Add(r);
        }
        else if (!r.Stepping) Recycle(r);
        return handle;
    }

    public void Stop(Routine? routine)
    {
        if (routine is not { IsRunning: true } handle) return;
        Stop(handle.State!);
    }

    private void Stop(RoutineState r)
    {
        if (r.Stopped) return;
        r.Stopped = true;
        ReleaseWait(r);
        if (!r.Stepping) DisposeStack(r);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Owner == owner) Stop(active[i]);
        for (int i = 0; i < added.Count; i++)
            if (added[i].Owner == owner) Stop(added[i]);
    }

    internal void StopEverything()
    {
        // A finally block may start or stop routines: walk copies and repeat until nothing is left.
        while (active.Count > 0 || added.Count > 0)
        {
            var all = active.ToArray();
            var late = added.ToArray();
            active.Clear();
            added.Clear();
            foreach (var r in all) Stop(r);
            foreach (var r in late) Stop(r);
        }
    }

    /// <summary>Resumes routines waiting for a frame, for time or for a condition (timed by owner into <paramref name="profile"/> when given).</summary>
    internal void UpdateFrame(FrameProfile? profile = null) => Walk(fixedStep: false, profile);

    /// <summary>Resumes routines waiting for a physics step.</summary>
    internal void UpdateFixed(FrameProfile? profile = null) => Walk(fixedStep: true, profile);

    private void Walk(bool fixedStep, FrameProfile? profile)
    {
        walking = true;
        try
        {
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var r = active[i];
                if (r.Stopped || !Due(r, fixedStep)) continue;
                if (profile == null)
                {
                    Step(r);
                    continue;
                }
                var owner = r.Owner?.GetType() ?? typeof(RoutineRunner);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Step(r);
                profile.AddCallback("routine", owner, System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
            }
        }
        finally
        {
            walking = false;
        }
        // Ended routines leave the list and their records go back for reuse.
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Stopped) { Recycle(r); continue; }
            active[w++] = r;
        }
        active.RemoveRange(w, active.Count - w);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>Back to the spares, for a routine that has ended and been disposed: every handle to it now reads as not running.</summary>
    private void Recycle(RoutineState r)
    {
        r.Run++;
        r.Owner = null;
        r.Top = null;
        r.Outer?.Clear();
        r.Condition = null;
        r.Awaited = default;
        spare.Push(r);
    }

    private bool Due(RoutineState r, bool fixedStep)
    {
        switch (r.Kind)
        {
            case WaitKind.FixedStep: return fixedStep;
            case WaitKind.Frame: return !fixedStep;
            case WaitKind.ScaledTime: return !fixedStep && clock.TimeAsDouble >= r.ResumeAt - 1e-7;
            case WaitKind.RealTime: return !fixedStep && clock.UnscaledTimeAsDouble >= r.ResumeAt - 1e-7;
            case WaitKind.Condition: return !fixedStep && r.Condition!();
            case WaitKind.Routine: return !fixedStep && !r.Awaited.IsRunning;
            default: return false;
        }
    }

    private void Step(RoutineState r)
    {
        while (true)
        {
            if (r.Stopped) return;
            var top = r.Top;
            if (top == null) { r.Stopped = true; return; }
            bool more;
            r.Stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                r.Stepping = false;
                Log.Error($"Routine of {r.Owner?.GameObject.Name ?? "(none)"} failed: {ex}");
                r.Stopped = true;
                ReleaseWait(r);
                DisposeStack(r);
                return;
            }
            r.Stepping = false;
            if (r.Stopped)
            {
                // Stopped from inside its own step: Stop left the disposal to here.
                DisposeStack(r);
                return;
            }
            if (!more)
            {
                top.Dispose();
                if (r.Outer == null || r.Outer.Count == 0)
                {
                    r.Top = null;
                    r.Stopped = true;
                    return;
                }
                r.Top = r.Outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame;
                    return;
                case Wait.WaitSeconds w:
                    r.Kind = w.Real ? WaitKind.RealTime : WaitKind.ScaledTime;
                    r.ResumeAt = (w.Real ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) + w.Duration;
                    w.Return();
                    return;
                case Wait.FixedStepWait:
                    r.Kind = WaitKind.FixedStep;
                    return;
                case Wait.WaitUntil u:
                    if (u.Condition()) continue;
                    r.Kind = WaitKind.Condition;
                    r.Condition = u.Condition;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Kind = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator<object?> nested:
                    (r.Outer ??= new Stack<IEnumerator<object?>>()).Push(top);
                    r.Top = nested;
                    continue;
                default:
                    r.Kind = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>Disposes what is left of a stopped routine, innermost enumerator first; a failing disposal is logged and the rest still run.</summary>
    private static void DisposeStack(RoutineState r)
    {
        var top = r.Top;
        r.Top = null;
        if (top != null) DisposeOne(r, top);
        while (r.Outer is { Count: > 0 }) DisposeOne(r, r.Outer.Pop());
    }

    private static void DisposeOne(RoutineState r, IEnumerator<object?> e)
    {
        try
        {
            e.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error($"Routine of {r.Owner?.GameObject.Name ?? "(none)"} failed while stopping: {ex}");
        }
    }

    private static void ReleaseWait(RoutineState r)
    {
        r.Condition = null;
        r.Awaited = default;
    }
}

/// <summary>
/// Ready-made routines. A delayed call is a pooled routine (an ad's retry, a screen's timer start
/// one again and again): start it once and keep no reference to it.
/// </summary>
public static class Routines
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (at once, in its first step, for none).</summary>
    public static IEnumerator<object?> Delayed(Action action, float seconds) => DelayedCall.For(action, seconds, real: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public static IEnumerator<object?> DelayedReal(Action action, float seconds) => DelayedCall.For(action, seconds, real: true);

    private sealed class DelayedCall : PooledRoutine<DelayedCall>
    {
        private Action action = null!;
        private float seconds;
        private bool real;

        public static DelayedCall For(Action action, float seconds, bool real)
        {
            var r = Rent();
            r.action = action;
            r.seconds = seconds;
            r.real = real;
            return r;
        }

        public override bool MoveNext()
        {
            if (Next++ == 0 && seconds > 0)
            {
                Current = real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
                return true;
            }
            var call = action;
            Current = null;
            call();
            return false;
        }

        protected override void Clear() => action = null!;
    }
}
