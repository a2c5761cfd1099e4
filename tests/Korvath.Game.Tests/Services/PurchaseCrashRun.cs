using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Harness;
using Korvath.Platform;
using Korvath.Platform.Store;
using Microsoft.Data.Sqlite;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// The purchase path alone, in a process of its own that is killed at random moments, and the
/// audit that checks every paid purchase was granted exactly once. Shared by the kill test and
/// the longer kill benchmark.
/// <list type="bullet">
/// <item>Child side (<see cref="RunChildIfAsked"/>): when <see cref="FolderVariable"/> names a
/// profile folder, the process opens the real profile store, inventory and simulated store over
/// it (a start of the game, redelivery of unfinished purchases included), writes "ready", then
/// buys products (auto-confirmed) and now and then restores, until it is killed.</item>
/// <item>Parent side (<see cref="KillOnce"/>): starts a child and kills it (SIGKILL) either while
/// it starts or a random few milliseconds into its purchases.</item>
/// <item><see cref="Audit"/> is the next start: it opens the same folder in this process, lets
/// the store redeliver what it must, and compares the profile with what the store's ledger says
/// was paid; then restores and compares again.</item>
/// </list>
/// </summary>
public static class PurchaseCrashRun
{
    public const string FolderVariable = "KORVATH_PURCHASE_CHILD_FOLDER";
    public const string SeedVariable = "KORVATH_PURCHASE_CHILD_SEED";

    /// <summary>With this variable set to "full-disk", the child runs <see cref="FillTheDisk"/> instead of the endless loop.</summary>
    public const string ModeVariable = "KORVATH_PURCHASE_CHILD_MODE";

    /// <summary>Where the full-disk child keeps the store's ledger: the store's records are the store's, not on the player's disk.</summary>
    public const string LedgerVariable = "KORVATH_PURCHASE_CHILD_LEDGER";

    // Packs with items are rarer, and left out once the inventory nears its capacity: a pack that
    // does not fit is rightly left pending, which the audit would count as not granted.
    private static readonly string[] Choices =
    [
        ProductCatalog.Diamond099, ProductCatalog.Diamond099, ProductCatalog.Diamond099, ProductCatalog.FirstTimePack,
        ProductCatalog.FirstTimePack, ProductCatalog.Diamond499, ProductCatalog.Diamond999, ProductCatalog.Diamond1999,
        ProductCatalog.Diamond3999, ProductCatalog.Diamond099, ProductCatalog.FirstTimePack, ProductCatalog.Diamond099,
        ProductCatalog.StarterPack, ProductCatalog.ChristmasPack, ProductCatalog.DemonVsAngelPack,
    ];

