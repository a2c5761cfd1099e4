/*
 * Requests the shop's video rewards from simulated ads and checks that the grant comes only once a
 * video has been watched through. Each test starts a video from a shop panel, then lets
 * rig.WatchAd play and close it or closes it early by hand, and reads balances and dialogs
 * afterwards. The rig is built with ads because WatchAd and rig.Services depend on them.
 */
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Shop;

/// <summary>Shop rewards paid with a rewarded video, over the simulated ad service.</summary>
public sealed class VideoRewardTests : IDisposable
{
    private readonly ShopRig rig = new(withAds: true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Watching_for_gold_pays_1200_per_video_and_stops_when_none_are_left_today()
    {
        var panel = rig.Shop.purchaseUI;
        // With one video left, a single viewing uses up the day's allowance and the next request
        // must show no ad.
        PlayerData.NumVideoCoinLeft = 1;
        rig.Shop.OpenShopFree();
        Assert.Equal("Today's left: 1", panel.lbNumVideoCoin.Text);
        panel.WatchVideoGetCoin();
        rig.WatchAd();
        Assert.Equal((1200L, 0), (PlayerData.Coin, PlayerData.NumVideoCoinLeft));
        Assert.Equal("Today's left: 0", panel.lbNumVideoCoin.Text);

        rig.Seconds(3);
        panel.WatchVideoGetCoin();
        rig.Host.RunFrames(5);
        Assert.Null(rig.Services!.Ads.Current);
        Assert.Equal(1200L, PlayerData.Coin);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_spends_nothing()
    {
        PlayerData.NumVideoDiamondLeft = 5;
        rig.Shop.purchaseUI.WathVideoGetDiamond();
        rig.Host.RunUntil(() => rig.Services!.Ads.Current != null, maxSeconds: 5);
        // Two seconds is less than the video's length, so closing it now must leave the allowance
        // at 5.
        rig.Seconds(2);
        Assert.True(rig.Services!.Ads.CloseCurrent());
        rig.Host.RunFrames(3);
        Assert.Equal((0L, 5), (PlayerData.Diamond, PlayerData.NumVideoDiamondLeft));
    }

    [Fact]
    public void The_free_common_chest_opens_after_the_video_with_its_timer_restarted()
    {
        // A day passes on the profile's clock so that the free chest is due.
        rig.Profile.Advance(TimeSpan.FromDays(1));
        rig.Shop.purchaseUI.FreeOpenCommonChest();
        Assert.False(rig.Shop.chestPanel.dialog.IsOpen);
        rig.WatchAd();
        Assert.True(rig.Shop.chestPanel.dialog.IsOpen);
        // Time left above zero means the wait for the next free chest has begun again.
        Assert.True(FreeOpenChestCounter.GetTimeLeftChest(0) > 0);
    }

    [Fact]
    public void Fifteen_energy_for_a_video_runs_the_play_gate_s_callback()
    {
        int starts = 0;
        PlayerData.Energy = 0;
        rig.Shop.OpenShopEnergy(() => starts++);
        rig.Shop.energyUI.Buy15Energy();
        rig.WatchAd();
        Assert.Equal((15, 1), (PlayerData.Energy, starts));
        Assert.False(rig.Shop.energyUI.dialog.IsOpen);
    }
}
