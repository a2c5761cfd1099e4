/*
 * Verifies that the profile keys used by the running services agree with ProfileKeys.Table. A
 * RecordingProfile is put in front of the rig's in-memory profile, the services are started and
 * driven through configuration, ads, pausing and property reads, and each recorded use is then
 * compared with its table entry. Only keys touched during this run are checked, so a new service
 * path needs a matching step in the test.
 */
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// The services keep their settings in the profile under the keys of the one key table. A key read
/// or written that the table does not declare, or read as another kind or with another default,
/// would be a second, silent source of truth.
/// </summary>
public sealed class ServiceKeyTests : IDisposable
{
    private readonly ServiceRig rig = new(s => s.RemoteConfigSource = "remote-config.json");

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_key_the_services_touch_is_declared_with_its_kind_and_default()
    {
        // Written before StartAll, because the services read it as they start. Each value is a
        // bare number, unlike the quoted ones a server may send.
        File.WriteAllText(rig.Folder.File("remote-config.json"), """
            { "game_time_show_ad": 30, "user_rate_gameplay": 1, "show_iap_package": 2, "game_max_energy": 80,
              "game_holliday_active": 1, "game_xmas_active": 1 }
            """);
        var recording = new RecordingProfile(rig.Profile);
        // The order matters: the rig's constructor installs its own profile, so the recorder must
        // replace it afterwards, yet before StartAll, or the reads made at start-up would go
        // unrecorded.
        ServiceProfile.Current = recording;
        var bridge = rig.StartAll();
        for (int i = 0; i < 10; i++)
        {
            rig.Host.RunFrames(2);
            rig.Services.Queue.DrainBackground(TimeSpan.FromSeconds(5));
        }
        rig.Seconds(60f);
        AdsBridge.instance!.ShowInterAds(null);
        AdsBridge.instance.ShowBannerAds();
        rig.Host.SetApplicationPaused(true);
        rig.Host.SetApplicationPaused(false);
        // The values are discarded; reading the properties is what makes them touch their keys.
        _ = (bridge.TimeShowAds, bridge.TimeShowAOA, bridge.CanShowAd, AnalyticsManager.RateGameType);

        // These two checks guard against a hollow pass: with nothing recorded, the loop below
        // would succeed. They show that the remote values were applied and that the ad code used
        // the profile.
        Assert.Equal(1, AnalyticsManager.RateGameType);
        Assert.Contains(recording.Used, u => u.Key == ProfileKeys.MediationCanShowAd);
        foreach (var (key, kind, fallback) in recording.Used)
        {
            Assert.True(ProfileKeys.Table.TryGet(key, out var d), $"\"{key}\" is not in the key table");
            // The key is repeated on both sides only so that a failure message names it.
            Assert.Equal((key, kind), (key, d.Kind));
            // Writes are recorded with a null default and match neither test, so defaults are
            // compared for reads only.
            if (fallback is int i) Assert.Equal((key, d.IntDefault), (key, i));
            if (fallback is float f) Assert.Equal((key, d.FloatDefault), (key, f));
        }
    }

    private sealed class RecordingProfile(IServiceProfile inner) : IServiceProfile
    {
        /// <summary>
        /// A list rather than a set, so that a key read twice with different defaults, say 45 and
        /// then 30, leaves two entries and the wrong one is caught.
        /// </summary>
        public readonly List<(string Key, PreferenceKind Kind, object? Default)> Used = new();

        public int GetInt(string key, int defaultValue) { Used.Add((key, PreferenceKind.Int, defaultValue)); return inner.GetInt(key, defaultValue); }
        public void SetInt(string key, int value) { Used.Add((key, PreferenceKind.Int, null)); inner.SetInt(key, value); }
        public float GetFloat(string key, float defaultValue) { Used.Add((key, PreferenceKind.Float, defaultValue)); return inner.GetFloat(key, defaultValue); }
        public void SetFloat(string key, float value) { Used.Add((key, PreferenceKind.Float, null)); inner.SetFloat(key, value); }
        /// <summary>
        /// These members receive no profile key, so they are passed on without being recorded.
        /// </summary>
        public void AddCoin(long amount) => inner.AddCoin(amount);
        public void AddDiamond(long amount) => inner.AddDiamond(amount);
        public void AddManaPotion(long amount) => inner.AddManaPotion(amount);
        /// <summary>
        /// The caller names no key here, so the one behind the cap is recorded by hand to have it
        /// checked like the others.
        /// </summary>
        public void SetMaxEnergy(int cap) { Used.Add((ProfileKeys.MaxEnergy, PreferenceKind.Int, null)); inner.SetMaxEnergy(cap); }
        public bool AddItem(int itemType, int itemId, int level) => inner.AddItem(itemType, itemId, level);
        public int FreeInventorySlots => inner.FreeInventorySlots;
        public GrantOutcome Grant(string id, string kind, string payload, Action effects) => inner.Grant(id, kind, payload, effects);
        public bool IsGranted(string id) => inner.IsGranted(id);
        public bool MarkGranted(string id, string kind, string payload) => inner.MarkGranted(id, kind, payload);
        public bool Atomic(Action writes) => inner.Atomic(writes);
    }
}
