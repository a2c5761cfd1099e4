/*
 * Checks the spawn grid, the computer fighter's brain and the match state machine, from single
 * calculations up to a full seeded duel. The grid tests build a bare SpawnGrid through Grid, while
 * the tests that need fighters use a MatchFixture, whose harness f.H spawns them and moves
 * simulated time by steps or seconds. A brain gets its target by hand through brain.enemy before
 * its timing or aim is measured. Random results are tested either over many draws against a range
 * or by reseeding the generator, so the outcome does not hang on one lucky draw.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

public class ArenaAndBrainTests
{
    /// <summary>
    /// Makes a grid on its own host, with no match around it. The sizes are half extents, measured
    /// from the centre: with w = 50 the outermost column stands at 42 on either side.
    /// </summary>
    private static SpawnGrid Grid(float w, float h)
    {
        var host = new GameHost(3);
        var g = new GameObject(host, "grid").AddComponent<SpawnGrid>();
        g.gridCreated = false;
        g.CreateGrid(new Vector2(w, h));
        return g;
    }

    [Fact]
    public void The_worked_example_grid_has_four_columns_three_rows_and_twenty_points_per_half()
    {
        var g = Grid(50, 30);
        // Four columns times five heights give 20. The five heights are the three rows from zero
        // up (0, 7, 14) plus the two mirrored below zero.
        Assert.Equal(20, g.LeftSpawn.Count);
        Assert.Equal(20, g.RightSpawn.Count);
        // The amplitude comes out one cell of 7 above the top row: 14 + 7 = 21 here, and 0 + 7 = 7
        // for the small grid in the next test.
        Assert.Equal(21f, g.bestY);
        Assert.Equal(new[] { 21f, 28f, 35f, 42f }, g.RightSpawn.Select(p => p.X).Distinct().OrderBy(x => x));
        Assert.Equal(new[] { -14f, -7f, 0f, 7f, 14f }, g.RightSpawn.Select(p => p.Y).Distinct().OrderBy(y => y));
        // Together with the equal counts this makes the halves mirror images, so neither side gets
        // a better choice of places.
        Assert.All(g.LeftSpawn, p => Assert.Contains(new Vector3(-p.X, p.Y, 0), g.RightSpawn));
    }

    // A grid built again for another screen size (for example after a resize) must not keep the
    // larger screen's height, which moving fighters and the obstacle use as their amplitude.
    [Fact]
    public void A_grid_built_again_for_a_smaller_screen_starts_from_a_clean_state()
    {
        var g = Grid(50, 30);
        // The second call works on the same component, so points and height left from the 50 by 30
        // build would show up in the assertions below: a stale bestY would still read 21 instead
        // of 7.
        g.CreateGrid(new Vector2(30, 15));
        Assert.Equal(7f, g.bestY);
        Assert.Equal(new[] { 21f }, g.RightSpawn.Select(p => p.X).Distinct());
        Assert.Equal(new[] { 0f }, g.RightSpawn.Select(p => p.Y).Distinct());
    }

    [Fact]
    public void A_fighter_blocks_its_column_band_and_every_point_within_two_cells()
    {
        var g = Grid(50, 30);
        var fighter = new Vector3(-21, 0, 0);
        // The pick is random, so one draw proves little; 200 draws make a forbidden point very
        // likely to appear if it can be chosen.
        for (int i = 0; i < 200; i++)
        {
            var p = g.GetNextSpawnPoint(new[] { fighter }, true, Vector2.Zero);
            // Columns are 7 apart, so the nearest allowed one is -28. The 0.3 leaves room for the
            // small random shift added to a grid point.
            Assert.True(MathF.Abs(p.X + 21) >= 7f - 0.3f, $"{p} is in the fighter's column band");
            // Two cells are 14 units. The point (-28, 7) is only about 9.9 away and must be
            // refused, while (-28, 14) is about 15.7 away and may be picked. The slack is 0.5
            // because the shift can act on both axes at once.
            Assert.True(Vector2.Distance(new(p.X, p.Y), new(-21, 0)) >= 14f - 0.5f);
        }
    }

    [Theory]
    // the preferred box (0: no limit on that axis)
    [InlineData(30f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(30f, 0f)]
    public void While_the_box_has_free_points_every_pick_lies_inside_it(float boxX, float boxY)
    {
        var g = Grid(50, 30);
        // This fighter takes column -35 and the points near it. Of the six points in the 30 by 10
        // box, (-28, 7) is about 9.9 away and blocked, which leaves five free, so the pick has no
        // reason to leave the box.
        var fighter = new Vector3(-35, 14, 0);
        var picks = Enumerable.Range(0, 200).Select(_ => g.GetNextSpawnPoint(new[] { fighter }, true, new Vector2(boxX, boxY))).ToList();
        // A pick may be shifted by up to a twenty-fifth of a cell, 7 / 25 = 0.28, on each axis;
        // the extra 0.001 absorbs float rounding.
        const float jitter = 7f / 25f + 1e-3f;
        Assert.All(picks, p => Assert.True(
            p.X < 0 && (boxX == 0 || MathF.Abs(p.X) <= boxX + jitter) && (boxY == 0 || MathF.Abs(p.Y) <= boxY + jitter), $"{p} is outside the box"));
        // Without a limit the pick uses the whole half, not only the box's part of it.
        if (boxX == 0) Assert.Contains(picks, p => MathF.Abs(p.X) > 30f + jitter);
        if (boxY == 0) Assert.Contains(picks, p => MathF.Abs(p.Y) > 10f + jitter);
    }

    /// <summary>
    /// Both rows leave no point that satisfies the box and the column rule together, which forces
    /// the pick into its fallback. In the second row the box reaches only columns -21 and -28, and
    /// the third fighter checks that those outside the box still count.
    /// </summary>
    public static TheoryData<Vector3[], Vector2> CrowdedHalves => new()
    {
        // every column taken
        { new[] { new Vector3(-21, 0, 0), new Vector3(-28, 0, 0), new Vector3(-35, 0, 0), new Vector3(-42, 0, 0) }, Vector2.Zero },
        // every column of the box taken, and a fighter outside the box
        { new[] { new Vector3(-21, 0, 0), new Vector3(-28, 0, 0), new Vector3(-35, 7, 0) }, new Vector2(30, 10) },
    };

    /// <summary>
    /// The fallback gives up the free column but not the spacing: (-21, 7) shares a column with the
    /// fighter at (-21, 0) and is still one cell of 7 away. The 0.5 allows for the random shift.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrowdedHalves))]
    public void With_no_preferred_point_left_a_new_fighter_still_keeps_a_cell_from_every_other(Vector3[] fighters, Vector2 box)
    {
        var g = Grid(50, 30);
        for (int i = 0; i < 200; i++)
        {
            var p = g.GetNextSpawnPoint(fighters, true, box);
            Assert.True(p.X < 0);
            foreach (var e in fighters)
                Assert.True(Vector2.Distance(new(p.X, p.Y), new(e.X, e.Y)) >= 7f - 0.5f, $"{p} is on top of the fighter at {e}");
        }
    }

    /// <summary>
    /// At a half width of 30 the column at 21 still fits, at 27 none does. Picking from the empty
    /// list must neither throw nor land on the opponent's half.
    /// </summary>
    [Fact]
    public void A_too_narrow_screen_gives_no_points_and_the_pick_still_returns_a_point_on_the_half()
    {
        var g = Grid(27, 30);
        Assert.Empty(g.LeftSpawn);
        var p = g.GetNextSpawnPoint(Array.Empty<Vector3>(), true, Vector2.Zero);
        Assert.True(p.X < 0);
    }

    /// <summary>
    /// The expected chances follow 1 - e^(-level / 1000), held between 0.001 and 0.3: level 80
    /// gives 0.077, and level 400 would give 0.330 but stops at 0.3. The delay factor stays 2 up to
    /// level 10 and falls evenly to 1 at level 80, so level 45 gives 2 - 35 / 70 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.001f, 2f)]
    [InlineData(10, 0.010f, 2f)]
    [InlineData(20, 0.020f, 1.857f)]
    [InlineData(45, 0.044f, 1.5f)]
    [InlineData(80, 0.077f, 1f)]
    [InlineData(200, 0.181f, 1f)]
    [InlineData(400, 0.3f, 1f)]
    public void Computer_difficulty_by_level(int level, float chance, float delay)
    {
        Assert.Equal(chance, StickmanAI.ChanceFor(level), 3);
        Assert.Equal(delay, StickmanAI.DelayFactor(level), 3);
    }

    /// <summary>
    /// Differences of exactly 5 and -5 belong to the middle band, and the rows at 5.01 and -5.01
    /// pin both edges. A higher enemy gets a larger lift, a lower one a smaller lift.
    /// </summary>
    [Theory]
    [InlineData(5f, 14f, 14.5f)]
    [InlineData(5.01f, 16f, 17f)]
    [InlineData(-5.01f, 12f, 12.5f)]
    [InlineData(-5f, 14f, 14.5f)]
    public void The_lift_depends_on_the_height_difference(float h, float lo, float hi)
    {
        var rng = new Engine.Timing.Rng(5);
        for (int i = 0; i < 50; i++) Assert.InRange(StickmanAI.Lift(h, rng), lo, hi);
    }

    [Fact]
    public void A_level_80_brain_attacks_every_second_and_pausing_delays_it()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(computer: true, level: 80);
        e.brain!.enemy = p;
        f.H.Step(1);
        // Pins the random part of the interval. With the level 80 delay factor of 1 this makes the
        // attacks come exactly one second apart, which the times below rely on.
        e.brain.rnd = 1f;
        // Attacks start at 1, 2 and 3 s; each throw leaves 0.4 s after its start.
        f.H.Seconds(3.5f);
        Assert.Equal(3, e.arrows);
        // The pause begins at 3.5 s of game time and the two seconds spent in it must not count.
        // After it, 0.45 s more reaches 3.95 s, before the fourth attack starts, and another 0.5 s
        // reaches 4.45 s, just past its throw at 4.4 s.
        f.Game.PauseGame();
        f.H.Seconds(2f);
        f.Game.ResumeGame();
        Assert.Equal(3, e.arrows);
        f.H.Seconds(0.45f);
        Assert.Equal(3, e.arrows);
        f.H.Seconds(0.5f);
        Assert.Equal(4, e.arrows);
    }

    [Fact]
    public void At_eighty_units_the_distance_term_is_zero_and_at_one_hundred_it_adds_four_degrees()
    {
        using var f = new MatchFixture();
        var p = f.Player(at: new Vector3(-40, 0, 0));
        var e = f.Enemy(at: new Vector3(40, 0, 0), computer: true);
        var far = f.Enemy(at: new Vector3(60, 0, 0), computer: true);
        f.H.Step(2);
        e.brain!.enemy = p;
        far.brain!.enemy = p;
        // Seeding alike before both calls gives both brains the same lift draw, so it cancels in b
        // - a and the distance term remains: (100 - 80) * 0.2 = 4 degrees, compared at whole
        // degrees.
        e.Host.Random.Reseed(9);
        float a = e.brain.AimAngleFor(p.spine.Position);
        e.Host.Random.Reseed(9);
        float b = far.brain.AimAngleFor(p.spine.Position);
        Assert.Equal(4f, b - a, 0);
    }

    /// <summary>
    /// The lift follows the enemy's height and not the aim point, which is why turning the aim to
    /// 30 or -30 degrees leaves it at 14 to 14.5. Last row: 10 degrees, plus (100 - 80) * 0.2 = 4,
    /// plus the lift, gives 28 to 28.5.
    /// </summary>
    [Theory]
    // computer's side, enemy's height over the computer, aim point's angle above the facing, enemy's distance, the lift drawn
    [InlineData(Player_Side.Right, 0f, 0f, 80f, 14f, 14.5f)]
    [InlineData(Player_Side.Right, 0f, 30f, 80f, 14f, 14.5f)]
    [InlineData(Player_Side.Right, 0f, -30f, 80f, 14f, 14.5f)]
    [InlineData(Player_Side.Left, 0f, 30f, 80f, 14f, 14.5f)]
    [InlineData(Player_Side.Left, 0f, -30f, 80f, 14f, 14.5f)]
    [InlineData(Player_Side.Right, 10f, 20f, 80f, 16f, 17f)]
    [InlineData(Player_Side.Right, -10f, 20f, 80f, 12f, 12.5f)]
    [InlineData(Player_Side.Left, 10f, -20f, 60f, 16f, 17f)]
    [InlineData(Player_Side.Right, 0f, 10f, 100f, 14f, 14.5f)]
    public void The_computer_aims_at_the_point_plus_a_lift_by_height_plus_a_distance_correction(
        Player_Side side, float enemyHeight, float degrees, float distance, float liftLow, float liftHigh)
    {
        using var f = new MatchFixture();
        // Puts each fighter on its own half at half the distance from the centre, so the gap
        // between them equals the distance of the row.
        float sx = side == Player_Side.Left ? -1f : 1f;
        var archer = f.H.Spawn(side, Loadout.Default, new Vector3(sx * distance / 2, 0, 0), computer: true);
        var enemy = f.H.Spawn(side == Player_Side.Left ? Player_Side.Right : Player_Side.Left, Loadout.Default,
            new Vector3(-sx * distance / 2, enemyHeight, 0));
        f.H.Step(2);
        archer.brain!.enemy = enemy;
        var c = archer.chest.Position;
        float rad = degrees * MathF.PI / 180f;
        // An aim point along the facing, turned up by the angle.
        var target = c + new Vector3(archer.Side * MathF.Cos(rad), MathF.Sin(rad), 0) * 10f;
        // Measured between the chests as they stand after the two steps, because the bodies need
        // not be exactly at their spawn points. The term is negative below 80 units: at 60 it is
        // -4 degrees.
        float correction = (MathF.Abs(c.X - enemy.chest.Position.X) - 80f) * 0.2f;
        float angle = archer.brain.AimAngleFor(target);
        Assert.InRange(angle - degrees - correction, liftLow - 0.01f, liftHigh + 0.01f);
    }

    /// <summary>
    /// Level 0 has a chance of 0.001, about 2 near aims in 2000 draws, and level 400 has 0.3, about
    /// 600. The ranges leave room for random spread around those shares.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.01f)]
    [InlineData(400, 0.25f, 0.35f)]
    public void The_computer_lands_near_its_target_only_as_often_as_its_hit_chance(int level, float low, float high)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(computer: true, level: level);
        f.H.Step(2);
        e.brain!.enemy = p;
        // Can be read once because no step runs inside the loop, so the target does not move
        // between draws.
        var back = p.spine.Position;
        int near = 0;
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            var aim = e.brain.GetPositionToAttack();
            float off = MathF.Abs(aim.Y - back.Y);
            Assert.Equal(back.X, aim.X);
            // Near misses fall within 6.5 units of the back, wide ones 9 to 30 units away.
            Assert.True(off <= 6.5f + 1e-3f || (off >= 9f - 1e-3f && off <= 30f + 1e-3f), $"offset {off}");
            // No offset may fall between 6.5 and 9, so this limit separates near from wide aims
            // without doubtful cases.
            if (off <= 6.5f + 1e-3f) near++;
        }
        Assert.InRange(near / (float)draws, low, high);
    }

    [Fact]
    public void A_frozen_computer_holds_its_attack_and_throws_as_soon_as_it_thaws()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(computer: true, level: 80);
        e.brain!.enemy = p;
        f.H.Step(1);
        e.brain.rnd = 1f;
        // The first attack starts at 1 s and throws 0.4 s later.
        f.H.Seconds(1.5f);
        Assert.Equal(1, e.arrows);
        e.StartRoutine(e.Freeze());
        // The clock now reads 4.4 s, just inside the three-second freeze that began at 1.5 s. The
        // attacks due at 2, 3 and 4 s were held back, and the thaw releases one throw, not a burst
        // of three.
        f.H.Seconds(2.9f);
        Assert.Equal(1, e.arrows);
        // Thawed at 4.5 s with the next attack long due: it starts at once and throws at 4.9 s.
        f.H.Seconds(0.6f);
        Assert.Equal(2, e.arrows);
    }

    /// <summary>
    /// The second PauseGame finds the match already paused and must raise nothing, so four events
    /// follow from five calls. Ending the match from a pause leaves time stopped.
    /// </summary>
    [Fact]
    public void State_changes_raise_one_event_each_and_pause_stops_time()
    {
        using var f = new MatchFixture();
        var seen = new List<Gameplay_State>();
        f.Game.OnGameStateChange += seen.Add;
        f.Game.PrepareGame();
        f.Game.StartGame();
        f.Game.PauseGame();
        f.Game.PauseGame();
        Assert.Equal(0f, f.H.Host.Time.TimeScale);
        f.Game.Endgame();
        Assert.Equal(0f, f.H.Host.Time.TimeScale);
        Assert.Equal(new[] { Gameplay_State.Pregame, Gameplay_State.Ingame, Gameplay_State.Pause, Gameplay_State.PostGame }, seen);
    }

    [Fact]
    public void Resuming_after_a_pause_restores_time_and_raises_in_game_again()
    {
        using var f = new MatchFixture();
        var seen = new List<Gameplay_State>();
        f.Game.StartGame();
        // Subscribed after StartGame so that the first Ingame event stays out of the list, and the
        // one recorded comes from ResumeGame.
        f.Game.OnGameStateChange += seen.Add;
        f.Game.PauseGame();
        f.Game.ResumeGame();
        Assert.Equal(1f, f.H.Host.Time.TimeScale);
        Assert.Equal(new[] { Gameplay_State.Pause, Gameplay_State.Ingame }, seen);
    }

    [Fact]
    public void Cost_reductions_of_weapon_and_charm_sum_before_they_apply()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        p.healthManaCost = 30;
        p.flashManaCost = 35;
        // Emptying the fighter's own list leaves the weapon and the charm as the sources of the
        // reduction. The amount is the share that is kept: 80 + 10 = 90 %, so 30 becomes 27 and 35
        // becomes 31.5, rounded to 32. Applied one after the other, 30 would shrink to 24 and then
        // to about 2.
        p.eEffects = new List<Equipment_Effect>();
        p.holdingWeapon.eEffects = new List<Equipment_Effect> { new(Equipment_Effect_Type.Mana_Cost_Reduce, 80) };
        var charm = p.usingJewel!;
        charm.eEffects = new List<Equipment_Effect> { new(Equipment_Effect_Type.Mana_Cost_Reduce, 10) };
        p.EquipPlayer(p.holdingWeapon, charm);
        Assert.Equal(27, p.healthManaCost);
        Assert.Equal(32, p.flashManaCost);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Eleven_headshot_kills_drop_at_most_ten_boxes(bool active, int expected)
    {
        using var f = new MatchFixture();
        // The holiday check is a static delegate shared by the whole process, so it is saved here
        // and put back in the finally block even when an assertion fails.
        var before = Core.Game.IsHolidayActive;
        Core.Game.IsHolidayActive = () => active;
        try
        {
            f.Game.StartGame();
            for (int i = 0; i < 11; i++) f.Game.IncreaseHollidayCount(Vector3.Zero);
            Assert.Equal(expected, f.Game.HollidayBoxCount);
        }
        finally { Core.Game.IsHolidayActive = before; }
    }

    /// <summary>
    /// Half of 25 is 12.5, which goes to the even 12, where rounding halves up would give 13. An
    /// amount of 100 leaves the cost as it is.
    /// </summary>
    [Theory]
    [InlineData(35, 80, 28)]
    [InlineData(25, 50, 12)]
    [InlineData(30, 100, 30)]
    public void Mana_cost_reduction_keeps_the_given_share_rounded_half_to_even(int cost, int amount, int expected)
        => Assert.Equal(expected, Stickman.ReduceCost(cost, amount));

    [Fact]
    public void Same_seed_and_inputs_give_the_same_duel()
    {
        Assert.Equal(RunDuel(42), RunDuel(42));
        Assert.NotEqual(RunDuel(42), RunDuel(43));
    }

    /// <summary>
    /// Plays 8.5 seconds of a duel and turns the outcome into text, so two runs can be compared as
    /// strings. Anything that draws random numbers or reads time outside the seeded host would make
    /// equal seeds differ.
    /// </summary>
    private static string RunDuel(int seed)
    {
        using var f = new MatchFixture(seed);
        var p = f.Player();
        var e = f.Enemy(computer: true, level: 150);
        e.brain!.enemy = p;
        f.H.Step(2);
        for (int i = 0; i < 3; i++)
        {
            f.H.Throw(new Vector2(MathF.Cos(0.3f), MathF.Sin(0.3f)), 0.95f);
            f.H.Seconds(1.5f);
        }
        f.H.Seconds(4f);
        // Fighters are written to three decimals and arrows to two, so smaller differences do not
        // show. The order of fighters and arrows is part of the text and has to be repeatable too.
        var h = new System.Text.StringBuilder();
        foreach (var s in f.Game.sticks)
            h.Append($"{s.PlayerCurrentHealth:F3}|{s.arrows}|{s.kills}|{s.Transform.Position.X:F3},{s.Transform.Position.Y:F3}|");
        foreach (var a in f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>())
            h.Append($"{a.Transform.Position.X:F2},{a.Transform.Position.Y:F2};");
        return h.ToString();
    }
}
