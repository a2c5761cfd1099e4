using Korvath.Engine.Core;
using Korvath.Game.Testing;
using Korvath.Harness.Soak;

namespace Korvath.Game.Tests.Harness;

/// <summary>
/// The soak runner's short run over every scenario, and three scenarios of this file that leak on
/// purpose (an object, a routine, memory), which it must call out.
/// </summary>
public sealed class SoakRunnerTests
{
    /// <summary>
    /// Five minutes of the scenarios that repeat within a minute. A survival run climbs through
    /// levels whose matches differ in size and phase for minutes at a time, so its figures settle
    /// only over the benchmark's hour (survival-hour).
    /// </summary>
    [Fact]
    public void The_menu_arena_and_the_duel_keep_objects_routines_tweens_and_memory_flat_after_the_first_minute()
    {
        var results = SoakRunner.Run(new SoakOptions(Scenarios: ["menu-arena", "duel"], Minutes: 5, SampleSeconds: 3));

        Assert.Equal(["menu-arena", "duel"], results.Select(r => r.Scenario));
        Assert.All(results, r => Assert.True(r.Flat, r.ToString()));
    }

    [Theory]
    [InlineData("leaks-objects", "scene objects")]
    [InlineData("leaks-routines", "routines")]
    [InlineData("leaks-memory", "managed memory")]
    public void A_leak_is_called_out_by_its_figure(string scenario, string figure)
    {
        var result = SoakRunner.Run(new SoakOptions(Scenarios: [scenario], Minutes: 4, SampleSeconds: 5, Extra: Leaky)).Single();

        Assert.False(result.Flat);
        Assert.Equal([figure], result.Figures.Where(f => !f.Flat).Select(f => f.Name));
    }

    private static readonly SoakScenario[] Leaky = [new Leak("leaks-objects"), new Leak("leaks-routines"), new Leak("leaks-memory")];

    /// <summary>An empty arena that each game second leaves behind an object, a routine that never ends, or 64 KB held for good.</summary>
    private sealed class Leak(string name) : SoakScenario
    {
        public override string Name => name;

        public override SoakRun Start(int seed) => new Run(name);

        private sealed class Run(string name) : SoakRun
        {
            private readonly TestProfile profile = new();
            private readonly MatchHarness arena = new();
            private readonly List<byte[]> kept = new();

            public override GameHost Host => arena.Host;

            public override void Upkeep(int second)
            {
                switch (name)
                {
                    case "leaks-objects":
                        new GameObject(Host, "Forgotten");
                        break;
                    case "leaks-routines":
                        var owner = arena.Game;
                        Host.Routines.Start(owner, Forever());
                        break;
                    default:
                        var block = new byte[64 * 1024];
                        Array.Fill(block, (byte)second);
                        kept.Add(block);
                        break;
                }
            }

            private static IEnumerator<object?> Forever()
            {
                while (true) yield return null;
            }

            public override void Dispose()
            {
                arena.Dispose();
                profile.Dispose();
            }
        }
    }
}
