using Korvath.Engine.Core;
using Korvath.Game.Menus;
using Korvath.Game.Services;
using Korvath.Game.Tests.Menus;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// The log of what is on top, over the real menu: a panel, a dialog over it, a second dialog
/// over that, a video over everything, and back down again, each change logged once in the
/// order the player saw it. Faults it guards against: a dialog or an ad the log never names
/// (the monkey harness would then miss that screen), a line repeated every frame, a change
/// logged a frame late or not at all when only the panel under the same canvas changed, and a
/// frame without a change that allocates.
/// </summary>
public sealed class OnTopLogTests : IDisposable
{
    private readonly DailyRig rig = new();

    public void Dispose() => rig.Dispose();

    private static List<string> Lines(Log.CaptureScope scope) =>
        scope.Lines.Where(l => l.StartsWith("On top: ", StringComparison.Ordinal)).Select(l => l["On top: ".Length..]).ToList();

    [Fact]
    public void Each_change_of_what_is_on_top_is_logged_once_in_the_order_it_was_seen()
    {
        using var scope = Log.Capture();
        OnTopLog.Attach(rig.Host);
        rig.Open();
        // A fresh profile is greeted by the day's calendar.
        Assert.Equal(PanelsController.DailyReward, rig.Panels.Current);
        rig.Back();
        rig.Click("Settings");
        rig.Back();
        rig.Back();
        // The quit question, and the starter pack opened over it by code (a dialog over a dialog).
        rig.Shop.OpenStarterPack();
        rig.Frames();
        rig.Back();
        rig.Back();
        // A rewarded video over the whole menu; Esc does nothing during its countdown, then closes it.
        Assert.True(Korvath.Game.Services.AdsBridge.instance!.ShowRewarAds(() => { }), "no video was ready");
        rig.Seconds((float)rig.Services.Settings.RewardedSeconds + 0.5f);
        rig.Back();
        rig.Back();

        Assert.Equal(
        [
            "menu: DailyReward", "menu: MainMenu", "menu: Settings", "menu: MainMenu", "menu: MainMenu > QuitDialog",
            "menu: MainMenu > Pack Starter Pack", "menu: MainMenu > QuitDialog", "menu: MainMenu", "menu: ad", "menu: MainMenu", "menu: MainMenu > QuitDialog",
        ], Lines(scope));
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_allocates_nothing()
    {
        var log = OnTopLog.Attach(rig.Host);
        rig.Open();
        rig.Back();
        rig.Frames(30);
        log.Check();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) log.Check();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("On top: menu: MainMenu", log.Line);
    }
}
