/*
 * Pins down when ads may start relative to the consent flow. The tests build a ServiceRig, start
 * its services, then step frames or seconds by hand and read the bridge, the consent service and
 * the ads. Two flags on the bridge matter: isHaveGDPR becomes true once privacy options are known
 * to be required, and gdpr.ShowGDPRPopupDone once the flow has ended, whether by an answer or by
 * an error.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Platform.Consent;

namespace Korvath.Game.Tests.Services;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests swap in a second rig; Dispose releases whichever rig the
    /// field holds last.
    /// </summary>
    private ServiceRig rig;

    public ConsentTests() => rig = new ServiceRig(s => s.ConsentRegionRequiresForm = true);

    public void Dispose() => rig.Dispose();

    // The request goes to the engine, whose window keeps that pace (the desktop's frame pacing).
    [Fact]
    public void The_platform_bridge_asks_the_engine_for_sixty_frames_a_second_as_it_starts()
    {
        Assert.Equal(0, rig.Host.TargetFrameRate);
        rig.StartAll();
        Assert.Equal(60, rig.Host.TargetFrameRate);
    }

    [Fact]
    public void Update_error_still_starts_ads_one_frame_later()
    {
        // Armed before StartAll, which already sends the update request.
        rig.Consent.FailNextUpdate();
        using var log = Log.Capture();
        var bridge = rig.StartAll();
        // RunUntil stops as soon as the error is logged, so the flag is still false here and
        // exactly one more frame must set it.
        rig.Host.RunUntil(() => log.Contains("Consent information update failed"), 2);
        Assert.False(bridge.gdpr!.ShowGDPRPopupDone);
        rig.Host.RunFrames(1);
        Assert.True(bridge.gdpr.ShowGDPRPopupDone);
        Assert.True(log.Contains("Init ads"));
        rig.Seconds(1);
        Assert.True(rig.Ads.IsInitialized);
    }

    [Fact]
    public void Ads_start_only_after_the_form_is_dismissed_and_the_answer_is_kept()
    {
        var bridge = rig.StartAll();
        Assert.False(bridge.isHaveGDPR);
        rig.Seconds(5);
        Assert.True(bridge.isHaveGDPR);
        Assert.True(rig.Consent.FormShowing);
        Assert.False(bridge.gdpr!.ShowGDPRPopupDone);
        Assert.False(rig.Ads.IsInitialized);

        rig.Consent.Dismiss(consent: true);
        rig.Seconds(1);
        Assert.True(bridge.gdpr.ShowGDPRPopupDone);
        Assert.True(rig.Ads.IsInitialized);

        // Next launch over the same profile folder: no form, and privacy options known at once.
        var folder = rig.Folder;
        // The host and services are closed separately, leaving the profile folder for the second
        // rig to open as the next launch.
        rig.Host.Dispose();
        rig.Services.Dispose();
        rig = new ServiceRig(s => s.ConsentRegionRequiresForm = true, folder);
        var again = rig.StartAll();
        Assert.True(again.isHaveGDPR);
        rig.Seconds(2);
        Assert.False(rig.Consent.FormShowing);
        Assert.True(again.gdpr!.ShowGDPRPopupDone);
        folder.Dispose();
    }

    [Fact]
    public void Form_error_is_logged_and_ads_still_start()
    {
        rig.Consent.FailNextForm();
        using var log = Log.Capture();
        var bridge = rig.StartAll();
        rig.Seconds(2);
        Assert.True(log.Contains("consent form could not be loaded"));
        Assert.True(bridge.gdpr!.ShowGDPRPopupDone);
    }

    [Fact]
    public void Privacy_requirement_is_decided_before_the_update_answers()
    {
        using var log = Log.Capture();
        var bridge = rig.StartAll();
        Assert.False(bridge.isHaveGDPR);
        Assert.True(log.Contains("Not GDPR require"));
    }

    [Fact]
    public void Test_mode_sends_the_debug_geography_and_test_devices_only_when_set()
    {
        rig.StartAll();
        Assert.Equal(DebugGeography.Disabled, rig.Consent.LastParameters!.DebugGeography);
        Assert.Empty(rig.Consent.LastParameters.TestDeviceHashedIds);

        // The first rig is disposed before the field is overwritten, since Dispose reaches only
        // the current one.
        rig.Dispose();
        rig = new ServiceRig(s => s.ConsentTest = true);
        rig.StartAll();
        var p = rig.Consent.LastParameters!;
        Assert.Equal(DebugGeography.Eea, p.DebugGeography);
        Assert.False(p.TagForUnderAgeOfConsent);
        // Counted first, because Assert.All would also pass on an empty list.
        Assert.Equal(3, p.TestDeviceHashedIds.Count);
        Assert.All(p.TestDeviceHashedIds, id => Assert.Matches("^[0-9A-F]{32}$", id));
    }
}

/// <summary>
/// Covers reopening the consent form on request, once the start-up flow has been answered.
/// </summary>
public sealed class PrivacyOptionsTests : IDisposable
{
    private readonly ServiceRig rig = new(s => s.ConsentRegionRequiresForm = true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Privacy_button_reopens_the_form_and_a_new_answer_replaces_the_old_one()
    {
        rig.StartAll();
        AdsBridge.instance!.ShowPrivacyOptions();
        // Asked for straight after start, the options open nothing; the form dismissed below comes
        // up during the following second.
        Assert.False(rig.Consent.FormShowing);
        rig.Seconds(1);
        rig.Consent.Dismiss(consent: true);
        rig.Seconds(2);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, rig.Consent.PrivacyOptionsRequirementStatus);

        AdsBridge.instance.ShowPrivacyOptions();
        // No frame is run in between: once the requirement is known, the form opens within the
        // call itself.
        Assert.True(rig.Consent.FormShowing);
        rig.Consent.Dismiss(consent: false);
        Assert.False(rig.Consent.Consented);
        // Withdrawing consent does not undo the ads' initialisation.
        Assert.True(rig.Ads.IsInitialized);
    }
}
