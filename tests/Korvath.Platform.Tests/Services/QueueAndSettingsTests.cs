/*
 * Checks how callbacks from timers and background work get back to the pumping thread, and how
 * platform settings are loaded, overridden and repaired. The queue tests post, schedule or start
 * work and then pass a clock value to Pump, a real-time limit to DrainBackground, or frames to a
 * host, and look at what has run. The settings tests load from a temporary folder or set values
 * directly, and compare the outcome with a fresh PlatformSettings, which holds the defaults.
 * Logging is part of what is checked, so Log.Capture has to be open before the call that is
 * expected to log.
 */
using Korvath.Engine.Core;
using Korvath.Platform;
using Korvath.Tests.Support;

namespace Korvath.Platform.Tests.Services;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Background_answers_run_on_the_pumping_thread_never_on_the_worker()
    {
        var q = new MainThreadQueue();
        int mainThread = Environment.CurrentManagedThreadId;
        // Both ids start at 0, which no managed thread has, so the last assertion also fails if
        // the callback never ran. The callback runs inside DrainBackground, on the thread that
        // called it.
        int workerThread = 0, callbackThread = 0;
        q.RunInBackground(() => { workerThread = Environment.CurrentManagedThreadId; return Task.FromResult(1); }, _ => callbackThread = Environment.CurrentManagedThreadId);
        Assert.True(q.DrainBackground(TimeSpan.FromSeconds(5)));
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, callbackThread);
    }

    /// <summary>
    /// At 0.5 nothing is due. At 3 "a" (due at 1) runs first and adds "a+" with no delay; it comes
    /// before "b" (due at 2), so it must not be timed from the pump's 3. "late" is due at 5 and
    /// stays queued.
    /// </summary>
    [Fact]
    public void Scheduled_callbacks_run_in_due_order_and_ones_added_while_pumping_at_zero_delay_run_in_the_same_pump()
    {
        var q = new MainThreadQueue();
        var order = new List<string>();
        q.Schedule(2, () => order.Add("b"));
        q.Schedule(1, () => { order.Add("a"); q.Schedule(0, () => order.Add("a+")); });
        q.Schedule(5, () => order.Add("late"));
        q.Pump(0.5);
        Assert.Empty(order);
        q.Pump(3);
        Assert.Equal(["a", "a+", "b"], order);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        var q = new MainThreadQueue();
        bool second = false;
        q.Post(() => throw new InvalidOperationException("boom"));
        q.Post(() => second = true);
        // The capture can open after the posts because Post only queues: the exception is thrown,
        // caught and logged inside Pump.
        using var log = Log.Capture();
        q.Pump(0);
        Assert.True(second);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void Calls_nobody_set_up_stop_a_strict_pump_and_are_logged_by_the_game_s_pump()
    {
        // With this flag set, an unexpected service call passes out of Pump to its caller, so a
        // test that makes one by accident fails at once. Without it the same exception is treated
        // like other callback failures: logged, and the next callback runs.
        var strict = new MainThreadQueue { RethrowUnexpectedCalls = true };
        strict.Post(() => throw new UnexpectedServiceCallException("unexpected"));
        Assert.Throws<UnexpectedServiceCallException>(() => strict.Pump(0));

        // The game's own pump must not let a refused call end the main loop: it logs and goes on.
        var game = new MainThreadQueue();
        int after = 0;
        game.Post(() => throw new UnexpectedServiceCallException("unexpected"));
        game.Post(() => after++);
        using var log = Log.Capture();
        game.Pump(0);
        Assert.Equal(1, after);
        Assert.True(log.Contains("A platform service refused a call, which was dropped: unexpected"));
    }

    [Fact]
    public void Attached_queue_is_pumped_by_host_frames_on_unscaled_time()
    {
        using var host = new GameHost();
        var q = new MainThreadQueue();
        q.AttachTo(host);
        // Scaled time now stands still, so the callback due after 1 second can run only if the
        // attached queue takes its clock from unscaled time. The extra 0.1 second leaves room for
        // frames that do not land exactly on 1.
        host.Time.TimeScale = 0;
        bool ran = false;
        q.Schedule(1, () => ran = true);
        host.RunSeconds(1.1f);
        Assert.True(ran);
    }
}

