using Korvath.Engine.Core;
using Korvath.Game.Content;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Testing;
using Korvath.Harness.Kills;

namespace Korvath.Harness.Soak;

/// <summary>Every scenario the soak runner knows; adding one is one entry here.</summary>
public static class SoakScenarios
{
    public static readonly IReadOnlyList<SoakScenario> All = [new MenuArena(), new Duel()];

    /// <summary>The scenarios named (all of <see cref="All"/> when none are), looked up in <see cref="All"/> and <paramref name="extra"/>.</summary>
    public static SoakScenario[] Choose(IReadOnlyList<string>? names, IReadOnlyList<SoakScenario>? extra = null)
    {
        if (names == null || names.Count == 0) return All.ToArray();
        var known = All.Concat(extra ?? []).ToArray();
        return names.Select(n => known.FirstOrDefault(s => s.Name == n)
            ?? throw new ArgumentException($"No soak scenario is called \"{n}\" (there are {string.Join(", ", known.Select(s => s.Name))})")).ToArray();
    }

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
}
