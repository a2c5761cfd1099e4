/*
 * Checks how a remote configuration answer becomes profile settings, and that a refused, failed or
 * cancelled fetch leaves those settings alone. A test puts an answer on a loopback server or in a
 * file, builds a ServiceRig whose RemoteConfigSource points at it, starts the service objects and
 * calls Settle, then reads the profile, the log and the server's request list. Start bundles these
 * steps; tests that must seed the profile or arrange the fetch beforehand build the rig
 * themselves. AnalyticsManager.RateGameType is static, so its value outlives a single test.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// Built inside each test, because the configure callback needs the server's address; it stays
    /// null if a test fails before that point, which is why Dispose checks for null.
    /// </summary>
    private ServiceRig rig = null!;

    public void Dispose()
    {
        rig?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The tests edit this text, so its layout matters: one pair to a line, no comma inside a
    /// value, and the digits 80 only in the energy cap. IMAGE is replaced by a real server address
    /// in Start; tests that route the text directly leave it as it is.
    /// </summary>
    private const string AllEight = """
        {
          "game_time_show_ad": "30",
          "crosspromotion_url_game": "https://example.com/other-game",
          "image_url_game": "IMAGE",
          "user_rate_gameplay": "1",
          "show_iap_package": "2",
          "game_max_energy": 80,
          "game_holliday_active": "1",
          "game_xmas_active": "1"
        }
        """;

    /// <summary>
    /// The caller's configure runs after the source address is set, so it can override that too.
    /// The answer must be routed before StartAll, which sets the fetch in motion.
    /// </summary>
    private ZandorBridge Start(string json, Action<Korvath.Platform.PlatformSettings>? configure = null)
    {
        server.Route("/config", 200, json.Replace("IMAGE", server.Url("/promo.png")));
        rig = new ServiceRig(s => { s.RemoteConfigSource = server.Url("/config"); configure?.Invoke(s); });
        // Cleared because the static may still hold a value from an earlier test; an expected 0
        // then really means that the key was not applied.
        AnalyticsManager.RateGameType = 0;
        var bridge = rig.StartAll();
        Settle();
        return bridge;
    }

    /// <summary>
    /// Frames and background work alternate because one feeds the other: a frame may start a
    /// request, and its answer is only handled in a later frame, which may start the next request.
    /// Twenty rounds of two frames give 40 frames for such a chain.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 20; i++)
        {
            rig.Host.RunFrames(2);
            rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_fetch_from_a_web_server_applies_the_eight_keys()
    {
        // Only the request and the stored address matter here, so the body need not be a real
        // image.
        server.Route("/promo.png", 200, "not an image");
        using var log = Log.Capture();
        var bridge = Start(AllEight);
        Assert.True(log.Contains("Fetching data..."));
        Assert.True(log.Contains("Fetch completed successfully!"));
        var p = rig.Profile;
        // One remote key feeds two settings. The defaults passed to the getters here differ from
        // the expected values, so a setting that was never written fails the comparison.
        Assert.Equal((30f, 30f), (p.GetFloat("TimeShowAds", 45), p.GetFloat("Mediation_TimeShowAds", 45)));
        Assert.Equal((1, 2, 80, 1, 1), (AnalyticsManager.RateGameType, p.GetInt("ShowIAPPackage", 0), p.GetInt("MaxEnergy", 60), p.GetInt("IsHollidayActive", 0), p.GetInt("IsXmasActive", 0)));
        Assert.Equal(1, p.GetInt("RateGameType", 0));
        var promo = bridge.promo!;
        Assert.Equal("https://example.com/other-game", promo.CrossPromotionUrl);
        Assert.Equal(server.Url("/promo.png"), promo.ImageUrl);
        Assert.Equal(CrossPromotionPosition.BottomLeft, promo.position);
        // The button is sized from the screen, 15% of its width: 150 for a width of 1000. The last
        // argument compares to three decimals.
        Assert.Equal(0.15f * rig.Host.Screen.Width, promo.size.X, 3);
        Assert.Contains("/promo.png", server.Requests);
        Assert.Contains(rig.Analytics.Recorded, e => e.name == rig.Analytics.EventAppOpen);
    }

    [Fact]
    public void A_remote_cap_below_the_stored_energy_lowers_the_energy()
    {
        // Only the cap contains the digits 80, so the other keys keep their values. Reading 40
        // instead of the fallback 60 shows that the energy itself was written, not just the cap.
        Start(AllEight.Replace("80", "40"));
        Assert.Equal(40, rig.Profile.GetInt("Energy", 60));
    }

    // A bad value leaves its own setting alone; the keys after it still apply. Bad means not a
    // whole number of 32 bits, missing, or a value that would break the game (no energy cap, a
    // negative pacing).
    [Theory]
    [InlineData("game_time_show_ad", "\"-5\"")]
    [InlineData("game_time_show_ad", "\"12.5\"")]
    [InlineData("game_time_show_ad", "\"soon\"")]
    [InlineData("game_max_energy", "-10")]
    [InlineData("game_max_energy", "0")]
    [InlineData("game_max_energy", "\"\"")]
    [InlineData("user_rate_gameplay", "\"1.0\"")]
    [InlineData("game_holliday_active", "\"99999999999\"")]
    public void A_bad_remote_value_keeps_its_setting_and_later_keys_apply(string key, string badJson)
    {
        // The pattern runs from the key's name to the next comma or line end, so only the value is
        // swapped: "game_max_energy": 80, becomes "game_max_energy": 0, with its comma intact. The
        // last pair has no comma and is ended by the line break.
        var json = System.Text.RegularExpressions.Regex.Replace(AllEight, $"\"{key}\": [^,\\n]+", $"\"{key}\": {badJson}");
        using var log = Log.Capture();
        Start(json);
        var p = rig.Profile;
        // Only the setting under test falls back to its default; the others must show the remote
        // value. With a bad game_max_energy the cap reads 60 while the pacing is still 30.
        float pacing = key == "game_time_show_ad" ? 45 : 30;
        int cap = key == "game_max_energy" ? 60 : 80;
        int rate = key == "user_rate_gameplay" ? 0 : 1;
        int holiday = key == "game_holliday_active" ? 0 : 1;
        Assert.Equal((pacing, pacing), (p.GetFloat("TimeShowAds", 45), p.GetFloat("Mediation_TimeShowAds", 45)));
        Assert.Equal((rate, cap, holiday), (AnalyticsManager.RateGameType, p.GetInt("MaxEnergy", 60), p.GetInt("IsHollidayActive", 0)));
        // game_xmas_active is the last key in the text, so a 1 here shows that processing went on
        // past the bad value.
        Assert.Equal(1, p.GetInt("IsXmasActive", 0));
        Assert.True(log.Contains($"\"{key}\""));
    }

    // Any other whole number is stored as it comes, even one the game gives no meaning to: a
    // holiday switch of 2 is kept (and reads as off), it does not leave an earlier 1 in place.
    [Theory]
    [InlineData("game_holliday_active", 2, "IsHollidayActive")]
    [InlineData("game_xmas_active", -1, "IsXmasActive")]
    [InlineData("show_iap_package", 9, "ShowIAPPackage")]
    [InlineData("user_rate_gameplay", 7, "RateGameType")]
    [InlineData("game_max_energy", 100000, "MaxEnergy")]
    [InlineData("game_time_show_ad", 100000, "Mediation_TimeShowAds")]
    public void Any_other_whole_number_is_stored_as_it_comes(string key, int value, string setting)
    {
        // The value is sent in quotes, so this also covers whole numbers that arrive as JSON
        // strings, the cap included.
        var json = System.Text.RegularExpressions.Regex.Replace(AllEight, $"\"{key}\": [^,\\n]+", $"\"{key}\": \"{value}\"");
        Start(json);
        var p = rig.Profile;
        // The pacing is kept as a float and the rest as ints, so the getter must match. The
        // fallback -99 equals none of the expected values, so an unwritten key cannot pass.
        float stored = setting == "Mediation_TimeShowAds" ? p.GetFloat(setting, 45) : p.GetInt(setting, -99);
        Assert.Equal(value, stored);
    }

    [Fact]
    public void A_missing_key_keeps_its_setting_instead_of_reading_zero()
    {
        Start("""{ "game_xmas_active": "1" }""");
        Assert.Equal((45f, 60), (rig.Profile.GetFloat("Mediation_TimeShowAds", 45), rig.Profile.GetInt("MaxEnergy", 60)));
        Assert.Equal(1, rig.Profile.GetInt("IsXmasActive", 0));
    }

    // The values of an earlier launch's fetch stay in effect: nothing is reset to its default and
    // nothing of the refused answer is applied.
    [Fact]
    public void A_throttled_fetch_logs_and_changes_nothing()
    {
        // Routed although no request is expected: if the throttle let the fetch through, it would
        // find a valid answer and the checks below would fail.
        server.Route("/config", 200, AllEight);
        rig = new ServiceRig(s => s.RemoteConfigSource = server.Url("/config"));
        var p = rig.Profile;
        // Each seeded value differs both from its default and from the remote one (120 against 60
        // and 80 for the cap), so a reset and a wrongly applied answer would both show.
        p.SetFloat("Mediation_TimeShowAds", 90);
        p.SetFloat("TimeShowAds", 90);
        p.SetInt("MaxEnergy", 120);
        p.SetInt("ShowIAPPackage", 3);
        p.SetInt("RateGameType", 2);
        // Must come before StartAll, since the fetch goes out while the services start and settle.
        rig.RemoteConfig.ThrottleNextFetch(TimeSpan.FromMinutes(30));
        using var log = Log.Capture();
        rig.StartAll();
        Settle();
        Assert.True(log.Contains("Fetch encountered an error."));
        Assert.True(log.Contains("Fetch throttled until "));
        Assert.Equal((90f, 90f, 120, 3, 0), (p.GetFloat("Mediation_TimeShowAds", 45), p.GetFloat("TimeShowAds", 45), p.GetInt("MaxEnergy", 60), p.GetInt("ShowIAPPackage", 0), p.GetInt("IsXmasActive", 0)));
        // Start-up is expected to carry the stored 2 into the static, even though the fetch itself
        // is refused.
        Assert.Equal(2, AnalyticsManager.RateGameType);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(404, "{}", "Fetch failed for unknown reason")]
    [InlineData(200, "this is not json", "Fetch failed for unknown reason")]
    public void A_failed_fetch_logs_and_changes_nothing(int status, string body, string expected)
    {
        // A 404 with valid JSON and a 200 with unreadable text must end the same way, so neither
        // the status nor the body alone is enough for success.
        server.Route("/config", status, body);
        rig = new ServiceRig(s => s.RemoteConfigSource = server.Url("/config"));
        using var log = Log.Capture();
        rig.StartAll();
        Settle();
        Assert.True(log.Contains(expected));
        Assert.Equal(45f, rig.Profile.GetFloat("Mediation_TimeShowAds", 45));
    }

    [Fact]
    public void A_cancelled_fetch_logs_that_it_is_still_pending_and_changes_nothing()
    {
        server.Route("/config", 200, AllEight);
        rig = new ServiceRig(s => s.RemoteConfigSource = server.Url("/config"));
        rig.Profile.SetInt("MaxEnergy", 120);
        rig.RemoteConfig.CancelNextFetch();
        using var log = Log.Capture();
        rig.StartAll();
        Settle();
        Assert.True(log.Contains("Fetch canceled."));
        Assert.True(log.Contains("Latest Fetch call still pending."));
        // The cap was seeded and must survive; the other two were never written, so they read as
        // the fallbacks given here.
        Assert.Equal((45f, 120, 0), (rig.Profile.GetFloat("Mediation_TimeShowAds", 45), rig.Profile.GetInt("MaxEnergy", 60), rig.Profile.GetInt("IsXmasActive", 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_manager_removed_before_an_answer_arrives_acts_on_none_of_it(bool beforeTheDependencyCheck)
    {
        // The dependency check answers after half a second; a fetch's answer reaches the game at a later frame.
        server.Route("/config", 200, AllEight);
        rig = new ServiceRig(s => { s.RemoteConfigSource = server.Url("/config"); s.AnalyticsLatencySeconds = 0.5; });
        var bridge = rig.StartAll();
        var manager = bridge.analytics!;
        // The app-open event serves as the sign that the dependency check has answered. Without
        // this wait, both cases would remove the manager before the check.
        if (!beforeTheDependencyCheck)
            Assert.True(rig.Host.RunUntil(() => rig.Analytics.Recorded.Any(e => e.name == rig.Analytics.EventAppOpen), 5f), "the fetch went out");
        Engine.Core.GameObject.Destroy(manager);
        int events = rig.Analytics.Recorded.Count;
        // Capturing starts only after the removal, so log lines from a fetch already under way do
        // not count.
        using var log = Log.Capture();
        // One second outlasts the half-second latency, so a pending dependency answer does come
        // due while the manager is gone.
        rig.Seconds(1f);
        Settle();
        Assert.Equal(events, rig.Analytics.Recorded.Count);
        // Removal does not recall a request that has gone out: the server still sees one, and only
        // its answer is ignored.
        Assert.Equal(beforeTheDependencyCheck ? 0 : 1, server.Requests.Count);
        Assert.False(log.Contains("Fetch"), string.Join("\n", log.Lines));
        Assert.Equal((45f, 60), (rig.Profile.GetFloat("Mediation_TimeShowAds", 45), rig.Profile.GetInt("MaxEnergy", 60)));
    }

    [Fact]
    public void Unavailable_dependencies_mean_no_app_open_event_and_no_fetch()
    {
        server.Route("/config", 200, AllEight);
        rig = new ServiceRig(s => { s.RemoteConfigSource = server.Url("/config"); s.AnalyticsAvailable = false; });
        using var log = Log.Capture();
        var bridge = rig.StartAll();
        Settle();
        Assert.True(log.Contains("Could not resolve all analytics dependencies: UnavailableOther"));
        Assert.DoesNotContain(rig.Analytics.Recorded, e => e.name == rig.Analytics.EventAppOpen);
        Assert.Empty(server.Requests);
        // Ordinary events are still recorded when the dependency check fails; only the app-open
        // event and the fetch depend on it.
        bridge.LogEvent("play_campaign");
        Assert.Contains(rig.Analytics.Recorded, e => e.name == "play_campaign");
    }

    [Fact]
    public void A_local_file_source_is_read_from_the_profile_folder()
    {
        rig = new ServiceRig(s => s.RemoteConfigSource = "remote-config.json");
        // The bare file name is resolved against the profile folder, and the file must exist
        // before the services start. Zero is the lowest pacing accepted: it is stored as 0,
        // whereas a negative one is refused.
        File.WriteAllText(rig.Folder.File("remote-config.json"), """{ "game_time_show_ad": 0 }""");
        rig.StartAll();
        Settle();
        Assert.Equal(0f, rig.Profile.GetFloat("Mediation_TimeShowAds", 45));
    }

    [Fact]
    public void Events_are_written_as_json_lines_with_their_parameters()
    {
        rig = new ServiceRig();
        var bridge = rig.StartAll();
        bridge.LogEvent("forge_success");
        bridge.analytics!.LogKillPerGame(7);
        // The name with spaces must not reach the log; the last assertion looks for a space in
        // each logged name.
        bridge.LogEvent("bad name with spaces");
        var lines = File.ReadAllLines(rig.Analytics.LogPath);
        var docs = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Contains(docs, d => d.GetProperty("name").GetString() == "forge_success");
        var kill = Assert.Single(docs, d => d.GetProperty("name").GetString() == "player_data");
        Assert.Equal("killed_7", kill.GetProperty("params").GetProperty("enemies_killed").GetString());
        Assert.DoesNotContain(docs, d => d.GetProperty("name").GetString()!.Contains(' '));
    }
}
