namespace Korvath.Engine.Preferences;

/// <summary>The three value kinds a preference can hold.</summary>
public enum PreferenceKind { Int = 0, Float = 1, String = 2 }

/// <summary>One declared preference: its key, the kind it is stored as, and the default a fresh profile reads.</summary>
public sealed record PreferenceDefinition(string Key, PreferenceKind Kind, int IntDefault = 0, float FloatDefault = 0f, string StringDefault = "")
{
    public static PreferenceDefinition Int(string key, int defaultValue) => new(key, PreferenceKind.Int, IntDefault: defaultValue);
    public static PreferenceDefinition Float(string key, float defaultValue) => new(key, PreferenceKind.Float, FloatDefault: defaultValue);
    public static PreferenceDefinition String(string key, string defaultValue) => new(key, PreferenceKind.String, StringDefault: defaultValue);
}

/// <summary>
/// The declared keys of a game. A store that knows the table answers reads without an explicit
/// default with the declared one, and reports reads of a declared key as the wrong kind.
/// Declaring a key twice is a programming error and throws at once.
/// </summary>
public sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceDefinition> byKey = new(StringComparer.Ordinal);
    private readonly List<PreferenceDefinition> all = new();

    public PreferenceTable(IEnumerable<PreferenceDefinition> definitions)
    {
        foreach (var d in definitions) Add(d);
    }

    public IReadOnlyList<PreferenceDefinition> All => all;

    public void Add(PreferenceDefinition definition)
    {
        if (!byKey.TryAdd(definition.Key, definition))
            throw new ArgumentException($"The preference \"{definition.Key}\" is declared twice.", nameof(definition));
        all.Add(definition);
    }

    public bool TryGet(string key, out PreferenceDefinition definition) => byKey.TryGetValue(key, out definition!);

    public bool Contains(string key) => byKey.ContainsKey(key);
}
