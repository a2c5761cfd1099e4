using Korvath.Engine.Core;

namespace Korvath.Harness.Soak;

/// <summary>
/// Something the game does for a long time by itself, as the soak runner plays it: one entry in
/// <see cref="SoakScenarios.All"/>. <see cref="Start"/> makes a headless game running it; the
/// runner then advances it frame by frame and calls <see cref="SoakRun.Upkeep"/> once a game
/// second (to replace the fallen, start the next match, open a screen now and then).
/// </summary>
public abstract class SoakScenario
{
    public abstract string Name { get; }

    public abstract SoakRun Start(int seed);
}

/// <summary>One running scenario: its host and its once-a-second upkeep; disposing ends the game.</summary>
public abstract class SoakRun : IDisposable
{
    public abstract GameHost Host { get; }

    /// <summary>Called once every game second, between frames.</summary>
    public virtual void Upkeep(int second) { }

    /// <summary>What went wrong beside the figures (a run that never got anywhere), asked once at the end.</summary>
    public virtual IEnumerable<string> Problems() => [];

    /// <summary>What the run did, for its report (matches played, levels climbed).</summary>
    public virtual string Summary => "";

    public abstract void Dispose();
}
