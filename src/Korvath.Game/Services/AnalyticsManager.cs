using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Platform;
using Korvath.Platform.Analytics;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Services;

/// <summary>
/// Wraps analytics and remote configuration. When its object starts it checks the service,
/// logs the app-open event and fetches the remote values once; the eight remote keys are then
/// written into the stored settings (<see cref="RemoteKeys"/>). Every whole number is stored as
/// it comes, whatever its size (a holiday switch of 2 is kept and reads as off). A value that is
/// missing, not a whole number (or beyond 32 bits), or one that could only break the game (an
/// energy cap of 0 or less, a negative pacing interval) leaves that setting unchanged with a log
/// line, and the keys after it are still applied. Game code logs events through
/// <see cref="LogGameEvent"/> (usually via <see cref="ZandorBridge.LogEvent"/>).
/// </summary>
public sealed class AnalyticsManager : Component
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>
    /// The shop's rating mode from remote configuration (0 plain, 1 five-star paying dialog, 2 never
    /// ask); the shop reads it. Stored under <see cref="K.RateGameType"/> like the other fetched
    /// settings, so an offline launch keeps the last fetched mode.
    /// </summary>
    public static int RateGameType
    {
        get => ServiceProfile.Current.GetInt(K.RateGameType);
        set => ServiceProfile.Current.SetInt(K.RateGameType, value);
    }

    /// <summary>Raised after a fetch changed <see cref="RateGameType"/>.</summary>
    public static event Action<int>? RateGameTypeChanged;

    /// <summary>
    /// One whole-number remote key, the smallest value that is not a fault (null: any whole number)
    /// and where a good value goes.
    /// </summary>
    public sealed record RemoteKey(string Key, int? Min, Action<int> Apply);

    /// <summary>The whole-number keys after the pacing and the promotion addresses, in the order they are applied.</summary>
    public static readonly IReadOnlyList<RemoteKey> RemoteKeys =
    [
        new("user_rate_gameplay", null, v => { RateGameType = v; RateGameTypeChanged?.Invoke(v); }),
        new("show_iap_package", null, v => ServiceProfile.Current.SetInt(K.ShowIAPPackage, v)),
        // A cap of 0 or less would leave no energy to start a match with, and cut every grant to it.
        new("game_max_energy", 1, v => ServiceProfile.Current.SetMaxEnergy(v)),
        new("game_holliday_active", null, v => ServiceProfile.Current.SetInt(K.IsHollidayActive, v)),
        new("game_xmas_active", null, v => ServiceProfile.Current.SetInt(K.IsXmasActive, v)),
    ];

    private bool started;

    protected override void Start()
    {
        if (started) return;
        started = true;
        PlatformServices.Current.Analytics.CheckAndFixDependencies(status =>
        {
            if (IsDestroyed) return;
            dependencyStatus = status;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all analytics dependencies: " + status);
                return;
            }
            var a = PlatformServices.Current.Analytics;
            a.LogEvent(a.EventAppOpen);
            FetchDataAsync();
        });
    }

    /// <summary>Logs a parameterless event through whatever services are running (used before any manager exists, too).</summary>
    public static void LogToService(string eventName) => PlatformServices.CurrentOrNull?.Analytics.LogEvent(eventName);

    public void LogGameEvent(string eventName) => LogToService(eventName);

    public string GetConfigData(string cfgName) => PlatformServices.Current.RemoteConfig.GetValue(cfgName).StringValue;

    public void FetchDataAsync()
    {
        Log.Info("Fetching data...");
        PlatformServices.Current.RemoteConfig.FetchAsync(TimeSpan.Zero, FetchComplete);
    }

    private void FetchComplete(FetchTaskOutcome outcome)
    {
        if (IsDestroyed) return;
        Log.Info(outcome switch
        {
            FetchTaskOutcome.Canceled => "Fetch canceled.",
            FetchTaskOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var rc = PlatformServices.Current.RemoteConfig;
        switch (rc.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                rc.ActivateAsync();
                ApplyRemoteValues(rc);
                break;
            case LastFetchStatus.Failure when rc.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + rc.ThrottledEndTime.ToString("O", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure:
                Log.Info("Fetch failed for unknown reason");
                break;
            default:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private void ApplyRemoteValues(IRemoteConfig rc)
    {
        // A negative interval is a fault of the server's value, not a pacing.
        bool pacingOk = TryWhole(rc, "game_time_show_ad", 0, out int pacing);
        string click = rc.GetValue("crosspromotion_url_game").StringValue;
        string image = rc.GetValue("image_url_game").StringValue;
        var promo = ZandorBridge.instance?.promo;
        if (promo != null)
        {
            float side = 0.15f * Host.Screen.Width;
            promo.SetData(click, image, new System.Numerics.Vector2(side, side));
            promo.SetPosition(CrossPromotionPosition.BottomLeft);
        }
        if (pacingOk)
        {
            ServiceProfile.Current.SetFloat(K.TimeShowAds, pacing);
            ServiceProfile.Current.SetFloat(K.MediationTimeShowAds, pacing);
        }
        foreach (var key in RemoteKeys)
            if (TryWhole(rc, key.Key, key.Min, out int v)) key.Apply(v);
    }

    private static bool TryWhole(IRemoteConfig rc, string key, int? min, out int value)
    {
        value = 0;
        var raw = rc.GetValue(key);
        if (raw.StringValue.Length == 0)
        {
            Log.Info($"Remote value \"{key}\" is not set; keeping the stored setting.");
            return false;
        }
        if (!raw.TryGetLong(out long l) || l < int.MinValue || l > int.MaxValue)
        {
            Log.Warning($"Remote value \"{key}\" = \"{raw.StringValue}\" is not a 32-bit whole number; keeping the stored setting.");
            return false;
        }
        if (l < min)
        {
            Log.Warning($"Remote value \"{key}\" = {l} is below {min}; keeping the stored setting.");
            return false;
        }
        value = (int)l;
        return true;
    }

    public void LogKillPerGame(int num) =>
        PlatformServices.CurrentOrNull?.Analytics.LogEvent("player_data", new AnalyticsParameter("enemies_killed", "killed_" + num.ToString(CultureInfo.InvariantCulture)));

    public void LogClickCrossPromotion() => LogToService("player_click_crosspromotion");
    public void LogShareGame() => LogToService("player_share_game");
    public void LogClickShopCoin() => LogToService("player_click_shop_coin");
    public void LogTutorialCompleted() => LogToService(PlatformServices.Current.Analytics.EventTutorialComplete);

    /// <summary>Level progress is not reported.</summary>
    public void LogLevel(int level) { }
}
