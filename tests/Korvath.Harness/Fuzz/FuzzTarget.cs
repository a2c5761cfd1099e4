namespace Korvath.Harness.Fuzz;

/// <summary>
/// One kind of bad input the fuzz harness feeds the game: a target damages one input of a
/// profile (or answers the game's store calls in an odd order), runs the game over it, and says
/// what it did. A target is one entry in <see cref="FuzzTargets.All"/>.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    /// <summary>How often this target is picked, against the others' weights.</summary>
    public virtual int Weight => 1;

    /// <summary>Makes and runs one case in <paramref name="c"/>'s folder (a copy of the played base profile).</summary>
    public abstract void Run(FuzzCase c);
}

/// <summary>
/// One case: its folder (a fresh copy of the base profile), its random source, what the target
/// did (<see cref="Note"/>), the log lines the game must write about it (<see cref="ExpectReport"/>)
/// and any rule of the game it saw broken (<see cref="Fail"/>).
/// </summary>
public sealed class FuzzCase(int number, string folder, Random rng)
{
    private readonly List<string> notes = new();

    public int Number { get; } = number;
    public string Folder { get; } = folder;
    public Random Rng { get; } = rng;
    public List<string> Expected { get; } = new();
    public List<string> Failures { get; } = new();

    /// <summary>What this case did, for its report line.</summary>
    public string What => string.Join("; ", notes);

    public void Note(string what) => notes.Add(what);

    /// <summary>The input is certainly bad: a warning or an error naming <paramref name="fragment"/> must be logged.</summary>
    public void ExpectReport(string fragment) => Expected.Add(fragment);

    /// <summary>A rule of the game was broken (a double grant, a lost purchase).</summary>
    public void Fail(string what) => Failures.Add(what);
}
