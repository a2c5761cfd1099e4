namespace Korvath.Bench.Tests;

/// <summary>The balance simulator's verdict on a run's results, and its choice of worlds to play.</summary>
public class BalanceChecksTests
{
    private static BalanceSimulator.LevelResult Level(int level, bool boss, int wins) =>
        new(World: 3, Level: level, Boss: boss, KillTarget: 8, KitLevel: 40, Runs: 200, Wins: wins, MeanSeconds: 150f, NewcomerRuns: 0, NewcomerWins: 0);

    /// <summary>
    /// A boss may dip below its neighbours but not under the floor; a weak regular level is the step
    /// check's business, and the level after a boss is compared with the level before the boss.
    /// </summary>
    [Fact]
    public void A_boss_under_the_floor_is_a_wall_and_a_boss_dip_is_no_step()
    {
        var results = new[]
        {
            Level(0, false, 190), // 95 %
            Level(1, true, 69),   // 34.5 %: a wall
            Level(2, false, 170), // 85 %: 10 points under level 0, the boss between does not count
            Level(3, true, 70),   // 35 %: on the floor, a boss
            Level(4, false, 130), // 65 %: 20 points harder than level 2
        };

        var walls = BalanceSimulator.BossFaults(results);
        Assert.Equal("world 4 level 2", Assert.Single(walls)[..15]);

        var steps = BalanceSimulator.StepFaults(results);
        Assert.Equal("world 4 level 5", Assert.Single(steps)[..15]);
    }

    [Theory]
    [InlineData("4-6", new[] { 3, 4, 5 })]
    [InlineData("2,5", new[] { 1, 4 })]
    [InlineData(" 6 , 1-2,2", new[] { 0, 1, 5 })]
    [InlineData("5-9", new[] { 4, 5 })]
    [InlineData("0,7,x,3-,-2", new int[0])]
    public void The_worlds_to_play_are_named_by_number_and_range_within_the_map(string text, int[] worlds)
    {
        Assert.Equal(worlds, BalanceSimulator.ParseWorlds(text, 6));
    }
}
