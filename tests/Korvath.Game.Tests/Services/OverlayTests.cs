using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Game.Services;
using Korvath.Game.Services.Overlays;
using Korvath.Platform.Ads;

namespace Korvath.Game.Tests.Services;

/// <summary>The overlays are driven through the pointer, as a player would in the window.</summary>
public sealed class OverlayTests : IDisposable
{
    private readonly ServiceRig rig = new(s => { s.InterstitialSeconds = 5; s.RewardedSeconds = 10; s.ConsentRegionRequiresForm = true; });
    private readonly PlatformOverlays overlays;

    public OverlayTests()
    {
        rig.Host.Screen.SetSize(1920, 1080);
        overlays = PlatformOverlays.Create(rig.Host);
    }

    public void Dispose() => rig.Dispose();

    private UIButton ButtonNamed(string name) =>
        overlays.GameObject.GetComponentsInChildren<UIButton>(includeInactive: true).Single(b => b.Name == name);

    private void Tap(string name)
    {
        var button = ButtonNamed(name);
        var widget = button.GetComponent<Widget>()!;
        var at = overlays.GetComponent<UICanvas>()!.CanvasToScreen(widget.CanvasRect.Center);
        rig.Host.Input.PushDown(at);
        rig.Host.Tick(1f / 60f);
        rig.Host.Input.PushUp(at);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void Interstitial_close_button_appears_after_the_countdown_and_closes_once()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        int closes = 0;
        Assert.True(bridge.ShowInterAds(() => closes++));
        rig.Host.RunFrames(2);
        Assert.True(overlays.AdShowing);
        Assert.False(ButtonNamed("close").GameObject.ActiveSelf);
        rig.Seconds(5.1f);
        Assert.True(ButtonNamed("close").GameObject.ActiveSelf);
        Tap("close");
        Assert.False(overlays.AdShowing);
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(10.5f, 1)]
    public void Closing_a_rewarded_video_early_earns_nothing(float watchSeconds, int rewards)
    {
        var bridge = rig.StartAds();
        int earned = 0;
        Assert.True(bridge.ShowRewarAds(() => earned++));
        rig.Seconds(watchSeconds);
        Tap("close");
        Assert.False(overlays.AdShowing);
        Assert.Equal(rewards, earned);
    }

    [Fact]
    public void Banner_strip_follows_the_service()
    {
        var bridge = rig.StartAds();
        bridge.ShowBannerAds();
        rig.Host.RunFrames(1);
        Assert.True(overlays.BannerShowing);
        bridge.HidenBannerAds();
        rig.Host.RunFrames(1);
        Assert.False(overlays.BannerShowing);
    }

    [Fact]
    public void Consent_dialog_answers_the_form_and_ads_start_after_it()
    {
        var zandor = rig.StartAll();
        rig.Seconds(1);
        Assert.True(overlays.ConsentShowing);
        Tap("refuse");
        rig.Seconds(1);
        Assert.False(overlays.ConsentShowing);
        Assert.False(rig.Consent.Consented);
        Assert.True(zandor.gdpr!.ShowGDPRPopupDone);
    }

    [Theory]
    [InlineData("buy", 20)]
    [InlineData("cancel", 0)]
    public void Store_dialog_buys_or_cancels(string button, int diamonds)
    {
        var zandor = rig.StartAll();
        rig.Seconds(1);
        rig.Consent.Dismiss(true);
        rig.Host.RunFrames(2);
        zandor.PurchaseIAP(ProductCatalog.Diamond099, null);
        rig.Host.RunFrames(2);
        Assert.True(overlays.StoreShowing);
        Tap(button);
        Assert.False(overlays.StoreShowing);
        Assert.Equal(diamonds, rig.Profile.Diamond);
    }

    [Fact]
    public void No_internet_panel_opens_from_the_network_check_and_ok_closes_it()
    {
        var net = new GameObject(rig.Host, "CheckNetwork").AddComponent<CheckNetwork>();
        net.ActiveInternet(true);
        rig.Host.RunFrames(1);
        Assert.True(overlays.NoInternetDialog.IsOpen);
        Tap("ok");
        Assert.False(overlays.NoInternetDialog.IsOpen);
    }

    [Fact]
    public void Ad_texts_are_not_rebuilt_while_the_countdown_second_is_unchanged()
    {
        rig.Profile.SetFloat("Mediation_TimeShowAds", 0);
        var bridge = rig.StartAds();
        Assert.True(bridge.ShowInterAds(null));
        var draw = new CanvasRecordingDraw();
        var canvas = overlays.GetComponent<UICanvas>()!;
        rig.Host.RunFrames(2);
        canvas.Draw(draw);
        var labels = overlays.GameObject.GetComponentsInChildren<UILabel>();
        int before = labels.Sum(l => l.Rebuilds);
        for (int i = 0; i < 20; i++)
        {
            rig.Host.RunFrames(1);
            canvas.Draw(draw);
        }
        Assert.Equal(before, labels.Sum(l => l.Rebuilds));
    }
}
