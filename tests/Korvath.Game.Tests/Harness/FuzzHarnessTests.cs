using Korvath.Engine.Core;
using Korvath.Harness;
using Korvath.Harness.Fuzz;

namespace Korvath.Game.Tests.Harness;

/// <summary>
/// The fuzz harness's short run over every target, and three targets of this file with known
/// faults: a component that throws in the running game, an exception out of a start, and a bad
/// value the game passes over in silence.
/// </summary>
public sealed class FuzzHarnessTests
{
    [Fact]
    public void Damaged_saves_maps_remote_values_settings_and_odd_store_answers_neither_crash_the_game_nor_pass_unreported()
    {
        var report = FuzzHarness.Run(new FuzzOptions(Cases: 200, Seed: 19));

        Assert.True(report.Clean, report.ToString());
        Assert.Equal(200, report.Cases);
        Assert.Equal(FuzzTargets.All.Select(t => t.Name).Order(), report.PerTarget.Keys);
        // The damage reached the game: most cases drew a warning from it.
        Assert.True(report.Warned > report.Cases / 2, report.ToString());
    }

    [Theory]
    [InlineData("throwing-component", "crash")]
    [InlineData("throwing-start", "crash")]
    [InlineData("silent-date", "nothing was logged about DailyReward")]
    public void A_fault_of_the_game_is_reported_with_its_case(string target, string fault)
    {
        var report = FuzzHarness.Run(new FuzzOptions(Cases: 3, Targets: [target], Extra: Faulty));

        Assert.False(report.Clean);
        Assert.Equal(3, report.Faults.Count);
        Assert.All(report.Faults, f => Assert.Contains($"({target}: ", f));
        Assert.All(report.Faults, f => Assert.Contains(fault, f));
    }

    private static readonly FuzzTarget[] Faulty = [new ThrowingComponent(), new ThrowingStart(), new SilentDate()];

    /// <summary>A component of the running game that throws in its update: the engine logs it and goes on, the harness counts a crash.</summary>
    private sealed class ThrowingComponent : FuzzTarget
    {
        public override string Name => "throwing-component";

        public override void Run(FuzzCase c)
        {
            using var game = HeadlessGame.Start(c.Folder, c.Number, FuzzTargets.CaseDay);
            new GameObject(game.Host, "Faulty").AddComponent<Thrower>();
            game.Frames(3);
            c.Note("a component that throws");
        }
    }

    private sealed class Thrower : Component, IUpdate
    {
        public void Update() => throw new InvalidOperationException("a fault in a frame");
    }

    /// <summary>An exception out of the start itself.</summary>
    private sealed class ThrowingStart : FuzzTarget
    {
        public override string Name => "throwing-start";

        public override void Run(FuzzCase c)
        {
            c.Note("a start that throws");
            throw new FormatException("the save could not be read");
        }
    }

    /// <summary>Claims a bad date is in the save without putting it there: the game rightly logs nothing, so the harness reports the silence.</summary>
    private sealed class SilentDate : FuzzTarget
    {
        public override string Name => "silent-date";

        public override void Run(FuzzCase c)
        {
            using var game = HeadlessGame.Start(c.Folder, c.Number, FuzzTargets.CaseDay);
            c.Note("DailyReward said to be \"not a date\"");
            c.ExpectReport("DailyReward");
            game.Seconds(1f);
        }
    }
}
