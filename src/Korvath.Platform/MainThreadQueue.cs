using System.Collections.Concurrent;
using Korvath.Engine.Core;

namespace Korvath.Platform;

/// <summary>
/// Delivers the answers of the platform services on the game's main loop. Services never call
/// game code from their own threads: background work ends by <see cref="Post"/>ing its
/// continuation, simulated latency uses <see cref="Schedule"/>, and the host runs both from
/// <see cref="Pump"/> once per frame (<see cref="AttachTo"/> does the wiring). Time here is the
/// host's unscaled clock, so a paused match (time scale 0) does not stop an ad from loading.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Scheduled> scheduled = new();
    private long sequence;
    private int inFlight;
    private GameHost? attached;
    private Action? pump;

    private readonly record struct Scheduled(double At, long Seq, Action Action);

    /// <summary>The time of the last pump, in seconds of the host's unscaled clock.</summary>
    public double Now { get; private set; }

    /// <summary>Background operations started through <see cref="RunInBackground{T}"/> that have not posted their answer yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Whether a callback that makes a call the simulated services refuse (<see cref="UnexpectedServiceCallException"/>)
    /// stops the pump by rethrowing it. Tests set it, so that such a call fails where it is made; the
    /// game leaves it off: the call is logged as an error and the game keeps running.
    /// </summary>
    public bool RethrowUnexpectedCalls { get; set; }

    /// <summary>Scheduled callbacks not yet run.</summary>
    public int ScheduledCount => scheduled.Count;

    /// <summary>Pumps this queue at the end of every frame of <paramref name="host"/>.</summary>
    public void AttachTo(GameHost host)
    {
        if (attached == host) return;
        if (attached != null) throw new InvalidOperationException("The service queue is already pumped by another host.");
        attached = host;
        Now = host.Time.UnscaledTimeAsDouble;
        pump = () => Pump(host.Time.UnscaledTimeAsDouble);
        host.FrameEnded += pump;
    }

    /// <summary>Stops pumping from the attached host.</summary>
    public void Detach()
    {
        if (attached != null && pump != null) attached.FrameEnded -= pump;
        attached = null;
        pump = null;
    }

    /// <summary>Queues <paramref name="action"/> for the next pump. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> at the first pump at least <paramref name="delaySeconds"/> after <see cref="Now"/>. Main thread only.</summary>
    public void Schedule(double delaySeconds, Action action)
    {
        if (delaySeconds < 0 || double.IsNaN(delaySeconds)) delaySeconds = 0;
        scheduled.Add(new Scheduled(Now + delaySeconds, sequence++, action));
    }

    /// <summary>
    /// Runs <paramref name="work"/> off the main thread and delivers its result (or its exception)
    /// to <paramref name="onDone"/> at a later pump. The continuation never runs on the worker.
    /// </summary>
    public void RunInBackground<T>(Func<Task<T>> work, Action<Task<T>> onDone)
    {
        Interlocked.Increment(ref inFlight);
        Task.Run(work).ContinueWith(t =>
        {
            posted.Enqueue(() => onDone(t));
            Interlocked.Decrement(ref inFlight);
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs every posted callback and every scheduled one due by <paramref name="now"/>, in order of
    /// due time. While a scheduled callback runs, <see cref="Now"/> is its due time, so what it
    /// schedules in turn is timed from that moment, as it would be on a device.
    /// </summary>
    public void Pump(double now)
    {
        double target = Math.Max(now, Now);
        while (true)
        {
            while (posted.TryDequeue(out var a)) Run(a);
            int next = -1;
            for (int i = 0; i < scheduled.Count; i++)
            {
                var s = scheduled[i];
                if (s.At > target + 1e-9) continue;
                if (next < 0 || s.At < scheduled[next].At || (s.At == scheduled[next].At && s.Seq < scheduled[next].Seq)) next = i;
            }
            if (next < 0) break;
            var item = scheduled[next];
            scheduled.RemoveAt(next);
            if (item.At > Now) Now = item.At;
            Run(item.Action);
        }
        Now = target;
    }

    /// <summary>
    /// Test helper: waits (real time, at most <paramref name="timeout"/>) until no background
    /// operation is in flight, then pumps. False when the work did not finish in time.
    /// </summary>
    public bool DrainBackground(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (InFlight > 0 && DateTime.UtcNow < end) Thread.Sleep(2);
        Pump(Now);
        return InFlight == 0;
    }

    private void Run(Action a)
    {
        try
        {
            a();
        }
        catch (UnexpectedServiceCallException ex) when (!RethrowUnexpectedCalls)
        {
            Log.Error($"A platform service refused a call, which was dropped: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
        }
        catch (UnexpectedServiceCallException)
        {
            throw;
        }
        catch (Exception ex)
        {
            Log.Error($"Platform service callback failed: {ex}");
        }
    }
}

/// <summary>
/// Thrown by a simulated service on a call nobody set up (an unknown ad unit, a product that was
/// never declared, a purchase before initialisation was asked for). It is never swallowed, so a
/// test or a development run fails at the faulty call instead of quietly doing nothing.
/// </summary>
public sealed class UnexpectedServiceCallException(string message) : InvalidOperationException(message);
