using System.Globalization;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Harness;
using Korvath.Platform;
using Korvath.Platform.Store;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// A pack bought in its dialog by a game that is killed (SIGKILL, no shutdown code) after the
/// store took the payment and before the game granted it: the next start grants it exactly once,
/// and starts after that and a restore grant nothing more. The game runs as a child process over
/// a profile folder of its own; the parent is the next start.
/// </summary>
public sealed class PackKillTests
{
    private const string FolderVariable = "KORVATH_PACK_CHILD_FOLDER";
    private const string SkuVariable = "KORVATH_PACK_CHILD_SKU";

#pragma warning disable CA2255 // the test assembly doubles as the pack child; see RunChildIfAsked
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunAsPackChild() => RunChildIfAsked();

    [Theory]
    [InlineData(ProductCatalog.StarterPack, "IsBuyStarterPack")]
    [InlineData(ProductCatalog.DemonVsAngelPack, "IsBuyEternalWar")]
    public async Task A_pack_killed_between_payment_and_grant_is_granted_once_after_the_restart(string sku, string flag)
    {
        using var folder = new TempFolder();
        var before = await BuyAndDieAfterPayment(folder.Path, sku);
        var pack = ProductCatalog.Packs.Single(p => p.Sku == sku);
        var expected = (before.Gold + pack.Coins, before.Diamonds + pack.Diamonds, before.Potions + pack.ManaPotions, before.Items + pack.Items.Length);

        using (var killed = Game.Open(folder.Path, deliver: false))
        {
            // What the kill left: the store was paid, the game granted nothing.
            Assert.Equal(before, killed.Wealth);
            Assert.False(killed.Store.Ledger.Single().Acknowledged);
        }
        for (int start = 0; start < 2; start++)
        {
            using var next = Game.Open(folder.Path);
            Assert.Equal(expected, next.Wealth);
            Assert.Equal(1, next.Prefs.GetInt(flag, 0));
            Assert.True(next.Store.Ledger.Single().Acknowledged);
            next.Restore();
            Assert.Equal(expected, next.Wealth);
        }
    }

    /// <summary>Starts the child, waits until it reports the payment taken, kills it; answers its wealth before buying.</summary>
    private static async Task<(long Gold, long Diamonds, long Potions, int Items)> BuyAndDieAfterPayment(string folder, string sku)
    {
        string? wealth, paid;
        await using (var child = KillableChild.Start(typeof(PackKillTests).Assembly.Location, new Dictionary<string, string> { [FolderVariable] = folder, [SkuVariable] = sku }))
        {
            wealth = await child.ReadLine(TimeSpan.FromSeconds(60));
            paid = wealth == null ? null : await child.ReadLine(TimeSpan.FromSeconds(60));
            await child.Kill(); // SIGKILL: no shutdown code runs
            if (wealth == null || !wealth.StartsWith("wealth ", StringComparison.Ordinal) || paid != "paid")
                throw new InvalidOperationException($"The pack child did not stop between payment and grant: {wealth} / {paid} {await child.Errors}");
        }
        var n = wealth["wealth ".Length..].Split(',').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return (n[0], n[1], n[2], (int)n[3]);
    }

    /// <summary>
    /// The child: a start of the game over the folder, the pack's dialog opened and its buy button
    /// pressed, then Buy on the store's sheet. The store records the payment at once and hands the
    /// purchase to the game on the next frame; before that frame the child writes "paid" and stops.
    /// </summary>
    private static void RunChildIfAsked()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        var sku = Environment.GetEnvironmentVariable(SkuVariable)!;
        Log.Console = false;
        var game = Game.Open(folder, confirmByHand: true);
        var w = game.Wealth;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wealth {w.Gold},{w.Diamonds},{w.Potions},{w.Items}"));
        var dialog = game.Host.Scenes.Persistent.FindObjectsOfType<PackPanelUI>(true).Single(p => p.sku == sku);
        ShopUI.instance!.Open(dialog.dialog);
        dialog.BuyPack();
        for (int frame = 0; frame < 600 && game.Store.AwaitingConfirmation == null; frame++) game.Host.Tick(1f / 60f);
        game.Store.Confirm();
        var entry = game.Store.Ledger.FirstOrDefault();
        Console.Out.WriteLine(entry == null ? "the store took no payment" : entry.Acknowledged ? "granted at once" : "paid");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>One start of the game over a folder: the profile store, the simulated store, every service object, the data hub and the shop with its pack dialogs.</summary>
    private sealed class Game : IDisposable
    {
        private readonly IDisposable installed;
        private readonly PlatformServices services;
        private readonly string? previousFolder;

        private Game(string folder, bool deliver, bool confirmByHand)
        {
            previousFolder = ProfileFolder.Override;
            ProfileFolder.Override = folder;
            Prefs = new PreferenceStore(folder, ProfileKeys.Table);
            installed = Engine.Preferences.Prefs.Use(Prefs);
            ServiceProfile.Current = new ProfileServiceProfile();
            var settings = new PlatformSettings { StoreAutoConfirm = !confirmByHand, StoreInitLatencySeconds = 0, RemoteConfigSource = "", Reachability = "offline" };
            Host = new GameHost();
            services = PlatformServices.CreateSimulated(folder, settings: settings).AttachTo(Host);
            Store = (SimulatedStore)services.Store;
            new GameObject(Host, "GameData").AddComponent<GameData>();
            if (!deliver) return;
            ServiceObjects.Create(Host);
            ShopUI.Build(Host);
            var iap = ZandorBridge.instance!.iap!;
            for (int i = 0; i < 600 && !iap.IsInitialized(); i++) Host.Tick(1f / 60f);
            if (!iap.IsInitialized()) throw new InvalidOperationException("The store did not initialise.");
            for (int i = 0; i < 10; i++) Host.Tick(1f / 60f);
        }

        /// <summary>
        /// Opens the folder; with <paramref name="deliver"/> false the store is never initialised, so
        /// nothing unfinished is delivered; with <paramref name="confirmByHand"/> the store's sheet waits for <see cref="SimulatedStore.Confirm"/>.
        /// </summary>
        public static Game Open(string folder, bool deliver = true, bool confirmByHand = false) => new(folder, deliver, confirmByHand);

        public GameHost Host { get; }
        public PreferenceStore Prefs { get; }
        public SimulatedStore Store { get; }

        public (long Gold, long Diamonds, long Potions, int Items) Wealth =>
            (PlayerData.Coin, PlayerData.Diamond, PlayerData.ManaPotion, InventorySystem.GetInventorySize());

        public void Restore()
        {
            ZandorBridge.instance!.RestorePurchase();
            for (int i = 0; i < 5; i++) Host.Tick(1f / 60f);
        }

        public void Dispose()
        {
            Host.Dispose();
            services.Dispose();
            installed.Dispose();
            Prefs.Dispose();
            ProfileFolder.Override = previousFolder;
            ServiceProfile.Current = null!;
        }
    }
}
