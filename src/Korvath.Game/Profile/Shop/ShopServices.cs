using Korvath.Engine.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>The shop's side of the ad and analytics contracts.</summary>
public static class ShopServices
{
    /// <summary>
    /// Shows a rewarded video; <paramref name="onReward"/> runs once after it closes, only if the
    /// reward was earned. False (nothing will run) when no video is ready or there is no ad bridge.
    /// </summary>
    public static bool RewardedVideo(Action onReward)
    {
        var ads = AdsBridge.instance;
        if (ads == null || ads.IsDestroyed)
        {
            Log.Info("Rewarded video asked for with no ad bridge running");
            return false;
        }
        return ads.ShowRewarAds(onReward);
    }

    /// <summary>Logs a parameterless analytics event through the platform bridge.</summary>
    public static void LogEvent(string name)
    {
        var bridge = ZandorBridge.instance;
        if (bridge != null && !bridge.IsDestroyed) bridge.LogEvent(name);
        else AnalyticsManager.LogToService(name);
    }
}
