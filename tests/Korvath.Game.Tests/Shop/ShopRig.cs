using Korvath.Engine.Core;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Tests.Progression;
using Korvath.Game.Tests.Services;

namespace Korvath.Game.Tests.Shop;

/// <summary>
/// A throw-away profile with the data hub and the shop running on a headless host, optionally
/// over the simulated platform services with every ad loaded. <see cref="Restart"/> ends the
/// run and starts the game again on the same profile, as a relaunch would.
/// </summary>
public sealed class ShopRig : IDisposable
{
    private readonly bool withServices;
    private ServiceRig? services;

    public ShopRig(bool withAds = false, DateTime? now = null)
    {
        withServices = withAds;
        Profile = new TestProfile(now);
        Start();
    }

    public TestProfile Profile { get; }
    public GameHost Host { get; private set; } = null!;
    public ShopUI Shop { get; private set; } = null!;
    public ServiceRig? Services => services;

    private void Start()
    {
        if (withServices)
        {
            services = new ServiceRig();
            Host = services.Host;
            services.StartAds();
        }
        else Host = new GameHost(seed: 3);
        new GameObject(Host, "GameData").AddComponent<GameData>();
        Shop = ShopUI.Build(Host);
        Host.RunFrames(1);
    }

    /// <summary>Closes the game and opens it again on the same profile.</summary>
    public void Restart()
    {
        Stop();
        Profile.Restart();
        Start();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs until the chest panel offers Continue (false when it never does).</summary>
    public bool UntilContinue() => Host.RunUntil(() => Shop.chestPanel.ContinueOffered, maxSeconds: 10);

    /// <summary>Closes the rewarded ad on screen after watching it to its end.</summary>
    public void WatchAd()
    {
        Assert.NotNull(services);
        Host.RunUntil(() => services!.Ads.Current != null, maxSeconds: 5);
        services!.Seconds((float)services.Settings.RewardedSeconds + 0.5f);
        Assert.True(services.Ads.CloseCurrent());
        Host.RunFrames(3);
    }

    /// <summary>Gold, diamonds, potions and the inventory's size: what a grant changes.</summary>
    public (long Gold, long Diamonds, long Potions, int Items) Wealth =>
        (PlayerData.Coin, PlayerData.Diamond, PlayerData.ManaPotion, InventorySystem.GetInventorySize());

    private void Stop()
    {
        if (services != null) services.Dispose();
        else Host.Dispose();
        services = null;
    }

    public void Dispose()
    {
        Stop();
        Profile.Dispose();
    }
}
