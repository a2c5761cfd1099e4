/*
 * Keeps event names as compile-time constants, so a caller such as AdsManager shares one spelling,
 * while AnalyticsManager writes its "player_" names as literals outside this list.
 */
namespace Korvath.Game.Services;

/// <summary>The game's analytics event names (all parameterless except "ad_impression" and "player_data").</summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// Sent by AdsManager.OnAdRevenuePaidEvent with six parameters, including the revenue as
    /// "value" and "USD" as "currency".
    /// </summary>
    public const string AdImpression = "ad_impression";
    /// <summary>
    /// A different string from the "player_click_crosspromotion" that
    /// AnalyticsManager.LogClickCrossPromotion sends, so the two are separate events.
    /// </summary>
    public const string ClickCrossPromotion = "click_cross_promotion";
    public const string PlayCampaign = "play_campaign";
    public const string PlaySurvival = "play_survival";
    public const string Play2Players = "play_2players";
    public const string RewardRevive = "reward_revive";
    public const string ForgeSuccess = "forge_success";
    public const string ForgeFail = "forge_fail";
    public const string OpenChestCommon = "open_chest_common";
    public const string OpenChestRare = "open_chest_rare";
    public const string OpenChestEpic = "open_chest_epic";
    public const string RewardEnergy = "reward_energy";
    public const string RewardMoreCoin = "reward_morecoin";
    public const string RewardMoreDiamond = "reward_morediamond";
    public const string RewardDailyRefresh = "reward_dailyrefresh";
    public const string RewardSpin = "reward_spin";
}
