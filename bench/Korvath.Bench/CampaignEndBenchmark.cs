using Korvath.Game.Gallery;

namespace Korvath.Bench;

/// <summary>
/// "campaign-end": the built Release game in its real window at 1280x720 on the gallery's
/// "campaign-victory" scene: a first-world level won at once, its slow-motion end sequence with the
/// victory banner (6 s of real time), then the post-game screen with the victory spin, about 14 s in
/// all. The first second and anything before the off-screen warm-up duel finished are start-up and
/// left out. Held: our update plus draw calls at most <see cref="TargetP99Ms"/> at the 99th
/// percentile (the main thread's CPU time) and no frame late on our account, which is what holds
/// 60 frames a second; the frame rate and the GL are the machine's, shown apart.
/// KORVATH_BENCH_LENGTH shortens it.
/// </summary>
public static class CampaignEndBenchmark
{
    public const double TargetP99Ms = 2.0;
    public const int Seconds = 14;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("campaign-end");
        int seconds = options.Scaled(Seconds, 4);
        var all = GameWindowRun.Run(verdict, options, seconds * 60, null, "--gallery", CampaignVictoryScene.SceneName);
        if (all == null) return verdict;
        var run = WindowJudge.AfterStartUp(verdict, all, 60, Math.Min(300, all.Count / 2));
        if (run == null) return verdict;
        WindowJudge.OnTime(verdict, run, TargetP99Ms);
        WindowJudge.Ours(verdict, run, TargetP99Ms);
        return verdict;
    }
}
