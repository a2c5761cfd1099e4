namespace Korvath.Harness;

/// <summary>Looks up the entries of a harness's table (kill paths, fuzz targets, soak scenarios) by name.</summary>
public static class Entries
{
    /// <summary>
    /// The entries named (all of <paramref name="all"/> when none are), looked up in <paramref name="all"/>
    /// and <paramref name="extra"/> (entries a test brings along); an unknown name says which there are.
    /// </summary>
    public static T[] Choose<T>(IReadOnlyList<string>? names, IReadOnlyList<T> all, IReadOnlyList<T>? extra, Func<T, string> name, string what)
    {
        if (names == null || names.Count == 0) return all.ToArray();
        var known = all.Concat(extra ?? []).ToArray();
        return names.Select(n => known.FirstOrDefault(e => name(e) == n)
            ?? throw new ArgumentException($"No {what} is called \"{n}\" (there are {string.Join(", ", known.Select(name))})")).ToArray();
    }
}
