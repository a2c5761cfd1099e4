using System.Diagnostics;
using Korvath.Desktop;

namespace Korvath.Window.Tests;

/// <summary>The window keeps the frame rate the game asked its engine for, not one of its own.</summary>
public sealed class FramePacingTests
{
    // requested rates frame after frame → the limits handed to the window
    [Theory]
    [InlineData(false, new[] { 0, 0, 60, 60, 30, 30, 0 }, new[] { 60, 30, 60 })]
    [InlineData(false, new[] { 120 }, new[] { 120 })]
    [InlineData(true, new[] { 0, 30, 30 }, new[] { 0, 0 })]
    public void The_window_limit_follows_each_change_of_the_requested_rate(bool selfPaced, int[] requested, int[] windowLimits)
    {
        var limits = new List<int>();
        var pacing = new FramePacing(limits.Add, selfPaced);
        foreach (var r in requested) pacing.Follow(r);
        Assert.Equal(windowLimits, limits);
        Assert.Equal(requested[^1] > 0 ? requested[^1] : FramePacing.DefaultRate, pacing.Rate);
    }

    // With frame statistics the loop itself waits a frame of the requested rate.
    [Fact]
    public void A_self_paced_loop_waits_one_frame_of_the_requested_rate()
    {
        var pacing = new FramePacing(_ => { }, selfPaced: true);
        pacing.Follow(20);
        long start = Stopwatch.GetTimestamp();
        pacing.WaitForNextFrame(start);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Assert.InRange(ms, 49.5, 1000);
    }
}