    /// <summary>Runs the child's purchase loop when this process was started as one; otherwise returns at once.</summary>
    public static void RunChildIfAsked()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        int seed = int.Parse(Environment.GetEnvironmentVariable(SeedVariable) ?? "1", CultureInfo.InvariantCulture);
        Log.Console = false;
        if (Environment.GetEnvironmentVariable(ModeVariable) == "full-disk")
        {
            Console.Out.WriteLine(FillTheDisk(folder, Environment.GetEnvironmentVariable(LedgerVariable) ?? folder));
            Console.Out.Flush();
            Environment.Exit(0);
        }
        var session = Session.Open(folder);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var rng = new Random(seed);
        for (int n = 0; ; n++)
        {
            if (n % 9 == 8)
            {
                session.Restore();
                continue;
            }
            var sku = Choices[rng.Next(Choices.Length)];
            if (InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() < 8 && ProductCatalog.Packs.Any(p => p.Sku == sku && p.Items.Length > 0))
                sku = ProductCatalog.Diamond099;
            session.Buy(sku);
        }
    }

    /// <summary>Starts <paramref name="program"/> as a child over <paramref name="folder"/> and kills it at a random moment.</summary>
    public static async Task KillOnce(string program, string folder, Random rng)
    {
        await using var child = KillableChild.Start(program, new Dictionary<string, string>
        {
            [FolderVariable] = folder,
            [SeedVariable] = rng.Next().ToString(CultureInfo.InvariantCulture),
        });
        if (rng.Next(5) == 0)
        {
            // While it starts: opening the profile, or granting what the last run left unfinished.
            await Task.Delay(rng.Next(0, 400));
            return;
        }
        var line = await child.ReadLine(TimeSpan.FromSeconds(60));
        if (line != "ready")
        {
            await child.Kill();
            throw new InvalidOperationException($"The purchase child did not start: {line} {await child.Errors}");
        }
        await Task.Delay(rng.Next(0, 40));
    }

    /// <summary>What one audit found.</summary>
    public sealed record Finding(int Paid, int Redelivered, string? Fault);

    /// <summary>
    /// The next start over <paramref name="folder"/>, in this process: every paid purchase must be
    /// granted exactly once, before and after a restore. Not thread-safe (the profile is global).
    /// </summary>
    public static Finding Audit(string folder)
    {
        using var session = Session.Open(folder);
        int redelivered = session.RedeliveredAtStart;
        var fault = session.Compare("after restart");
        if (fault == null)
        {
            session.Restore();
            fault = session.Compare("after a restore");
        }
        return new Finding(session.Store.Ledger.Count, redelivered, fault);
    }

    /// <summary>
    /// The profile folder is on a small disk of its own (the store's ledger in <paramref name="ledgerFolder"/>,
    /// elsewhere, as a real store's records are): fill it up to a few kilobytes, buy until
    /// purchases stop going through, then start again on the still full disk and check that every
    /// purchase the store was told was complete has its grant in the profile. Then free the disk,
    /// start again, and check every paid purchase was granted exactly once. Answers one line:
    /// "completed=N acknowledged=N notices=N unsaved=N faults=..." (faults "none" when all held).
    /// </summary>
    public static string FillTheDisk(string folder, string ledgerFolder)
    {
        var faults = new List<string>();
        int completed = 0, notices, unsaved;
        var filler = Path.Combine(folder, "filler");
        using (var session = Session.Open(folder, ledgerFolder))
        {
            session.Buy(ProductCatalog.Diamond099);
            long free = new DriveInfo(folder).AvailableFreeSpace;
            using (var f = File.Create(filler)) f.SetLength(Math.Max(0, free - 96 * 1024));
            using (var f = new FileStream(filler, FileMode.Open)) f.Write(new byte[f.Length]);
            PlayerNotices.Clear();
            for (int i = 0; i < 120; i++) session.Buy(Choices[i % Choices.Length], () => completed++);
            notices = PlayerNotices.Count;
            unsaved = session.Store.Ledger.Count(e => !e.Acknowledged);
        }
        int acknowledged;
        using (var again = Session.Open(folder, ledgerFolder, deliver: false))
        {
            var ledger = again.Store.Ledger;
            acknowledged = ledger.Count(e => e.Acknowledged);
            foreach (var e in ledger)
                if (e.Acknowledged && !again.Grants.IsGranted(e.TransactionId)) faults.Add($"{e.ProductId} ({e.TransactionId}) was completed but its grant is not in the profile");
        }
        File.Delete(filler);
        using (var freed = Session.Open(folder, ledgerFolder))
        {
            if (freed.Compare("after the disk was freed") is { } fault) faults.Add(fault);
        }
        return $"completed={completed} acknowledged={acknowledged} notices={notices} unsaved={unsaved} faults={(faults.Count == 0 ? "none" : string.Join(" | ", faults))}";
    }

    /// <summary>Loses the profile's record of granted purchases behind the game's back, in one of two ways.</summary>
    public static void LoseGrantRecord(string folder, bool garble)
    {
        using (var raw = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.DefaultFileName)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = garble
                ? "UPDATE grants SET id = 'garbled-' || hex(randomblob(6)), state = 7;"
                : "DELETE FROM grants;";
            cmd.ExecuteNonQuery();
        }
        if (garble) File.WriteAllText(Path.Combine(folder, GrantedPurchases.FileName), "[\"{{{ not json");
    }

    /// <summary>One start of the purchase path over a profile folder: the store, the inventory, the simulated store and the bridge.</summary>
    private sealed class Session : IDisposable
    {
        private readonly PreferenceStore prefs;
        private readonly IDisposable installed;
        private readonly GameHost host;
        private readonly PlatformServices services;
        private readonly ZandorBridge bridge;
        private readonly string? previousFolder;

        private Session(string folder, string ledgerFolder, bool deliver)
        {
            previousFolder = ProfileFolder.Override;
            ProfileFolder.Override = folder;
            prefs = new PreferenceStore(folder, ProfileKeys.Table);
            installed = Prefs.Use(prefs);
            InventorySystem.Load();
            ServiceProfile.Current = new ProfileServiceProfile();
            var settings = new PlatformSettings
            {
                StoreAutoConfirm = true,
                StoreInitLatencySeconds = 0,
                RemoteConfigSource = "",
                Reachability = "offline",
            };
            host = new GameHost();
            services = PlatformServices.CreateSimulated(ledgerFolder, settings: settings).AttachTo(host);
            services.Queue.RethrowUnexpectedCalls = true;
            Store = (SimulatedStore)services.Store;
            int unfinished = Store.Ledger.Count(e => !e.Acknowledged);
            if (!deliver)
            {
                bridge = null!;
                return;
            }
            var go = new GameObject(host, "ZandorBridge");
            var iap = go.AddComponent<InAppPurchaseManager>();
            bridge = go.AddComponent(new ZandorBridge { iap = iap });
            for (int i = 0; i < 600 && !iap.IsInitialized(); i++) host.Tick(1f / 60f);
            if (!iap.IsInitialized()) throw new InvalidOperationException("The store did not initialise.");
            host.Tick(1f / 60f);
            RedeliveredAtStart = unfinished;
        }

        /// <summary>Opens the folder; with <paramref name="deliver"/> false the store is not initialised, so nothing unfinished is delivered (the profile is only read).</summary>
        public static Session Open(string folder, string? ledgerFolder = null, bool deliver = true) => new(folder, ledgerFolder ?? folder, deliver);

        public SimulatedStore Store { get; }

        public GrantLedger Grants => prefs.Grants;

        public int RedeliveredAtStart { get; }

        public void Buy(string sku, Action? completed = null)
        {
            bridge.PurchaseIAP(sku, completed);
            for (int i = 0; i < 3; i++) host.Tick(1f / 60f);
        }

        public void Restore()
        {
            bridge.RestorePurchase();
            for (int i = 0; i < 2; i++) host.Tick(1f / 60f);
        }

        /// <summary>Null when the profile holds exactly the grants of every purchase in the ledger; otherwise what differs.</summary>
        public string? Compare(string when)
        {
            long diamonds = 0, coins = 0, potions = 0;
            int items = 3;
            var flags = new HashSet<string>();
            foreach (var e in Store.Ledger)
            {
                foreach (var (sku, d) in ProductCatalog.DiamondPacks)
                    if (sku == e.ProductId) diamonds += d;
                foreach (var pack in ProductCatalog.Packs)
                {
                    if (pack.Sku != e.ProductId) continue;
                    diamonds += pack.Diamonds;
                    coins += pack.Coins;
                    potions += pack.ManaPotions;
                    items += pack.Items.Length;
                    flags.Add(pack.BoughtFlag);
                }
            }
            var expected = (diamonds, coins, potions, items, flags.Count);
            var actual = (PlayerData.Diamond, PlayerData.Coin, PlayerData.ManaPotion, InventorySystem.GetInventorySize(),
                ProductCatalog.Packs.Count(p => prefs.GetInt(p.BoughtFlag, 0) == 1));
            var unfinished = Store.Ledger.Count(e => !e.Acknowledged);
            if (expected == actual && unfinished == 0) return null;
            return $"{when}: {Store.Ledger.Count} paid purchases should give (diamonds, coins, potions, items, pack flags) {expected}, the profile holds {actual}; {unfinished} purchases unfinished";
        }

        public void Dispose()
        {
            host.Dispose();
            services.Dispose();
            installed.Dispose();
            prefs.Dispose();
            ProfileFolder.Override = previousFolder;
        }
    }
}
