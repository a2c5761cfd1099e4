namespace Korvath.Bench;

/// <summary>
/// "campaign-end": the built Release game in its real window at 1280x720 on the gallery's
/// "campaign-victory" scene: a first-world level won at once, its slow-motion end sequence with the
/// victory banner (6 s of real time), then the post-game screen with the victory spin, about 14 s in
/// all. Targets: 60 frames a second held and no frame longer than 16.7 ms over the whole run after
/// its first second (see <see cref="CombatWindowBenchmark.Measure"/> for what is read and printed).
/// KORVATH_END_SECONDS changes the length of the run.
/// </summary>
public static class CampaignEndBenchmark
{
    public static int Run()
    {
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("KORVATH_END_SECONDS"), out int s) && s > 2 ? s : 14;
        return CombatWindowBenchmark.Measure("campaign-end", Korvath.Game.Gallery.CampaignVictoryScene.SceneName, seconds, p99TargetMs: null, deathsNeeded: false);
    }
}
