/*
 * Drives AdsBridge and AdsManager against the simulated ad service in ServiceRig: which requests
 * are shown or refused, which continuation runs, how failed loads back off, and the app-open,
 * banner and revenue rules. A typical test writes profile switches, starts the ads, requests one,
 * moves game time forward and closes it with CloseCurrent. Closing only queues an event that later
 * frames act on, so frames must run before the counters are checked. AdScreensTests runs the same
 * components inside the game's scenes, with a local HTTP server answering the online probe.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Platform.Ads;

namespace Korvath.Game.Tests.Services;

public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// The waits in the tests follow from these numbers: 5.5 and 15.5 seconds lie just past the end
    /// of an interstitial and a rewarded ad, and 2 seconds is enough for a new load.
    /// </summary>
    private readonly ServiceRig rig = new(s => { s.AdLoadLatencySeconds = 1; s.InterstitialSeconds = 5; s.RewardedSeconds = 15; });

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// CloseCurrent returns false while an ad cannot be closed yet, so a wait that is too short
    /// fails here and not in a later assertion.
    /// </summary>
    private void CloseAfter(float seconds)
    {
        rig.Seconds(seconds);
        Assert.True(rig.Ads.CloseCurrent());
    }

    /// <summary>
    /// Takes a point on the host's clock, not a duration.
    /// </summary>
    private void RunTo(float gameTime) => rig.Host.RunUntil(() => rig.Host.Time.Time >= gameTime, maxSeconds: 600);

    // Pacing counts from launch and from the moment of showing; the continuation of a refused
    // request is the caller's to run, never the ad layer's later.
    [Theory]
    [InlineData(45f, new[] { 20f }, new[] { false })]
    [InlineData(45f, new[] { 46f, 76f }, new[] { true, false })]
    [InlineData(45f, new[] { 46f, 92f }, new[] { true, true })]
    [InlineData(0f, new[] { 3f, 10f, 17f }, new[] { true, true, true })]
    public void Interstitial_pacing(float pacing, float[] requestTimes, bool[] shown)
    {
        // With a pacing of 45, a request at 20 is too soon after launch. After one shown at 46, 76
        // is only 30 seconds later and is refused, while 92 is 46 seconds later and passes. That
        // ad closed at about 51.5, so counting from the close would give 40.5 and refuse the last
        // request.
        rig.Profile.SetFloat("Mediation_TimeShowAds", pacing);
        var bridge = rig.StartAds();
        for (int i = 0; i < requestTimes.Length; i++)
        {
            RunTo(requestTimes[i]);
            int closes = 0;
            bool result = bridge.ShowInterAds(() => closes++);
            Assert.Equal(shown[i], result);
            if (result) CloseAfter(5.5f);
            // Frames run after a refusal too, so that a continuation kept for later would be
            // caught.
            rig.Host.RunFrames(3);
            Assert.Equal(result ? 1 : 0, closes);
        }
    }

    [Fact]
    public void Interstitial_close_action_runs_once_even_when_checked_again()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        int closes = 0;
        Assert.True(bridge.ShowInterAds(() => closes++));
        Assert.False(rig.Ads.CloseCurrent());
        rig.Seconds(2);
        Assert.Equal(0, closes);
        CloseAfter(4);
        rig.Host.RunFrames(1);
        // Repeats by hand the check and the hidden event that have already been handled. The
        // action must be dropped once it has run, or closes would reach 2.
        bridge.adsManager.CheckInterstitial();
        bridge.adsManager.OnInterstitialHiddenEvent("", null!);
        rig.Host.RunFrames(1);
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData("Mediation_CanShowAd")]
    [InlineData("CanShowAd")]
    public void Switched_off_interstitials_refuse_without_touching_the_sdk(string key)
    {
        // Pacing is set to 0 so that the switch is the only thing left to refuse the request.
        // Either switch at 0 is enough.
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        rig.Profile.SetInt(key, 0);
        var bridge = rig.StartAds();
        bool ran = false;
        Assert.False(bridge.ShowInterAds(() => ran = true));
        Assert.Null(rig.Ads.Current);
        rig.Seconds(10);
        Assert.False(ran);
    }

    [Fact]
    public void Rewarded_pays_only_when_watched_to_the_end()
    {
        var bridge = rig.StartAds();
        int completed = 0, failed = 0;
        Assert.True(bridge.ShowRewarAds(() => completed++, () => failed++));
        // A rewarded ad can be closed after 5 of its 15 seconds, but that counts as not watched
        // and runs the failure action.
        CloseAfter(5);
        rig.Host.RunFrames(2);
        Assert.Equal((0, 1), (completed, failed));

        // Gives the next rewarded ad, which takes one second to load, time to be ready.
        rig.Seconds(2);
        Assert.True(bridge.ShowRewarAds(() => completed++, () => failed++));
        CloseAfter(15.5f);
        rig.Host.RunFrames(2);
        Assert.Equal((1, 1), (completed, failed));
    }

    [Fact]
    public void Rewarded_is_not_gated_by_switches_or_pacing()
    {
        rig.Profile.SetInt("CanShowAd", 0);
        rig.Profile.SetInt("Mediation_CanShowAd", 0);
        // The request comes straight after start with the pacing left at its default, so neither
        // pacing nor the two switches may hold it back.
        var bridge = rig.StartAds();
        Assert.True(bridge.ShowRewarAds(() => { }));
    }

    [Fact]
    public void Ad_not_ready_runs_nothing_even_after_a_later_load()
    {
        rig.Ads.NoFillNextAd(10);
        var bridge = rig.StartAds();
        using var log = Log.Capture();
        bool ran = false;
        // Neither action runs on a refusal, not even the failure one; the false result is the
        // caller's only answer.
        Assert.False(bridge.ShowRewarAds(() => ran = true, () => ran = true));
        Assert.True(log.Contains("Ad not ready"));
        // Long enough for the back-offs to pass and a load to fill. A stored request would show or
        // run its action now.
        rig.Seconds(200);
        Assert.True(bridge.adsManager.isAvailableVideo());
        rig.Host.RunFrames(5);
        Assert.False(ran);
    }

    [Fact]
    public void A_refused_request_neither_keeps_its_continuation_nor_drops_the_one_on_screen()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        int first = 0, refused = 0;
        Assert.True(bridge.ShowInterAds(() => first++));
        // Goes to the manager directly, past the bridge's own checks, while the first ad is still
        // on screen. Its action must not replace the one waiting for that ad to close.
        Assert.False(bridge.adsManager.ShowInterstitial(() => refused++));
        rig.Seconds(5.5f);
        Assert.True(rig.Ads.CloseCurrent());
        rig.Host.RunFrames(3);
        Assert.Equal((1, 0), (first, refused));
    }

    [Fact]
    public void A_refused_request_after_the_hidden_event_but_before_the_check_keeps_the_close_action()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        int first = 0, refused = 0;
        Assert.True(bridge.ShowInterAds(() => first++));
        rig.Seconds(5.5f);
        Assert.True(rig.Ads.CloseCurrent());
        // Pumping the queue by hand delivers the hidden event without running a frame. The closed
        // flag is then set but the check that runs the close action has not happened yet, which is
        // the gap this test needs.
        rig.Services.Queue.Pump(rig.Services.Queue.Now);
        Assert.True(bridge.adsManager.interClosedFlag);
        Assert.False(bridge.adsManager.ShowInterstitial(() => refused++));
        rig.Host.RunFrames(3);
        Assert.Equal((1, 0), (first, refused));
    }

    [Fact]
    public void A_refused_rewarded_request_while_a_video_plays_keeps_the_earned_reward()
    {
        var bridge = rig.StartAds();
        int completed = 0, refused = 0;
        Assert.True(bridge.ShowRewarAds(() => completed++));
        // After 15.5 seconds the reward is earned but the video is still open, so its completion
        // action is pending when the second request arrives.
        rig.Seconds(15.5f);
        Assert.False(bridge.ShowRewarAds(() => refused++, () => refused++));
        Assert.True(rig.Ads.CloseCurrent());
        rig.Host.RunFrames(3);
        Assert.Equal((1, 0), (completed, refused));
    }

    // A continuation that throws is the caller's fault; the next ad of that format must still load.
    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_throwing_close_action_does_not_stop_the_next_load(AdFormat format)
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        Action boom = () => throw new InvalidOperationException("caller fault");
        // For the rewarded format the throwing action is passed as the failure one, because
        // closing after 6 of 15 seconds leads there. For an interstitial 6 seconds is past the
        // end, and the close action runs.
        Assert.True(format == AdFormat.Interstitial ? bridge.ShowInterAds(boom) : bridge.ShowRewarAds(null, boom));
        int before = rig.Ads.LoadRequests(format);
        rig.Seconds(6);
        // The exception may surface from the close or from a later frame, so both are covered; any
        // other exception type still fails the test.
        try { rig.Ads.CloseCurrent(); rig.Host.RunFrames(3); }
        catch (InvalidOperationException) { }
        rig.Seconds(2);
        Assert.Equal(before + 1, rig.Ads.LoadRequests(format));
        Assert.True(format == AdFormat.Interstitial ? bridge.adsManager.isAvailableInter() : bridge.adsManager.isAvailableVideo());
    }

    [Fact]
    public void Display_failure_after_a_true_result_runs_no_action_and_reloads()
    {
        var bridge = rig.StartAds();
        // True from ShowRewarAds means the request was accepted, not that an ad was seen. When the
        // display then fails, neither action runs and exactly one new load is requested.
        rig.Ads.FailNextDisplay();
        bool ran = false;
        Assert.True(bridge.ShowRewarAds(() => ran = true, () => ran = true));
        int before = rig.Ads.LoadRequests(AdFormat.Rewarded);
        rig.Seconds(1);
        Assert.False(ran);
        Assert.Equal(before + 1, rig.Ads.LoadRequests(AdFormat.Rewarded));
    }

    [Fact]
    public void Load_failures_back_off_2_4_8_16_32_64_64_seconds()
    {
        // With no load latency, the gap between two requests is the back-off alone.
        rig.Settings.AdLoadLatencySeconds = 0;
        rig.Ads.NoFillNextAd(int.MaxValue / 2);
        var go = new GameObject(rig.Host, "AdsBridge");
        go.AddComponent<AdsManager>();
        var bridge = go.AddComponent<AdsBridge>();
        bridge.InitAds();

        var requestTimes = new List<float>();
        int seen = 0;
        rig.Host.RunUntil(() =>
        {
            // Notes the game time whenever the request count rises. Nine times give the eight
            // waits compared below.
            int n = rig.Ads.LoadRequests(AdFormat.Interstitial);
            if (n > seen) { seen = n; requestTimes.Add(rig.Host.Time.Time); }
            return requestTimes.Count == 9;
        }, maxSeconds: 400);

        var waits = requestTimes.Zip(requestTimes.Skip(1), (a, b) => (int)MathF.Round(b - a)).ToArray();
        // The wait doubles from 2 and stops at 64, which the sixth failure reaches. The retry
        // counter is not capped along with it and stands at 9 after nine failures.
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 64 }, waits);
        Assert.Equal(9, bridge.adsManager.retryAttemptInter);
    }

    [Fact]
    public void Loads_that_never_fill_retry_for_the_whole_launch_without_allocating()
    {
        rig.Ads.NoFillNextAd(int.MaxValue / 2);
        var go = new GameObject(rig.Host, "AdsBridge");
        go.AddComponent<AdsManager>();
        var bridge = go.AddComponent<AdsBridge>();
        bridge.InitAds();
        // Past the first retries of every format, each of its code then run once.
        rig.Seconds(140);
        // Called only outside the measured stretch, since it allocates arrays itself. Counted from
        // the first request, with one second per load, requests fall at about 0, 3, 8, 17, 34, 67
        // and 132 seconds, then every 65. The 200 seconds after second 140 therefore hold three
        // more, near 197, 262 and 327.
        int[] Requests() => new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner }.Select(rig.Ads.LoadRequests).ToArray();
        var before = Requests();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(200);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Three retries of each format at the longest back-off, banners created again with their lines logged.
        Assert.Equal(before.Select(n => n + 3), Requests());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_successful_load_resets_the_retry_counter()
    {
        rig.Ads.NoFillNextAd(3);
        var bridge = rig.StartAds();
        // The sum of the first three back-offs plus time for the loads themselves, which suffices
        // even if all three misses fall on one format.
        rig.Seconds(2 + 4 + 8 + 20);
        Assert.Equal(0, bridge.adsManager.retryAttemptInter + bridge.adsManager.retryAttemptReward);
        Assert.True(bridge.adsManager.isAvailableInter() && bridge.adsManager.isAvailableVideo());
    }

    /// <summary>
    /// The player must be away for more than 10 seconds: 10 is refused and 10.5 passes. A
    /// full-screen ad already seen in this launch blocks the resume ad even after 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(60, false, true)]
    [InlineData(10, false, false)]
    [InlineData(10.5, false, true)]
    [InlineData(60, true, false)]
    public void Resume_app_open_rules(double secondsAway, bool fullScreenAdSeenBefore, bool expectShown)
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        // Time away is measured on this clock and not on game time. The lambda captures the
        // variable, so changing now moves the clock.
        bridge.adsManager.wallClock = () => now;
        if (fullScreenAdSeenBefore)
        {
            Assert.True(bridge.ShowInterAds(null));
            CloseAfter(6);
            rig.Seconds(2);
        }
        rig.Host.SetApplicationPaused(true);
        now = now.AddSeconds(secondsAway);
        rig.Host.SetApplicationPaused(false);
        // With no ad on screen Current is null and the comparison gives false, which matches the
        // cases that expect nothing.
        Assert.Equal(expectShown, rig.Ads.Current?.Format == AdFormat.AppOpen);
    }

    [Fact]
    public void Start_up_app_open_shows_at_most_once_per_launch()
    {
        var bridge = rig.StartAds();
        bridge.CheckOpenAds();
        Assert.Equal(AdFormat.AppOpen, rig.Ads.Current?.Format);
        CloseAfter(4);
        // Leaves time for another app-open ad to load, so that the second check is refused by the
        // once-per-launch rule and not for want of an ad.
        rig.Seconds(3);
        bridge.CheckOpenAds();
        Assert.Null(rig.Ads.Current);
        Assert.True(bridge.adsManager.isAppOpenAdsShowOnStartUp);
    }

    // "CanShowAd" gates the start-up ad only: the start-up check asks for one instead, and the
    // resume rule shows it.
    [Fact]
    public void Start_up_app_open_refused_by_the_switch_still_shows_on_resume()
    {
        rig.Profile.SetInt("CanShowAd", 0);
        var bridge = rig.StartAds();
        var now = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        bridge.adsManager.wallClock = () => now;
        int before = rig.Ads.LoadRequests(AdFormat.AppOpen);
        bridge.CheckOpenAds();
        Assert.Null(rig.Ads.Current);
        Assert.Equal(before + 1, rig.Ads.LoadRequests(AdFormat.AppOpen));
        rig.Seconds(2);
        rig.Host.SetApplicationPaused(true);
        // 30 seconds is past the 10 that the resume rule asks for.
        now = now.AddSeconds(30);
        rig.Host.SetApplicationPaused(false);
        Assert.Equal(AdFormat.AppOpen, rig.Ads.Current?.Format);
    }

    [Fact]
    public void A_banner_that_fails_to_load_logs_and_is_created_again_after_the_back_off()
    {
        // The misses are shared between the formats, so the banner fails once and fills on its
        // second request.
        rig.Ads.NoFillNextAd(4);
        using var log = Log.Capture();
        var go = new GameObject(rig.Host, "AdsBridge");
        go.AddComponent<AdsManager>();
        var bridge = go.AddComponent<AdsBridge>();
        bridge.InitAds();
        // The first load fails after 1 second and the retry is due 2 seconds later, at 3, so at
        // 2.2 there is still one request. By 5.2 the retry has been sent and has filled.
        rig.Seconds(2.2f);
        Assert.True(log.Contains("Banner failed to load with error code: "));
        Assert.True(log.Contains("Load Banner Fail:" + rig.Settings.AdUnitBanner));
        Assert.False(bridge.availableBanner());
        Assert.Equal(1, bridge.adsManager.retryAttemptBanner);
        Assert.Equal(1, rig.Ads.LoadRequests(AdFormat.Banner));
        rig.Seconds(3);
        Assert.Equal(2, rig.Ads.LoadRequests(AdFormat.Banner));
        Assert.True(bridge.availableBanner());
        Assert.True(log.Contains("Banner Loaded:" + rig.Settings.AdUnitBanner));
        Assert.Equal(0, bridge.adsManager.retryAttemptBanner);
    }

    [Fact]
    public void Revenue_is_reported_as_ad_impression_with_six_parameters()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        Assert.True(bridge.ShowInterAds(null));
        // One frame is enough because revenue is reported when the ad is shown; it has not been
        // closed here.
        rig.Host.RunFrames(1);
        var (name, p) = Assert.Single(rig.Analytics.Recorded, e => e.name == "ad_impression");
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, p.Select(x => x.Name));
        Assert.Equal(new object[] { "Mediation", rig.Settings.AdNetworkName, rig.Settings.AdUnitInterstitial, "INTER", rig.Settings.AdRevenueUsd, "USD" }, p.Select(x => x.Value));
    }

    [Fact]
    public void Banner_is_created_bottom_centre_at_width_320_and_shown_only_when_switched_on()
    {
        var bridge = rig.StartAds();
        var config = rig.Ads.BannerConfig(rig.Settings.AdUnitBanner);
        Assert.NotNull(config);
        Assert.Equal((320f, BannerPosition.BottomCenter, "false"), (config.Value.width, config.Value.position, config.Value.extras["adaptive_banner"]));
        Assert.True(bridge.availableBanner());
        // The switch is read on each ShowBannerAds call, so a banner that is already loaded still
        // stays hidden while it is 0.
        rig.Profile.SetInt("Mediation_CanShowAd", 0);
        bridge.ShowBannerAds();
        Assert.Null(rig.Ads.VisibleBanner);
        rig.Profile.SetInt("Mediation_CanShowAd", 1);
        bridge.ShowBannerAds();
        Assert.Equal(rig.Settings.AdUnitBanner, rig.Ads.VisibleBanner);
        bridge.HidenBannerAds();
        Assert.Null(rig.Ads.VisibleBanner);
    }

    [Fact]
    public void A_second_bridge_removes_itself_and_the_first_keeps_its_manager()
    {
        var first = rig.StartAds();
        var go = new GameObject(rig.Host, "AdsBridge");
        go.AddComponent<AdsBridge>();
        // The duplicate is gone after a frame, while the static instance still points at the first
        // bridge.
        rig.Host.RunFrames(1);
        Assert.Same(first, AdsBridge.instance);
        Assert.True(go.IsDestroyed);
        Assert.NotNull(first.adsManager);
    }
}

/// <summary>The ad components as the running game's scenes carry them.</summary>
public sealed class AdScreensTests : IDisposable
{
    /// <summary>
    /// The field initialiser starts the server before the constructor body runs, which needs its
    /// address for the rig's settings. Dispose goes the other way, so the rig that uses the server
    /// stops first.
    /// </summary>
    private readonly Korvath.Tests.Support.LoopbackHttpServer server = new();
    private readonly ServiceRig rig;

    public AdScreensTests()
    {
        server.Route("/probe", 200, "<html>online</html>");
        rig = new ServiceRig(s => s.ProbeUrl = server.Url("/probe"));
    }

    public void Dispose()
    {
        rig.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// LoadAsync only begins the change of scene. Frames run until the new scene is active, and a
    /// scene that does not arrive within 5 seconds fails the test.
    /// </summary>
    private void Load(string scene)
    {
        rig.Host.Scenes.LoadAsync(scene);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.Active.Name == scene, maxSeconds: 5));
    }

    // A quick boot reaches the menu before consent and the ad SDK are done: the start-up ad it
    // finds no ready ad for is not popped over the menu seconds later, while the player uses it.
    [Fact]
    public void A_menu_reached_before_the_ad_sdk_is_ready_gets_no_start_up_ad_later()
    {
        // The menu is loaded without waiting for an ad, unlike in the next test, so its start-up
        // check finds none ready.
        rig.StartAll();
        Game.Services.Boot.RegisterScenes(rig.Host);
        Load(GameScene.Menu.Name());
        Assert.True(rig.Host.RunUntil(() => AdsBridge.instance!.adsManager.isAvailableAppOpen(), maxSeconds: 6), "no app-open ad loaded");
        rig.Seconds(2f);
        Assert.Null(rig.Ads.Current);
        // The flag is set although nothing was shown: the launch's one chance is spent once the
        // menu has asked.
        Assert.True(AdsBridge.instance!.adsManager.isAppOpenAdsShowOnStartUp);
    }

    [Fact]
    public void A_ready_start_up_ad_shows_as_the_menu_starts_the_banner_follows_and_gameplay_hides_it()
    {
        rig.StartAll();
        Assert.True(rig.Host.RunUntil(() => AdsBridge.instance!.adsManager.isAvailableAppOpen(), maxSeconds: 6), "no app-open ad loaded");
        Game.Services.Boot.RegisterScenes(rig.Host);
        Load(GameScene.Menu.Name());
        Assert.Equal(AdFormat.AppOpen, rig.Ads.Current?.Format);
        rig.Seconds(3.5f);
        Assert.True(rig.Ads.CloseCurrent());

        // Leaving and re-entering the menu must not bring a second start-up ad; only the banner is
        // on screen afterwards.
        Load(GameScene.Campaign.Name());
        Load(GameScene.Menu.Name());
        rig.Seconds(3);
        Assert.Equal(rig.Settings.AdUnitBanner, rig.Ads.VisibleBanner);
        Assert.Null(rig.Ads.Current);

        Load(GameScene.Survival.Name());
        Assert.Null(rig.Ads.VisibleBanner);
    }
}
