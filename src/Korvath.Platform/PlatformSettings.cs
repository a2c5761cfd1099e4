using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvath.Engine.Core;

namespace Korvath.Platform;

/// <summary>
/// Build settings of the platform services and the knobs of their simulation. Kept as
/// "platform-settings.json" in the profile folder: written with the defaults below when absent,
/// read at start-up, and overridden for one run by <c>--platform NAME=VALUE</c> on the command line
/// (NAME is the JSON name, for example <c>--platform ad_fill_rate=0</c>). Each setting is read on
/// its own: a field that cannot be read (a text where a number belongs, a number too large) is
/// logged and keeps its default, and the others still apply. A file that is not a JSON object at
/// all is logged and the defaults are used. The file itself is never rewritten, so nothing in it
/// is lost. Every number is held within its <see cref="SettingRangeAttribute"/>.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform-settings.json";

    private static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // ---- build settings ----

    /// <summary>Ad-mediation SDK key: 86 letters, digits, '-' and '_'.</summary>
    public string MediationSdkKey { get; set; } = "kV7rQ2mXw9LpA4sTzN8bYc3HdF6jG1uE5oR0iKqWnMxBvCl-yZ_tPaSeDfGhJkLqWeRtYuIoPaSdFgHjKlZxCv";

    /// <summary>Interstitial ad-unit id (16 lower-case hex digits).</summary>
    public string AdUnitInterstitial { get; set; } = "3f1a9c2e7b4d6a80";

    /// <summary>Rewarded-video ad-unit id.</summary>
    public string AdUnitRewarded { get; set; } = "9b2e4c6d8f0a1357";

    /// <summary>Banner ad-unit id.</summary>
    public string AdUnitBanner { get; set; } = "c47d20e9a3b8f615";

    /// <summary>App-open ad-unit id.</summary>
    public string AdUnitAppOpen { get; set; } = "51e8b0d3c9a7f246";

    /// <summary>The game's page in the app store, opened for rating.</summary>
    public string StorePageUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.korvath.duel";

    /// <summary>Public page fetched by the connectivity probe; any reliable page serves.</summary>
    public string ProbeUrl { get; set; } = "https://www.example.com/";

    /// <summary>Longest wait of the blocking connectivity probe, in seconds.</summary>
    [SettingRange(0.1, 30, Positive = true)]
    public double ProbeTimeoutSeconds { get; set; } = 3;

    /// <summary>Longest wait of a download (text, image, file), in seconds.</summary>
    [SettingRange(0.1, 600, Positive = true)]
    public double WebTimeoutSeconds { get; set; } = 20;

    /// <summary>The largest body a download (text, image, file) may have, in bytes; a longer one is stopped and reported as an error.</summary>
    [SettingRange(1024, WebMaxDownloadBytesLimit)]
    public long WebMaxDownloadBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>The most <see cref="WebMaxDownloadBytes"/> may be set to (512 MiB).</summary>
    public const long WebMaxDownloadBytesLimit = 512L * 1024 * 1024;

    /// <summary>
    /// Where remote configuration is fetched from: an http(s) address answering a JSON object of
    /// key to value, or a path to such a file (relative paths are inside the profile folder).
    /// </summary>
    public string RemoteConfigSource { get; set; } = "remote-config.json";

    /// <summary>Use the consent service's debug geography and test devices.</summary>
    public bool ConsentTest { get; set; }

    /// <summary>The three hashed test-device ids handed to the consent service when <see cref="ConsentTest"/> is set.</summary>
    public string[] ConsentTestDevices { get; set; } =
    [
        "6A1F0C93D84B27E5A0C9F31B7D2E4468",
        "B35E92D0C7A14F86E2D09B3C51A7F804",
        "0D4C8E2B96F17A35C0E4D8B21F9A6C73",
    ];

    // ---- simulation knobs ----

    /// <summary>Share of ad loads that fill, 0 to 1.</summary>
    [SettingRange(0, 1)]
    public double AdFillRate { get; set; } = 1;

    /// <summary>Seconds from an ad request to its loaded or failed answer.</summary>
    [SettingRange(0, 120)]
    public double AdLoadLatencySeconds { get; set; } = 1;

    /// <summary>Every interstitial, rewarded and app-open show reports a display failure instead of showing.</summary>
    public bool AdDisplayFails { get; set; }

    /// <summary>Seconds the ad SDK takes to report itself initialised.</summary>
    [SettingRange(0, 120)]
    public double AdInitLatencySeconds { get; set; } = 0.5;

    /// <summary>Countdown of an interstitial before its close button appears.</summary>
    [SettingRange(0, 300)]
    public double InterstitialSeconds { get; set; } = 5;

    /// <summary>Length of a rewarded video; the reward is earned when it has played to the end.</summary>
    [SettingRange(0, 600)]
    public double RewardedSeconds { get; set; } = 15;

    /// <summary>Countdown of an app-open ad before it may be closed.</summary>
    [SettingRange(0, 300)]
    public double AppOpenSeconds { get; set; } = 3;

    /// <summary>Revenue reported per impression, US dollars.</summary>
    [SettingRange(0, 1000)]
    public double AdRevenueUsd { get; set; } = 0.0025;

    /// <summary>Ad network name reported with revenue.</summary>
    public string AdNetworkName { get; set; } = "KorvathSimNetwork";

    /// <summary>The simulated user is in a region where a consent form is required.</summary>
    public bool ConsentRegionRequiresForm { get; set; }

    /// <summary>Seconds the consent information update takes.</summary>
    [SettingRange(0, 120)]
    public double ConsentLatencySeconds { get; set; } = 0.3;

    /// <summary>Every consent information update fails (service outage).</summary>
    public bool ConsentUpdateFails { get; set; }

    /// <summary>The consent form never loads; its dismissal reports an error.</summary>
    public bool ConsentFormFails { get; set; }

    /// <summary>Seconds the store takes to initialise.</summary>
    [SettingRange(0, 120)]
    public double StoreInitLatencySeconds { get; set; } = 0.5;

    /// <summary>Store initialisation fails with this reason ("" = it succeeds), e.g. "PurchasingUnavailable".</summary>
    public string StoreInitFailure { get; set; } = "";

    /// <summary>
    /// Every confirmed purchase fails with this reason ("" = purchases go through), e.g.
    /// "PaymentDeclined"; an unknown name fails with "Unknown".
    /// </summary>
    public string StorePurchaseFailure { get; set; } = "";

    /// <summary>Whether this store can restore purchases (the desktop store can).</summary>
    public bool StoreSupportsRestore { get; set; } = true;

    /// <summary>Platform name the store reports.</summary>
    public string StorePlatformName { get; set; } = "LinuxPlayer";

    /// <summary>Confirm every purchase without the dialog (headless runs).</summary>
    public bool StoreAutoConfirm { get; set; }

    /// <summary>The analytics service's dependency check answers "available".</summary>
    public bool AnalyticsAvailable { get; set; } = true;

    /// <summary>Seconds from the analytics dependency check to its answer.</summary>
    [SettingRange(0, 120)]
    public double AnalyticsLatencySeconds { get; set; }

    /// <summary>Seconds within which a second remote-config fetch is throttled (0 = never).</summary>
    [SettingRange(0, 604800)]
    public double RemoteConfigThrottleSeconds { get; set; }

    /// <summary>Network reachability: "auto" (from the network interfaces), "offline", "lan" or "carrier".</summary>
    public string Reachability { get; set; } = "auto";

    /// <summary>Reads the settings of <paramref name="folder"/> (writing the defaults when absent) and applies <paramref name="args"/>.</summary>
    public static PlatformSettings Load(string folder, IReadOnlyList<string>? args = null)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new PlatformSettings();
        if (File.Exists(path))
        {
            try
            {
                settings.ReadFields(File.ReadAllText(path), path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Platform settings \"{path}\" are unreadable ({ex.Message}); using the defaults for this run.");
            }
        }
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, JsonSerializer.Serialize(settings, json));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not write default platform settings to \"{path}\": {ex.Message}");
            }
        }
        if (args != null) settings.ApplyArguments(args);
        settings.Normalise();
        return settings;
    }

    /// <summary>Applies every readable field of the JSON object <paramref name="text"/>; each field that cannot be read is logged and keeps its value.</summary>
    private void ReadFields(string text, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            Log.Error($"Platform settings \"{path}\" are unreadable (not valid JSON: {ex.Message}); using the defaults for this run.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Platform settings \"{path}\" are unreadable (not a JSON object); using the defaults for this run.");
                return;
            }
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                var p = Array.Find(Settable, x => JsonNamingPolicy.SnakeCaseLower.ConvertName(x.Name) == field.Name);
                if (p == null)
                {
                    Log.Warning($"Platform settings \"{path}\": unknown setting \"{field.Name}\" is ignored.");
                    continue;
                }
                try
                {
                    p.SetValue(this, field.Value.Deserialize(p.PropertyType, json));
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
                {
                    Log.Warning($"Platform setting {field.Name}: {Shorten(field.Value.GetRawText())} is not a valid {p.PropertyType.Name}; its default is kept.");
                }
            }
        }
    }

    private static readonly PropertyInfo[] Settable =
        Array.FindAll(typeof(PlatformSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance), p => p.CanWrite);

    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..80] + "...";

    // Text settings for which "" is a meaningful value ("none"); any other text setting left blank
    // falls back to its default.
    private static readonly HashSet<string> blankAllowed =
        [nameof(RemoteConfigSource), nameof(StoreInitFailure), nameof(StorePurchaseFailure)];

    /// <summary>
    /// Repairs values the services cannot run with, one log line each: a missing (null) or blank
    /// text or list takes its default, a number that is not finite takes its default, a number
    /// outside its <see cref="SettingRangeAttribute"/> is brought to the nearer end (a timeout that
    /// is not positive takes its default). Run after loading and after the command-line
    /// overrides; safe to run again.
    /// </summary>
    public void Normalise()
    {
        var defaults = new PlatformSettings();
        foreach (var p in Settable)
        {
            string name = JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name);
            object? value = p.GetValue(this), fallback = p.GetValue(defaults);
            var range = p.GetCustomAttribute<SettingRangeAttribute>();
            object? repaired = value switch
            {
                null => fallback,
                string text when text.Trim().Length == 0 && !blankAllowed.Contains(p.Name) && text != (string?)fallback => fallback,
                string[] list when list.Length == 0 || Array.Exists(list, string.IsNullOrWhiteSpace) => fallback,
                double d when !double.IsFinite(d) => fallback,
                double d when range is { Positive: true } && d <= 0 => fallback,
                double d when range != null => Math.Clamp(d, range.Min, range.Max),
                long l when range != null => (long)Math.Clamp(l, range.Min, range.Max),
                _ => value,
            };
            if (Equals(repaired, value) || repaired == value) continue;
            Log.Warning($"Platform setting {name}: {Describe(value)} cannot be used; using {Describe(repaired)}.");
            p.SetValue(this, repaired);
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        string[] list => "[" + string.Join(", ", list) + "]",
        double d => d.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Applies every <c>--platform NAME=VALUE</c> pair; unknown names and bad values are logged and skipped.</summary>
    public void ApplyArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--platform") continue;
            if (i + 1 >= args.Count) { Log.Error("--platform needs NAME=VALUE."); break; }
            Set(args[++i]);
        }
    }

    /// <summary>Sets one setting from "name=value"; false (with a log line) when the name or value is not valid.</summary>
    public bool Set(string pair)
    {
        int eq = pair.IndexOf('=');
        if (eq <= 0) { Log.Error($"Platform setting \"{pair}\" is not NAME=VALUE."); return false; }
        string name = pair[..eq].Trim(), value = pair[(eq + 1)..];
        foreach (var p in typeof(PlatformSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name) != name) continue;
            object? parsed = p.PropertyType switch
            {
                var t when t == typeof(string) => value,
                var t when t == typeof(bool) => bool.TryParse(value, out var b) ? b : null,
                var t when t == typeof(double) => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null,
                var t when t == typeof(long) => long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : null,
                var t when t == typeof(string[]) => value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                _ => null,
            };
            if (parsed == null) { Log.Error($"Platform setting {name}: \"{value}\" is not a valid {p.PropertyType.Name}."); return false; }
            p.SetValue(this, parsed);
            return true;
        }
        Log.Error($"Unknown platform setting \"{name}\".");
        return false;
    }

    [JsonIgnore]
    internal static JsonSerializerOptions Json => json;
}
