using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Modes;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "banners": the match's banners over the arena, one after another in a loop: the
/// boss banner, the victory banner with two of three stars earned, and the defeat banner, each
/// playing its entrance and then its loop as the end sequence does (at its half speed).
/// </summary>
public sealed class MatchBannersScene : Component
{
    public const string SceneName = "banners";

    public GameObject boss = null!, win = null!, lose = null!;

    public static void Build(Scene scene)
    {
        var arena = Arena.Build(scene);
        var t = arena.Hud!.Transform;
        var director = arena.Hud.GameObject.AddComponent<MatchBannersScene>();
        director.boss = MatchBanners.BossFight(t);
        director.win = MatchBanners.Victory(t);
        director.lose = MatchBanners.Defeat(t);
    }

    protected override void Start() => StartRoutine(Cycle());

    private IEnumerator<object?> Cycle()
    {
        while (true)
        {
            boss.SetActive(true);
            WaveMode.SkeletonOf(boss)!.SetAnimation(0, "animation", false);
            yield return Wait.Seconds(1.8f);
            boss.SetActive(false);

            yield return Show(win, "appear", sk =>
            {
                sk.SetAttachment(MatchBanners.StarSlot(0), StarBanner.WonStar);
                sk.SetAttachment(MatchBanners.StarSlot(1), StarBanner.WonStar);
                sk.SetAttachment(MatchBanners.StarSlot(2), StarBanner.EmptyStar);
            });
            yield return Show(lose, "defeated", null);
        }
    }

    private IEnumerator<object?> Show(GameObject banner, string entrance, Action<Engine.Animation.SkeletonAnimation>? stars)
    {
        var sk = WaveMode.SkeletonOf(banner)!;
        for (int i = 0; i < 3; i++) sk.SetAttachment(MatchBanners.StarSlot(i), StarBanner.EmptyStar);
        banner.SetActive(true);
        sk.TimeScale = WaveMode.SlowMotionScale;
        sk.SetAnimation(0, entrance, false);
        yield return Wait.Seconds(0.5f);
        sk.QueueAnimation(0, "loop", true, 0f).MixDuration = 0.25f;
        stars?.Invoke(sk);
        yield return Wait.Seconds(4f);
        banner.SetActive(false);
    }
}
