using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>How the end screens leave a match.</summary>
public static class MatchNavigation
{
    /// <summary>
    /// Runs <paramref name="action"/> behind a paced interstitial: when the ad closes, or at once
    /// when none is shown (ads off, paced, none ready, or no ad bridge in this scene).
    /// </summary>
    public static void AfterInterstitial(Action action)
    {
        var ads = AdsBridge.instance;
        if (ads == null || ads.IsDestroyed || !ads.ShowInterAds(action)) action();
    }
}
