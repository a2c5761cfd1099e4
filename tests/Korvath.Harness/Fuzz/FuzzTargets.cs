using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Harness.Kills;
using Korvath.Platform;
using Korvath.Platform.Store;
using Microsoft.Data.Sqlite;

namespace Korvath.Harness.Fuzz;

/// <summary>Every target the fuzz harness draws from; adding one is one entry here.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new SaveValues(),
        new LevelMapEntries(),
        new RemoteValues(),
        new PlatformSettingsFile(),
        new StoreAnswers(),
    ];

    /// <summary>The targets named (all of <see cref="All"/> when none are), looked up in <see cref="All"/> and <paramref name="extra"/>.</summary>
    public static FuzzTarget[] Choose(IReadOnlyList<string>? names, IReadOnlyList<FuzzTarget>? extra = null) =>
        Entries.Choose(names, All, extra, t => t.Name, "fuzz target");

    /// <summary>UTF-8 that writes a broken character (half a surrogate pair) as the replacement character, as an editor saving such text would.</summary>
    private static readonly System.Text.UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The day every case starts on: after the base profile's last claim, so the calendar greets.</summary>
    public static readonly DateTime CaseDay = KillChild.FirstDay.AddDays(60);

    /// <summary>
    /// Takes the started game around its screens the way a player pokes at everything: each menu
    /// panel, the armory (an item upgraded, the forge tried), the day's missions (claims, the bonus
    /// chest, a new set), every tab of the shop (its timers tick), the energy shop, a chest bought
    /// and collected, the calendar's claim, today's deal bought, today's try and every pack
    /// looked at, the spin or the holiday boxes; a few seconds on each.
    /// </summary>
    public static void Tour(HeadlessGame game, Random rng)
    {
        game.Seconds(1f);
        foreach (var panel in new[] { PanelsController.DailyReward, PanelsController.Settings, PanelsController.DailyMissions, PanelsController.Campaign })
        {
            game.Panels.ShowPanel(panel);
            game.Seconds(0.3f);
        }
        // The armory lists whatever the inventory holds: a tile tapped, upgraded, the forge view.
        var armory = game.Host.Scenes.Active.FindObjectsOfType<ArmoryUI>(true).Single();
        game.Panels.ShowPanel(PanelsController.Armory);
        game.Seconds(0.3f);
        if (armory.ItemSlots.Count > 0)
        {
            armory.ItemSlots[rng.Next(armory.ItemSlots.Count)].ClickItem();
            game.Frames(2);
            armory.statPanel.Upgrade();
            armory.statPanel.Close();
        }
        armory.ClickCraftButton();
        game.Seconds(0.3f);
        foreach (var tile in armory.ItemSlots.Take(3)) tile.ClickItem();
        armory.CraftNow();
        game.Frames(2);
        if (armory.craftCongratsUI.dialog.IsOpen) armory.craftCongratsUI.Continue();
        armory.BackToMenu();
        // The day's missions: every finished one claimed, the bonus chest when all are, a new set.
        game.Panels.ShowPanel(PanelsController.DailyMissions);
        game.Frames(2);
        var missions = game.Host.Scenes.Active.FindObjectsOfType<DailyMissionUI>(true).Single();
        foreach (var row in missions.dmItem)
            if (row.CanClaim) row.CollectPrize();
        missions.ClaimAllDoneReward();
        KillPaths.CollectShown(game);
        missions.PurchaseWithDiamond();
        missions.BackToMenu();
        game.Panels.ShowPanel(PanelsController.DailyReward);
        game.Frames(2);
        game.Host.Scenes.Active.FindObjectsOfType<DailyRewardUI>(true).Single().Claim();
        KillPaths.CollectShown(game);
        game.Panels.ShowOutMenu();
        var shop = game.Shop;
        shop.OpenShopChest();
        game.Seconds(1.2f);
        shop.purchaseUI.BuyCommonChest();
        KillPaths.CollectShown(game);
        foreach (Action open in new Action[] { shop.OpenShopCoin, shop.OpenShopDiamond, shop.OpenShopFree })
        {
            open();
            game.Seconds(0.3f);
            shop.purchaseUI.BackToMenu();
        }
        shop.OpenShopEnergy(null);
        game.Seconds(0.3f);
        // Today's deal bought, today's try and every pack looked at.
        var menu = game.Menu!;
        menu.ShowTodayDeal();
        game.Seconds(0.3f);
        if (menu.todayDealUI is TodayDealUI deal)
        {
            deal.BuyDeal();
            deal.Close();
        }
        menu.ShowTodayTry();
        game.Seconds(0.3f);
        menu.todayTryUI?.Close();
        foreach (Action open in new Action[] { shop.OpenStarterPack, shop.OpenFirstTimePurchase, shop.OpenXmas, shop.OpenAngelVsDemon })
        {
            open();
            game.Seconds(0.2f);
        }
        foreach (var pack in new[] { shop.starterPack, shop.firstTimePurchase, shop.xmasPack, shop.avsdPack })
            if (pack is { IsOpen: true }) pack.Close();
        game.Frames(1);
        if (rng.Next(2) == 0)
        {
            shop.ShowVictorySpin(rng.Next(80));
            game.Until(() => shop.victorySpinUI.ContinueOffered, 10f);
            shop.victorySpinUI.CloseSpin();
        }
        else
        {
            shop.ShowHollidayBox(1 + rng.Next(10), rng.Next(80));
            game.Until(() => HollidayBoxRewardUI.Offered(shop.hollidayBoxUI.OpenButton), 10f);
            shop.hollidayBoxUI.OpenBox();
            shop.hollidayBoxUI.Close();
        }
        KillPaths.CollectShown(game);
        game.Seconds(1f);
    }

    /// <summary>
    /// The saved profile: one to three stored values damaged (the inventory string, the daily dates,
    /// the chest and energy timers, campaign progress, the currencies and counters), some stored
    /// under the wrong kind; then a start and the tour.
    /// </summary>
    private sealed class SaveValues : FuzzTarget
    {
        /// <summary>The dates the game reads at every start or on the tour: one that is not a date must be reported.</summary>
        private static readonly Dictionary<string, Func<string, bool>> Dates = new()
        {
            [ProfileKeys.DailyReward] = t => GameUtils.TryGetDate(t, out _),
            [ProfileKeys.TodayTryData] = t => GameUtils.TryGetDate(t, out _) && t.Split(':') is { Length: >= 7 } f
                && GameUtils.TryParseInt(f[4], out int outfit) && EquipmentCatalogue.Contains(EquipmentKind.Outfit, outfit)
                && GameUtils.TryParseInt(f[5], out int weapon) && EquipmentCatalogue.Contains(EquipmentKind.Weapon, weapon),
            [ProfileKeys.MissionDay] = t => t.Split(':') is [var d, var m, var y] && GameUtils.TryGetDate($"{y}:{m}:{d}", out _),
            [ProfileKeys.LastDealDate] = t => GameUtils.TryGetDate(t, out _) && t.Split(':').Length >= 6,
        };

        private static readonly string[] Favoured =
        [
            ProfileKeys.MyItemInventory, ProfileKeys.MyItemInventory, ProfileKeys.DailyReward, ProfileKeys.MissionDay, ProfileKeys.TodayTryData,
            ProfileKeys.LastDealDate, ProfileKeys.LastTimeChangeEnergy, ProfileKeys.LastTimeCommonChest, ProfileKeys.LastTimeRareChest,
            ProfileKeys.LastTimeEpicChest, ProfileKeys.UnlockedCampaign, ProfileKeys.LastPlayedCampaign, ProfileKeys.LevelSurvival,
            ProfileKeys.MissionTypeKey(0), ProfileKeys.MissionAmountKey(1), ProfileKeys.MissionProgressKey(2), ProfileKeys.MissionCollectKey(0),
            ProfileKeys.IsCollectAllDailyMission,
        ];

        public override string Name => "save-values";
        public override int Weight => 4;

        public override void Run(FuzzCase c)
        {
            var rng = c.Rng;
            using (var store = new PreferenceStore(c.Folder, ProfileKeys.Table))
            {
                int n = 1 + rng.Next(rng.Next(4) == 0 ? 3 : 1);
                for (int i = 0; i < n; i++)
                {
                    var key = rng.Next(3) > 0 ? Favoured[rng.Next(Favoured.Length)] : ProfileKeys.Table.All[rng.Next(ProfileKeys.Table.All.Count)].Key;
                    Damage(c, store, key);
                }
            }
            using var game = HeadlessGame.Start(c.Folder, c.Number, CaseDay);
            Tour(game, rng);
        }

        private static void Damage(FuzzCase c, PreferenceStore store, string key)
        {
            var rng = c.Rng;
            var kind = store.KindOf(key) ?? (ProfileKeys.Table.TryGet(key, out var d) ? d.Kind : PreferenceKind.String);
            if (rng.Next(6) == 0)
            {
                OddRow(c, store, key);
                return;
            }
            switch (kind)
            {
                case PreferenceKind.Int:
                    int i = Mutator.Int(store.GetInt(key, 0), rng);
                    store.SetInt(key, i);
                    c.Note($"{key} = {i}");
                    break;
                case PreferenceKind.Float:
                    // A stored float is never NaN (the file cannot hold one); the odd rows cover what a hand edit leaves.
                    float f = Mutator.Float(store.GetFloat(key, 0), rng);
                    if (float.IsNaN(f)) f = float.PositiveInfinity;
                    store.SetFloat(key, f);
                    c.Note(string.Create(CultureInfo.InvariantCulture, $"{key} = {f:R}"));
                    break;
                default:
                    var text = Mutator.Text(store.GetString(key, ""), rng);
                    store.SetString(key, text);
                    c.Note($"{key} = {Mutator.Describe(text)}");
                    if (Dates.TryGetValue(key, out var isDate) && !isDate(text)) c.ExpectReport(key);
                    break;
            }
        }

        /// <summary>A row as a hand edit or another program leaves it: a value of another type than its kind says, or a kind that is none.</summary>
        private static void OddRow(FuzzCase c, PreferenceStore store, string key)
        {
            var rng = c.Rng;
            object? value = rng.Next(6) switch
            {
                0 => null,
                1 => Mutator.Token(rng),
                2 => 1e300 * (rng.Next(2) * 2 - 1),
                3 => long.MaxValue - rng.Next(3),
                4 => new byte[] { 0xFF, 0x00, (byte)rng.Next(256) },
                _ => rng.Next(),
            };
            long kind = rng.Next(5) == 0 ? 7 : rng.Next(3);
            using var raw = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", kind);
            cmd.Parameters.AddWithValue("$v", value ?? DBNull.Value);
            cmd.ExecuteNonQuery();
            c.Note($"{key} row = kind {kind}, {(value is string t ? Mutator.Describe(t) : value is byte[] ? "a blob" : value?.ToString() ?? "NULL")}");
        }
    }

    /// <summary>
    /// The level map: one world, level or mission entry damaged (a field of the wrong kind, an edge
    /// number, a field dropped, an entry repeated or swapped for junk), now and then the text itself
    /// cut or garbled; then a start with that map, the world map, and a campaign match on one of its levels.
    /// </summary>
    private sealed class LevelMapEntries : FuzzTarget
    {
        private static readonly Lazy<string> Packaged = new(LevelMapReader.LoadPackagedText);

        public override string Name => "level-map";
        public override int Weight => 2;

        public override void Run(FuzzCase c)
        {
            var rng = c.Rng;
            string map = rng.Next(6) == 0 ? Whole(c) : Entry(c);
            using var game = HeadlessGame.Start(c.Folder, c.Number, CaseDay, levelMap: map);
            game.Panels.ShowPanel(PanelsController.Campaign);
            game.Seconds(0.5f);
            var hub = GameData.instance!;
            int worlds = hub.GetWorldCount();
            int world = worlds == 0 ? 0 : rng.Next(worlds);
            int levels = worlds == 0 ? 0 : hub.worldList[world].LevelCount;
            PlayerData.LastPlayedCampaign = GameUtils.GetCampaignID(world, levels == 0 ? 0 : rng.Next(levels));
            c.Note($"played world {world}, level {GameUtils.GetLevelID(PlayerData.LastPlayedCampaign)}");
            CampaignMode? mode = null;
            game.Host.Scenes.Register("fuzz-campaign", s => mode = CampaignScene.Build(s));
            game.Host.Scenes.Load("fuzz-campaign");
            game.Frames(3);
            mode!.pregame!.StartPlayGame();
            game.Seconds(8f);
        }

        private static string Whole(FuzzCase c)
        {
            var text = Mutator.Document(Packaged.Value, c.Rng);
            c.Note("the map's text damaged");
            return text;
        }

        private static string Entry(FuzzCase c)
        {
            var rng = c.Rng;
            var root = JsonNode.Parse(Packaged.Value)!.AsArray();
            var world = root[rng.Next(root.Count)]!.AsObject();
            JsonObject target = world;
            string where = $"world {root.IndexOf(world)}";
            if (rng.Next(4) > 0 && world["levels"] is JsonArray levels && levels.Count > 0)
            {
                int li = rng.Next(levels.Count);
                target = levels[li]!.AsObject();
                where += $" level {li}";
                if (rng.Next(3) == 0 && target["nhiem_vu"] is JsonArray missions && missions.Count > 0)
                {
                    int mi = rng.Next(missions.Count);
                    target = missions[mi]!.AsObject();
                    where += $" mission {mi}";
                }
            }
            var fields = target.Select(p => p.Key).ToList();
            string field = fields.Count == 0 || rng.Next(8) == 0 ? "junk" : fields[rng.Next(fields.Count)];
            switch (rng.Next(5))
            {
                case 0:
                    target.Remove(field);
                    c.Note($"{where}: \"{field}\" dropped");
                    break;
                case 1 when target[field] is JsonValue v && v.TryGetValue<string>(out var s):
                    var text = Mutator.Text(s, rng);
                    target[field] = text;
                    c.Note($"{where}: \"{field}\" = {Mutator.Describe(text)}");
                    break;
                case 2 when target[field] is JsonArray list:
                    for (int i = 0, n = rng.Next(2) == 0 ? 1 : rng.Next(200); i < n && list.Count > 0; i++) list.Add(list[rng.Next(list.Count)]!.DeepClone());
                    list.Insert(rng.Next(list.Count + 1), Mutator.JsonValue(rng));
                    c.Note($"{where}: \"{field}\" grown to {list.Count} entries with junk");
                    break;
                default:
                    var value = Mutator.JsonValue(rng);
                    target[field] = value;
                    c.Note($"{where}: \"{field}\" = {value?.ToJsonString() ?? "null"}");
                    break;
            }
            return root.ToJsonString();
        }
    }

    /// <summary>The remote configuration file: each known key now and then given a damaged or wrong-kind value, unknown keys added; then a start (which fetches it) and the tour.</summary>
    private sealed class RemoteValues : FuzzTarget
    {
        private static readonly string[] Keys =
        [
            "game_time_show_ad", "crosspromotion_url_game", "crosspromotion_url_image", "crosspromotion_position", "user_rate_gameplay",
            "show_iap_package", "game_max_energy", "game_holliday_active", "game_xmas_active",
        ];

        public override string Name => "remote-values";
        public override int Weight => 2;

        public override void Run(FuzzCase c)
        {
            var rng = c.Rng;
            var doc = new JsonObject();
            foreach (var key in Keys)
            {
                if (rng.Next(3) == 0) continue;
                var value = rng.Next(3) == 0 ? JsonValue.Create(rng.Next(-5, 100)) : Mutator.JsonValue(rng);
                doc[key] = value;
                c.Note($"{key} = {value?.ToJsonString() ?? "null"}");
            }
            if (rng.Next(4) == 0) doc[Mutator.Token(rng)] = Mutator.JsonValue(rng);
            var text = doc.ToJsonString();
            if (rng.Next(6) == 0)
            {
                text = Mutator.Document(text, rng);
                c.Note("the file's text damaged");
            }
            File.WriteAllText(Path.Combine(c.Folder, "remote-config.json"), text, Lenient);
            using var game = HeadlessGame.Start(c.Folder, c.Number, CaseDay, [.. HeadlessGame.QuietPlatform, "remote_config_source=remote-config.json"]);
            Tour(game, rng);
        }
    }

    /// <summary>
    /// The platform settings file: a field or two given damaged or wrong-kind values, unknown fields,
    /// now and then the text garbled, and a damaged --platform argument; then a start and the tour.
    /// Web addresses only ever point at this machine, so no case reaches out.
    /// </summary>
    private sealed class PlatformSettingsFile : FuzzTarget
    {
        private static readonly string[] LocalAddresses =
            ["", "http://127.0.0.1:9/", "https://127.0.0.1:9/x", "file:///dev/zero", "ftp://127.0.0.1/", "not an address", "remote-config.json", "../../../../etc/hostname", "/dev/zero", "http://[::1]:9/"];

        private static readonly PropertyInfo[] Fields = typeof(PlatformSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() == null).ToArray();

        public override string Name => "platform-settings";
        public override int Weight => 2;

        public override void Run(FuzzCase c)
        {
            var rng = c.Rng;
            var path = Path.Combine(c.Folder, PlatformSettings.FileName);
            var doc = File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o ? o : new JsonObject();
            // Quiet first, so that the damaged fields are what stands out.
            var quiet = new PlatformSettings();
            foreach (var pair in HeadlessGame.QuietPlatform) quiet.Set(pair);
            foreach (var p in Fields) doc[Snake(p.Name)] = JsonSerializer.SerializeToNode(p.GetValue(quiet));
            for (int i = 0, n = 1 + rng.Next(2); i < n; i++)
            {
                var p = Fields[rng.Next(Fields.Length)];
                JsonNode? value = p.Name.EndsWith("Url", StringComparison.Ordinal) || p.Name == nameof(PlatformSettings.RemoteConfigSource)
                    ? JsonValue.Create(LocalAddresses[rng.Next(LocalAddresses.Length)])
                    : Mutator.JsonValue(rng);
                doc[Snake(p.Name)] = value;
                c.Note($"{Snake(p.Name)} = {value?.ToJsonString() ?? "null"}");
            }
            if (rng.Next(5) == 0) doc[Mutator.Token(rng)] = 1;
            var text = doc.ToJsonString();
            if (rng.Next(6) == 0)
            {
                text = Mutator.Document(text, rng);
                c.Note("the file's text damaged");
            }
            File.WriteAllText(path, text, Lenient);
            var args = new List<string>();
            if (rng.Next(4) == 0)
            {
                var p = Fields[rng.Next(Fields.Length)];
                var arg = Snake(p.Name) + "=" + (p.Name.EndsWith("Url", StringComparison.Ordinal) ? LocalAddresses[rng.Next(LocalAddresses.Length)] : Mutator.Token(rng));
                args.Add(arg);
                c.Note($"--platform {Mutator.Describe(arg)}");
            }
            using var game = HeadlessGame.Start(c.Folder, c.Number, CaseDay, args);
            Tour(game, rng);
        }

        private static string Snake(string name) => JsonNamingPolicy.SnakeCaseLower.ConvertName(name);
    }

    /// <summary>
    /// The store's answers in odd orders: purchases delivered twice, answers for transactions the
    /// game never started or that belong to the last session, failures after a success, a second
    /// initialisation, answers to a purchase manager whose game has closed, restores and restarts in
    /// between. Every transaction the game answered for must be granted exactly once: the profile's
    /// diamonds, gold, potions and items are checked against its purchase records.
    /// </summary>
    private sealed class StoreAnswers : FuzzTarget
    {
        public override string Name => "store-answers";
        public override int Weight => 2;

        public override void Run(FuzzCase c)
        {
            var rng = c.Rng;
            var game = HeadlessGame.Start(c.Folder, c.Number, CaseDay);
            try
            {
                var start = Worth(game);
                var granted = Granted(game);
                InAppPurchaseManager? stale = null;
                var known = game.Store.Ledger.Select(e => (e.TransactionId, e.ProductId)).ToList();
                for (int i = 0, n = 5 + rng.Next(25); i < n; i++)
                {
                    var iap = ZandorBridge.instance!.iap!;
                    var product = game.Store.Products[rng.Next(game.Store.Products.Count)];
                    switch (rng.Next(10))
                    {
                        case 0:
                            c.Note($"buy {product.Id}");
                            ZandorBridge.instance!.PurchaseIAP(product.Id, null);
                            break;
                        case 1 when known.Count > 0:
                            var (tx, sku) = known[rng.Next(known.Count)];
                            bool ack = rng.Next(3) == 0;
                            c.Note($"{tx} delivered again{(ack ? " acknowledged" : "")}");
                            iap.ProcessPurchase(new PurchaseEventArgs(game.Store.WithId(sku) ?? product, tx, ack));
                            break;
                        case 2:
                            var fresh = "ODD." + rng.Next().ToString(CultureInfo.InvariantCulture);
                            c.Note($"unasked delivery {fresh} of {product.Id}");
                            iap.ProcessPurchase(new PurchaseEventArgs(product, fresh));
                            known.Add((fresh, product.Id));
                            break;
                        case 3:
                            var reason = (PurchaseFailureReason)rng.Next(Enum.GetValues<PurchaseFailureReason>().Length);
                            c.Note($"failure {reason} for {product.Id}");
                            iap.OnPurchaseFailed(product, reason);
                            break;
                        case 4:
                            c.Note("initialised again");
                            iap.OnInitialized(game.Store);
                            break;
                        case 5:
                            c.Note("initialisation failed");
                            iap.OnInitializeFailed((InitializationFailureReason)rng.Next(3), Mutator.Token(rng));
                            break;
                        case 6:
                            c.Note("held as pending, then released");
                            game.Store.HoldNextPurchaseAsPending();
                            ZandorBridge.instance!.PurchaseIAP(product.Id, null);
                            game.Seconds(0.2f);
                            game.Store.ReleaseHeldPurchases();
                            break;
                        case 7:
                            c.Note("restore");
                            ZandorBridge.instance!.RestorePurchase();
                            break;
                        case 8 when stale != null && known.Count > 0:
                            var (old, oldSku) = known[rng.Next(known.Count)];
                            c.Note($"{old} answered to the closed game's purchase manager");
                            stale.ProcessPurchase(new PurchaseEventArgs(game.Store.WithId(oldSku) ?? product, old));
                            break;
                        default:
                            c.Note("restart");
                            stale = iap;
                            game.Dispose();
                            game = HeadlessGame.Start(c.Folder, c.Number, CaseDay);
                            break;
                    }
                    game.Seconds(0.1f + (float)rng.NextDouble() * 0.5f);
                    foreach (var e in game.Store.Ledger)
                        if (!known.Contains((e.TransactionId, e.ProductId))) known.Add((e.TransactionId, e.ProductId));
                }
                game.Dispose();
                game = HeadlessGame.Start(c.Folder, c.Number, CaseDay);
                Check(c, game, start, granted);
            }
            finally
            {
                game.Dispose();
            }
        }

        private static (long Diamonds, long Gold, long Potions, int Items) Worth(HeadlessGame game) =>
            (PlayerData.Diamond, PlayerData.Coin, PlayerData.ManaPotion, InventorySystem.GetInventorySize());

        private static HashSet<string> Granted(HeadlessGame game) => ProfileSnapshot.Take(game.Prefs, game.Store, []).Grants
            .Where(g => g.Value.Kind == GrantedPurchases.GrantKind && g.Value.Granted).Select(g => g.Key).ToHashSet();

        /// <summary>Every purchase granted since the case began adds its products once; every paid one is finished.</summary>
        private static void Check(FuzzCase c, HeadlessGame game, (long Diamonds, long Gold, long Potions, int Items) start, HashSet<string> before)
        {
            var snapshot = ProfileSnapshot.Take(game.Prefs, game.Store, []);
            var expected = start;
            foreach (var (id, g) in snapshot.Grants)
            {
                if (g.Kind != GrantedPurchases.GrantKind || !g.Granted || before.Contains(id)) continue;
                foreach (var (sku, diamonds) in ProductCatalog.DiamondPacks)
                    if (sku == g.Payload) expected.Diamonds += diamonds;
                foreach (var pack in ProductCatalog.Packs)
                {
                    if (pack.Sku != g.Payload) continue;
                    expected = (expected.Diamonds + pack.Diamonds, expected.Gold + pack.Coins, expected.Potions + pack.ManaPotions, expected.Items + pack.Items.Length);
                }
            }
            var held = Worth(game);
            if (held != expected) c.Fail($"the purchase records grant (diamonds, gold, potions, items) {expected}, the profile holds {held}");
            foreach (var e in game.Store.Ledger)
                if (!e.Acknowledged && !e.Deferred) c.Fail($"the paid purchase {e.ProductId} ({e.TransactionId}) is still unfinished after a start");
        }
    }
}