/// <summary>
/// A setting starts at its default, is replaced by the file's value and then by a command-line
/// pair. Impossible values are repaired whichever of the two they came from.
/// </summary>
public sealed class PlatformSettingsTests
{
    [Fact]
    public void Missing_file_is_written_with_the_defaults_and_read_back()
    {
        using var dir = new TempFolder();
        var first = PlatformSettings.Load(dir.Path);
        Assert.True(File.Exists(dir.File(PlatformSettings.FileName)));
        Assert.Contains("\"ad_fill_rate\"", File.ReadAllText(dir.File(PlatformSettings.FileName)));
        Assert.Equal(86, first.MediationSdkKey.Length);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", first.MediationSdkKey);
        foreach (var unit in new[] { first.AdUnitInterstitial, first.AdUnitRewarded, first.AdUnitBanner, first.AdUnitAppOpen })
            Assert.Matches("^[0-9a-f]{16}$", unit);
        // The file exists by now, so this load reads what the first one wrote; equal values show
        // that the defaults survive being written and parsed.
        var second = PlatformSettings.Load(dir.Path);
        Assert.Equal(first.StorePageUrl, second.StorePageUrl);
    }

    [Fact]
    public void File_values_are_read_and_command_line_overrides_win()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlatformSettings.FileName), """{ "ad_fill_rate": 0.5, "probe_url": "https://probe.test/" }""");
        // Only the argument after each "--platform" is taken as a pair, and "--skip-splash" is
        // passed over. The fill rate goes from 0.5 in the file to 0, while the probe address has
        // no pair and keeps the file's value.
        var s = PlatformSettings.Load(dir.Path, ["--skip-splash", "--platform", "ad_fill_rate=0", "--platform", "store_auto_confirm=true"]);
        Assert.Equal((0.0, true, "https://probe.test/"), (s.AdFillRate, s.StoreAutoConfirm, s.ProbeUrl));
    }

    /// <summary>
    /// The cases are a value that is no number, an unknown name, a pair without "=", and NaN, which
    /// .NET parses as a double but which is refused as a setting. Set answers false, logs exactly
    /// one line and leaves the defaults of 1.0 and 3.0 in place.
    /// </summary>
    [Theory]
    [InlineData("ad_fill_rate=lots")]
    [InlineData("no_such_setting=1")]
    [InlineData("ad_fill_rate")]
    [InlineData("probe_timeout_seconds=NaN")]
    public void Bad_overrides_are_logged_and_leave_the_setting_alone(string pair)
    {
        var s = new PlatformSettings();
        using var log = Log.Capture();
        Assert.False(s.Set(pair));
        Assert.Single(log.Lines);
        Assert.Equal((1.0, 3.0), (s.AdFillRate, s.ProbeTimeoutSeconds));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_defaults_and_is_kept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlatformSettings.FileName), "{ not json");
        using var log = Log.Capture();
        var s = PlatformSettings.Load(dir.Path);
        Assert.Equal(new PlatformSettings().AdUnitBanner, s.AdUnitBanner);
        Assert.True(log.Contains("unreadable"));
        // Load writes a defaults file only when none exists. Writing one here would destroy the
        // hand-made edits that the user may still want to mend.
        Assert.Equal("{ not json", File.ReadAllText(dir.File(PlatformSettings.FileName)));
    }

    // A hand-edited file with holes and impossible numbers: every repaired field is named in the
    // log, and the services can be started with what is left.
    [Fact]
    public void Null_blank_and_out_of_range_file_values_fall_back_with_a_log_line_each()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlatformSettings.FileName), """
            {
              "mediation_sdk_key": "", "ad_unit_banner": null, "probe_url": "  ",
              "remote_config_source": null, "store_init_failure": null, "consent_test_devices": null,
              "ad_fill_rate": 3, "ad_load_latency_seconds": -2, "probe_timeout_seconds": 0,
              "store_purchase_failure": "", "reachability": "lan"
            }
            """);
        using var log = Log.Capture();
        // The bad web timeout comes from the command line, not the file, so the repair has to run
        // after the overrides are applied.
        var s = PlatformSettings.Load(dir.Path, ["--platform", "web_timeout_seconds=-5"]);
        var d = new PlatformSettings();
        Assert.Equal((d.MediationSdkKey, d.AdUnitBanner, d.ProbeUrl, d.RemoteConfigSource, ""), (s.MediationSdkKey, s.AdUnitBanner, s.ProbeUrl, s.RemoteConfigSource, s.StoreInitFailure));
        Assert.Equal(d.ConsentTestDevices, s.ConsentTestDevices);
        // Numbers are not all repaired alike: a fill rate of 3 ends at 1.0 and a latency of -2 at
        // 0.0, while a probe timeout of 0 and a web timeout of -5 go back to their defaults.
        Assert.Equal((1.0, 0.0, d.ProbeTimeoutSeconds, d.WebTimeoutSeconds), (s.AdFillRate, s.AdLoadLatencySeconds, s.ProbeTimeoutSeconds, s.WebTimeoutSeconds));
        Assert.Equal("", s.StorePurchaseFailure);
        foreach (var name in new[] { "mediation_sdk_key", "ad_unit_banner", "probe_url", "remote_config_source", "store_init_failure", "consent_test_devices", "ad_fill_rate", "ad_load_latency_seconds", "probe_timeout_seconds", "web_timeout_seconds" })
            Assert.Single(log.Lines, l => l.Contains("Platform setting " + name + ":"));
        // Ten lines for the ten names above and no more: store_purchase_failure and reachability
        // are valid as written, so neither may be reported.
        Assert.Equal(10, log.Lines.Count(l => l.Contains("Platform setting ")));

        using var services = PlatformServices.CreateSimulated(dir.Path, settings: s);
        services.Ads.SetSdkKey(s.MediationSdkKey);
    }

    /// <summary>
    /// Wrong types (text for a number or a flag, a number for a list) and 1e400, which is past the
    /// largest double of about 1.8e308, cost only their own field. interstitial_seconds stands
    /// between bad fields and still applies, so reading must go on after a failure.
    /// </summary>
    [Fact]
    public void One_bad_field_keeps_its_default_and_every_other_setting_applies()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlatformSettings.FileName), """
            { "ad_fill_rate": "lots", "probe_url": "https://probe.test/", "store_auto_confirm": "yes",
              "interstitial_seconds": 2, "consent_test_devices": 7, "web_timeout_seconds": 1e400, "no_such_setting": 1 }
            """);
        using var log = Log.Capture();
        var s = PlatformSettings.Load(dir.Path);
        var d = new PlatformSettings();
        Assert.Equal(("https://probe.test/", 2.0), (s.ProbeUrl, s.InterstitialSeconds));
        Assert.Equal((d.AdFillRate, d.StoreAutoConfirm, d.WebTimeoutSeconds), (s.AdFillRate, s.StoreAutoConfirm, s.WebTimeoutSeconds));
        Assert.Equal(d.ConsentTestDevices, s.ConsentTestDevices);
        foreach (var name in new[] { "ad_fill_rate", "store_auto_confirm", "consent_test_devices", "web_timeout_seconds" })
            Assert.Contains(log.Lines, l => l.Contains("Platform setting " + name + ":"));
        Assert.Contains(log.Lines, l => l.Contains("unknown setting \"no_such_setting\""));
    }

    /// <summary>
    /// Every number a hand-edited file or the command line can set is held within its range, so
    /// that no service overflows on it (a download timeout of 1e12 seconds is past what a time
    /// span holds). A numeric setting added without a range fails here.
    /// </summary>
    [Theory]
    [InlineData("1e12")]
    [InlineData("1e300")]
    [InlineData("-1e300")]
    [InlineData("9223372036854775807")]
    public void Every_numeric_setting_is_held_within_its_range(string extreme)
    {
        var numeric = typeof(PlatformSettings).GetProperties().Where(p => p.CanWrite && (p.PropertyType == typeof(double) || p.PropertyType == typeof(long))).ToArray();
        // Guards the loops below: if the filter matched nothing, they would pass without checking
        // anything.
        Assert.NotEmpty(numeric);
        var s = new PlatformSettings();
        foreach (var p in numeric)
        {
            var range = p.GetCustomAttributes(typeof(SettingRangeAttribute), false).Cast<SettingRangeAttribute>().SingleOrDefault();
            Assert.True(range != null, $"{p.Name} has no range");
            // Set takes the snake-case name, so AdFillRate is sent as ad_fill_rate. Its answer is
            // ignored because a refused value leaves the default, which has to lie within the
            // range too.
            s.Set($"{System.Text.Json.JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name)}={extreme}");
        }
        // The range is enforced here and not relied on from Set, so the assertions have to come
        // after this call.
        s.Normalise();
        foreach (var p in numeric)
        {
            var range = p.GetCustomAttributes(typeof(SettingRangeAttribute), false).Cast<SettingRangeAttribute>().Single();
            double v = Convert.ToDouble(p.GetValue(s), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(v, range.Min, range.Max);
        }
        using var dir = new TempFolder();
        // Building the services from the extreme values must not throw, which a range that is
        // present but too wide could still cause.
        using var services = PlatformServices.CreateSimulated(dir.Path, settings: s);
        Assert.True(((Korvath.Platform.Web.HttpWebClient)services.Web).DownloadTimeout <= TimeSpan.FromMinutes(10));
    }
}
