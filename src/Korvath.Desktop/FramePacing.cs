using System.Diagnostics;

namespace Korvath.Desktop;

/// <summary>
/// Keeps the window at the frame rate the game asked its engine for
/// (<see cref="Korvath.Engine.Core.GameHost.TargetFrameRate"/>), or at <see cref="DefaultRate"/>
/// while it has asked for none. Normally raylib holds the pace (<c>SetTargetFPS</c>); with frame
/// statistics the loop paces itself (<see cref="WaitForNextFrame"/>) so raylib's wait does not
/// land inside the timed hand-over, and raylib is told not to wait at all.
/// </summary>
public sealed class FramePacing
{
    public const int DefaultRate = 60;

    private readonly Action<int> setWindowTarget;
    private readonly bool selfPaced;

    /// <param name="setWindowTarget">Sets the window's own frame limit (0: none).</param>
    /// <param name="selfPaced">The loop waits itself (<see cref="WaitForNextFrame"/>) instead of the window.</param>
    public FramePacing(Action<int> setWindowTarget, bool selfPaced)
    {
        this.setWindowTarget = setWindowTarget;
        this.selfPaced = selfPaced;
    }

    /// <summary>The frame rate in force; 0 until the first <see cref="Follow"/>.</summary>
    public int Rate { get; private set; }

    /// <summary>Applies <paramref name="requested"/> frames per second (0 or less: the default) when it changed.</summary>
    public void Follow(int requested)
    {
        int rate = requested > 0 ? requested : DefaultRate;
        if (rate == Rate) return;
        Rate = rate;
        setWindowTarget(selfPaced ? 0 : rate);
    }

    /// <summary>
    /// For a self-paced loop: holds until one frame at <see cref="Rate"/> has passed since
    /// <paramref name="frameStart"/>. Sleeps most of what is left, then spins the last millisecond
    /// (a sleep here wakes 0.1-0.2 ms late, now and then up to a millisecond).
    /// </summary>
    public void WaitForNextFrame(long frameStart)
    {
        long due = frameStart + Stopwatch.Frequency / Math.Max(1, Rate);
        long left = due - Stopwatch.GetTimestamp();
        long spin = Stopwatch.Frequency / 1000;
        if (left > spin) Thread.Sleep((int)((left - spin) * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
    }
}
