using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>The duel behind the main menu: its fighters' protection and fixed damage, the replacement loop, restarts, and no leaks over many rounds.</summary>
public sealed class MenuArenaTests : IDisposable
{
    private readonly MenuRig rig = new();

    public MenuArenaTests()
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start(2);
    }

    public void Dispose() => rig.Dispose();

    private static ArenaStickBG Arena => ArenaStickBG.instance!;

    private static StickmanBGAI? Live(Transform side)
    {
        for (int i = 0; i < side.ChildCount; i++)
            if (!side.GetChild(i).GameObject.IsDestroyed) return side.GetChild(i).GameObject.GetComponent<StickmanBGAI>();
        return null;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    private int SceneObjects()
    {
        int n = 0;
        foreach (var r in rig.Host.Scenes.Active.Roots) n += Count(r.Transform);
        foreach (var r in rig.Host.Scenes.Persistent.Roots) n += Count(r.Transform);
        return n;
    }

    private static StickmanPart Chest(Stickman s) => s.parts.First(p => p.bone == Bone.Chest);

    [Fact]
    public void The_menu_opens_with_one_fighter_a_side_each_aiming_at_the_other()
    {
        var blue = Live(Arena.blue)!;
        var red = Live(Arena.red)!;
        Assert.Equal((0, 1), (blue.teamID, red.teamID));
        Assert.Same(red, blue.brain!.enemy);
        Assert.Same(blue, red.brain!.enemy);
        Assert.True(blue.IsComputer && red.IsComputer);
        Assert.InRange(blue.Transform.LocalPosition.X, ArenaStickBG.BlueMinX, ArenaStickBG.BlueMaxX - 1);
        Assert.InRange(red.Transform.LocalPosition.X, ArenaStickBG.RedMinX, ArenaStickBG.RedMaxX - 1);
        Assert.Same(Arena.assets, blue.groundUnder.Transform.Parent);
        Assert.Equal(0f, blue.aSourcePlayer.Volume);
    }

    [Fact]
    public void A_fighter_is_unhurt_in_its_first_moments_then_every_hit_deals_the_fixed_damage()
    {
        Arena.SetStart();
        rig.Frames(2);
        var blue = Live(Arena.blue)!;
        var red = Live(Arena.red)!;
        blue.brain!.Enabled = red.brain!.Enabled = false;
        // Without equipment effects (a dodge or a reflection would blur the figure) the damage is exact.
        blue.playerEquipmentEffects.Clear();
        red.playerEquipmentEffects.Clear();
        blue.brain.Enabled = true;
        Chest(red).TakeDamage(999f, Vector3.UnitX, blue, false);
        Assert.Equal(ArenaFighters.Health, red.PlayerCurrentHealth);

        blue.brain.Enabled = false;
        rig.Host.RunSeconds(2.1f);
        Assert.True(red.checkStart);
        blue.brain.Enabled = true;
        float before = red.PlayerCurrentHealth;
        var part = Chest(red);
        part.TakeDamage(999f, Vector3.UnitX, blue, false);
        // 50 × the computer's 0.7 × the part's multiplier, before either fighter's equipment effects.
        float expected = StickmanPartBGAI.FixedDamage * 0.7f * part.partDamageMultiplier;
        Assert.Equal(expected, before - red.PlayerCurrentHealth, 3);
    }

    [Fact]
    public void A_killed_red_fighter_is_replaced_while_blue_stays_and_blue_aims_at_the_newcomer()
    {
        rig.Host.RunSeconds(0.5f);
        var blue = Live(Arena.blue)!;
        var red = Live(Arena.red)!;
        blue.brain!.Enabled = false;
        red.TakeDamageFromOtherResources(10000f, null, 0);
        Assert.True(red.IsDead);
        Assert.True(rig.Host.RunUntil(() => red.IsDestroyed, maxSeconds: StickmanBGAI.RemoveAfterDeath + 0.1f), "the fallen fighter stayed");
        Assert.True(rig.Host.RunUntil(() => Live(Arena.red) != null, maxSeconds: ArenaStickBG.PassSeconds + 0.05f), "no new red fighter within a pass");
        var newcomer = Live(Arena.red)!;
        Assert.NotSame(red, newcomer);
        Assert.Same(blue, Live(Arena.blue));
        Assert.Same(newcomer, blue.brain.enemy);
    }

    [Fact]
    public void Hiding_and_showing_clears_both_sides_and_brings_two_new_fighters_within_a_second()
    {
        rig.Host.RunSeconds(3f);
        var oldBlue = Live(Arena.blue);
        var oldRed = Live(Arena.red);
        var leftBehind = new List<GameObject>();
        for (int i = 0; i < Arena.assets.ChildCount; i++) leftBehind.Add(Arena.assets.GetChild(i).GameObject);
        Assert.NotEmpty(leftBehind);
        ArenaStickBG.Show(false);
        rig.Frames(30);
        Assert.False(Arena.GameObject.ActiveSelf);
        ArenaStickBG.Show(true);
        Assert.True(oldBlue!.GameObject.IsDestroyed && oldRed!.GameObject.IsDestroyed);
        Assert.All(leftBehind, o => Assert.True(o.IsDestroyed, $"{o.Name} of the old round survived the restart"));
        Assert.True(rig.Host.RunUntil(() => Live(Arena.blue) != null && Live(Arena.red) != null, maxSeconds: 1f));
    }

    [Fact]
    public void Over_many_rounds_fighters_keep_being_replaced_and_nothing_piles_up()
    {
        // A fighter is one life of a pooled object: the same object comes back as a new fighter.
        var seen = new HashSet<(StickmanBGAI, int)>();
        rig.Host.RunSeconds(20f);
        int baseline = SceneObjects();
        int peak = baseline;
        for (int second = 0; second < 240; second++)
        {
            rig.Host.RunSeconds(1f);
            foreach (var f in new[] { Live(Arena.blue), Live(Arena.red) })
            {
                if (f == null) continue;
                seen.Add((f, f.GameObject.Life));
                // A fighter back from its pool is equipped once: no weapon or charm of its last life stays on.
                Assert.Single(f.GameObject.GetComponentsInChildren<Bow>(true));
                Assert.Single(f.GameObject.GetComponentsInChildren<Jewel>(true));
            }
            peak = Math.Max(peak, SceneObjects());
            Assert.True(Arena.blue.ChildCount <= 2 && Arena.red.ChildCount <= 2, "fighters pile up in a container");
        }
        Assert.True(seen.Count >= 8, $"only {seen.Count} fighters in four minutes: the duel does not kill or the loop does not replace");
        int objects = seen.Select(x => x.Item1).Distinct().Count();
        Assert.True(objects < seen.Count, $"{seen.Count} fighters were {objects} objects: the arena builds every fighter anew instead of taking it from its pool");
        // Two fighters, a fallen one on its way out, their ground objects and short-lived projectiles and effects.
        Assert.True(peak < baseline * 1.6, $"the scene grew from {baseline} to {peak} objects");
        rig.Host.RunSeconds(8f);
        Assert.True(SceneObjects() < baseline * 1.4, $"the scene holds {SceneObjects()} objects after the rounds, {baseline} before");
    }
    [Fact]
    public void Fighters_enter_from_their_pools_on_either_side_without_allocating_their_first_life_included()
    {
        // The loop stopped, both sides emptied: the test brings every fighter in itself.
        rig.Host.RunSeconds(3f);
        Arena.StopRoutine(Arena.create);
        Arena.create = null;
        // Fighters, what they left, and their entrance flashes (under the arena itself) go at once.
        void Clear()
        {
            foreach (var side in new[] { Arena.blue, Arena.red, Arena.assets })
                for (int i = 0; i < side.ChildCount; i++) GameObject.Destroy(side.GetChild(i).GameObject);
            for (int i = 0; i < Arena.Transform.ChildCount; i++)
            {
                var t = Arena.Transform.GetChild(i);
                if (t != Arena.blue && t != Arena.red && t != Arena.assets) GameObject.Destroy(t.GameObject);
            }
            rig.Frames(2);
        }
        StickmanBGAI Enter(bool red)
        {
            if (red) Arena.CreRed();
            else Arena.CreBlue();
            var s = red ? Arena.compeRed! : Arena.compeBlue!;
            s.brain!.Enabled = false;
            // The next steps attach the fighter's bodies and colliders to the physics world.
            rig.Frames(3);
            return s;
        }
        Clear();
        // A few entrances on each side, so the code of an entrance has run before the measure; most
        // of the twenty reserved fighters live their first life in the measured ones.
        for (int i = 0; i < 4; i++)
        {
            Enter(red: i % 2 == 1);
            Clear();
        }
        var measured = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            bool red = i % 3 != 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var s = Enter(red);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) measured.Add($"{s.GameObject.Name} life {s.GameObject.Life} on the {(red ? "right" : "left")}: {bytes} B");
            Clear();
        }
        Assert.Empty(measured);
    }
}
