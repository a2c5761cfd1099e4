/*
 * Checks who is blamed for a late frame, first one frame at a time through
 * WindowJudge.LateOnOurAccount, then over a whole run through WindowJudge.OnTime. Frame turns a
 * few timings in milliseconds into a WindowFrame for both. The run test collects its result in a
 * Verdict, whose Met must survive frames the machine made late and fall with one of ours.
 */
namespace Korvath.Bench.Tests;

/// <summary>
/// Whose account a late frame goes on: the machine's (the GL, the waits for a CPU) or ours (our
/// update and draw calls beyond their allowance). The frames are shaped after ones a software GL
/// under load produces.
/// </summary>
public class WindowJudgeTests
{
    /// <summary>
    /// Milliseconds of update plus draw per frame. In the table 1.9 + 0.05 stays within it, while
    /// 2.0 + 0.5 is 0.5 over.
    /// </summary>
    private const double Allowance = 2.0;

    private static WindowFrame Frame(double interval, double tick, double draw, double gl, double runDelay = 0, double? tickCpu = null, double? drawCpu = null) =>
        new(Index: 1, SinceStart: 0, Tick: tick, Draw: draw, End: gl, Interval: interval, Warm: true, Deaths: 0, Gcs: 0, Clear: 0.1,
            TickCpu: tickCpu ?? tick, DrawCpu: drawCpu ?? draw, Vertices: 10_000, Submit: gl / 2, RunDelay: runDelay, Bytes: 0);

    /// <summary>
    /// The last two rows share 12.5 ms of wall time and 0.7 ms of CPU time. Only the 11.5 ms run
    /// delay in the second tells waiting for a CPU from blocking, and it leaves 1 ms to us.
    /// </summary>
    public static TheoryData<string, WindowFrame, bool> Frames => new()
    {
        { "on time, however long our part", Frame(16.6, 9, 3, 2), false },
        { "the rasteriser took 25 ms", Frame(26.19, 0.40, 0.37, 25.30), false },
        { "the GL and a wait for a CPU", Frame(24.13, 0.33, 0.40, 7.35, runDelay: 8.12), false },
        { "a short late frame, our part within its allowance", Frame(17.63, 1.9, 0.05, 7.64), false },
        { "our update took 14 ms beside an ordinary GL", Frame(20, 13.5, 0.5, 5), true },
        { "our part a little over its allowance makes up a slight lateness", Frame(17.4, 2.0, 0.5, 5), true },
        { "a blocking call of ours: wall time without CPU time", Frame(20, 12, 0.5, 5, tickCpu: 0.3, drawCpu: 0.4), true },
        { "our calls' wall time was a wait for a CPU", Frame(20, 12, 0.5, 5, runDelay: 11.5, tickCpu: 0.3, drawCpu: 0.4), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_late_frame_is_ours_only_when_our_part_beyond_its_allowance_made_it_late(string what, WindowFrame frame, bool ours)
    {
        Assert.True(ours == WindowJudge.LateOnOurAccount(frame, Allowance), what);
    }

    [Fact]
    public void The_verdict_misses_on_a_frame_of_ours_among_the_machines_late_ones()
    {
        // Late frames follow 600 punctual ones and are renumbered from 600, so Index and
        // SinceStart keep rising through the run.
        List<WindowFrame> Run(params WindowFrame[] late) =>
            Enumerable.Range(0, 600).Select(i => Frame(16.67, 0.5, 0.3, 5) with { Index = i, SinceStart = i * 16.67 })
                .Concat(late.Select((f, i) => f with { Index = 600 + i, SinceStart = (600 + i) * 16.67 })).ToList();

        var machine = new Verdict("judge");
        WindowJudge.OnTime(machine, Run(Frame(26.19, 0.40, 0.37, 25.30), Frame(24.13, 0.33, 0.40, 7.35, runDelay: 8.12)), Allowance);
        Assert.True(machine.Met);

        var ours = new Verdict("judge");
        WindowJudge.OnTime(ours, Run(Frame(26.19, 0.40, 0.37, 25.30), Frame(20, 13.5, 0.5, 5)), Allowance);
        Assert.False(ours.Met);
    }
}
