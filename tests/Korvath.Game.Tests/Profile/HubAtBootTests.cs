/*
 * Runs the real boot into the menu, then goes back through the loader, to prove that the same data
 * hub survives and no second one stays alive. It also shows that booting loads the default
 * inventory.
 */
using Korvath.Engine.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Progression;

/// <summary>The real start-up path (loader scene, then menu) gives the game its one data hub.</summary>
[Collection("Boot")]
public sealed class HubAtBootTests : IDisposable
{
    private readonly TestProfile profile = new();
    private readonly GameHost host = new(seed: 3);

    public void Dispose()
    {
        host.Dispose();
        profile.Dispose();
        AppLifetime.Reset();
    }

    /// <summary>
    /// Both scenes are searched, since a duplicate could sit in either; destroyed hubs are left
    /// out.
    /// </summary>
    private int LiveHubs() =>
        host.Scenes.Persistent.FindObjectsOfType<GameData>().Count(c => !c.IsDestroyed) + host.Scenes.Active.FindObjectsOfType<GameData>().Count(c => !c.IsDestroyed);

    [Fact]
    public void Booting_makes_one_hub_that_outlives_the_loader_and_a_return_to_it()
    {
        Game.Services.Boot.Start(host, new BootOptions(SkipSplash: true));
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == GameScene.Menu.Name(), maxSeconds: 10f));
        var hub = GameData.instance;
        Assert.NotNull(hub);
        Assert.Equal("3-0:0:0:0-1:1:0:0-2:2:0:0", InventorySystem.PlayerInventory);

        host.Scenes.LoadAsync(GameScene.Loader.Name());
        // The menu is still active when the load is requested, so waiting for the menu straight
        // away would succeed without the loader having run.
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == GameScene.Loader.Name(), maxSeconds: 10f));
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == GameScene.Menu.Name(), maxSeconds: 10f));
        Assert.Same(hub, GameData.instance);
        Assert.Equal(1, LiveHubs());
    }
}
