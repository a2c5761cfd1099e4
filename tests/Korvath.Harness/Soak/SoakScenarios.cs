using Korvath.Engine.Core;
using Korvath.Game.Content;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Menus;
using Korvath.Game.Testing;
using Korvath.Harness.Kills;

namespace Korvath.Harness.Soak;

/// <summary>Every scenario the soak runner knows; adding one is one entry here.</summary>
public static class SoakScenarios
{
    public static readonly IReadOnlyList<SoakScenario> All = [new MenuArena(), new Duel(), new Survival()];

    /// <summary>
    /// A profile at survival <paramref name="level"/> whose equipped outfit, weapon and charm are
    /// levelled up enough to win there, so the matches are won and the level climbs.
    /// </summary>
    public static void PrepareSurvival(int level)
    {
        PlayerData.LevelSurvival = level;
        PlayerData.Energy = 60;
        InventorySystem.Load();
        InventorySystem.ModifyItem(PlayerData.UsingOutfitUniqueID, 90);
        InventorySystem.ModifyItem(PlayerData.UsingBowUniqueID, 110);
        InventorySystem.ModifyItem(PlayerData.UsingJewelUniqueID, 60);
        PlayerData.PlayerLevel = 60;
    }

    /// <summary>The scenarios named (all of <see cref="All"/> when none are), looked up in <see cref="All"/> and <paramref name="extra"/>.</summary>
    public static SoakScenario[] Choose(IReadOnlyList<string>? names, IReadOnlyList<SoakScenario>? extra = null) =>
        Entries.Choose(names, All, extra, s => s.Name, "soak scenario");

    /// <summary>
    /// The menu with its background arena fighting by itself, as a player leaves the game on the
    /// menu; every half minute a panel or the shop is opened and closed again, and every few
    /// minutes a day passes and the calendar is claimed.
    /// </summary>
    private sealed class MenuArena : SoakScenario
    {
        public override string Name => "menu-arena";

        public override SoakRun Start(int seed) => new Run(Directory.CreateTempSubdirectory("korvath-soak-").FullName, seed);

        private sealed class Run : SoakRun
        {
            private readonly string folder;
            private readonly HeadlessGame game;

            public Run(string folder, int seed)
            {
                this.folder = folder;
                game = HeadlessGame.Start(folder, seed, KillChild.FirstDay);
                // The music is rendered on a worker within the game's first second; a headless run
                // goes faster than that, so it waits for it rather than count it as growth.
                MenuSoundBank.Warm();
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!MenuSoundBank.IsReady && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
            }

            public override GameHost Host => game.Host;

            public override void Upkeep(int second)
            {
                if (second % 30 != 15) return;
                var panels = game.Panels;
                switch (second / 30 % 6)
                {
                    case 0: panels.ShowPanel(PanelsController.Settings); break;
                    case 1: panels.ShowPanel(PanelsController.DailyMissions); break;
                    case 2: panels.ShowPanel(PanelsController.Campaign); break;
                    case 3: game.Shop.OpenShopChest(); break;
                    case 4:
                        game.Now = game.Now.AddDays(1);
                        panels.ShowPanel(PanelsController.DailyReward);
                        game.Frames(2);
                        game.Host.Scenes.Active.FindObjectsOfType<DailyRewardUI>(true).Single().Claim();
                        KillPaths.CollectShown(game);
                        break;
                    default: game.Shop.OpenShopCoin(); break;
                }
                game.Seconds(2f);
                game.Shop.purchaseUI.BackToMenu();
                panels.ShowOutMenu();
            }

            public override void Dispose()
            {
                game.Dispose();
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Two computer fighters in the production arena, each replaced by a fresh one when a duel ends.</summary>
    private sealed class Duel : SoakScenario
    {
        public override string Name => "duel";

        public override SoakRun Start(int seed) => new Run(seed);

        private sealed class Run : SoakRun
        {
            private readonly TestProfile profile = new();
            private readonly MatchHarness match;
            private Stickman left = null!, right = null!;

            public Run(int seed)
            {
                match = new MatchHarness(seed);
                Pair();
            }

            public override GameHost Host => match.Host;

            private void Pair()
            {
                left = match.Spawn(Player_Side.Left, new Loadout(Weapon: 3), computer: true, aiLevel: 250);
                right = match.Spawn(Player_Side.Right, new Loadout(Outfit: 2, Weapon: 4), computer: true, aiLevel: 250);
                left.brain!.enemy = right;
                right.brain!.enemy = left;
            }

            public override void Upkeep(int second)
            {
                if (left.IsAlive && right.IsAlive) return;
                foreach (var s in match.Game.sticks) GameObject.Destroy(s.GameObject);
                match.Game.sticks.Clear();
                Pair();
            }

            public override void Dispose()
            {
                match.Dispose();
                profile.Dispose();
            }
        }
    }

    /// <summary>
    /// Survival matches one after another from level 30, played by the game's autopilot with a
    /// kit strong enough to win, each won match raising the level; every end screen leads straight
    /// into the next match. Its own check: the level must have risen.
    /// </summary>
    private sealed class Survival : SoakScenario
    {
        public const int StartLevel = 30;
        private const string Scene = "soak-survival";

        public override string Name => "survival";

        public override SoakRun Start(int seed) => new Run(seed);

        private sealed class Run : SoakRun
        {
            private readonly TestProfile profile = new();
            private readonly GameHost host;
            private int matches, wins;

            public Run(int seed)
            {
                PrepareSurvival(StartLevel);
                SceneLoading.Override = new StayPut();
                host = new GameHost(seed);
                host.Screen.SetSize(1280, 720);
                host.Scenes.Register(Scene, SurvivalAutopilot.Build);
                new GameObject(host, "GameData").AddComponent<GameData>();
                Next();
            }

            public override GameHost Host => host;

            private void Next()
            {
                host.Scenes.Load(Scene);
                host.RunFrames(2);
            }

            public override void Upkeep(int second)
            {
                var mode = host.Scenes.Active.FindObjectOfType<SurvivalMode>();
                if (mode == null || mode.GameState != Gameplay_State.PostGame || mode.postgame is not { } end || !end.GameObject.ActiveSelf) return;
                matches++;
                if (mode.IsGameWin) wins++;
                PlayerData.Energy = 60;
                Next();
            }

            public override string Summary => $"{matches} matches ({wins} won), level {StartLevel} -> {PlayerData.LevelSurvival}";

            public override IEnumerable<string> Problems()
            {
                if (matches == 0) yield return "no match reached its end screen";
                else if (PlayerData.LevelSurvival <= StartLevel) yield return "the level never rose, so the run did not climb";
            }

            public override void Dispose()
            {
                SceneLoading.Override = null;
                host.Dispose();
                profile.Dispose();
            }
        }

        private sealed class StayPut : ISceneLoader
        {
            public void LoadScene(string sceneName) { }
        }
    }
}
