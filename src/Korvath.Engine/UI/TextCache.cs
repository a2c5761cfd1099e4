namespace Korvath.Engine.UI;

/// <summary>
/// Texts made from a few values, kept once made: a label that shows values it showed before (a
/// gauge's "80 / 100" as mana comes and goes, a skill's cost for the next fighter) takes the same
/// string again instead of building a new one. Holds at most <paramref name="capacity"/> texts and
/// starts over when full, so an unbounded stream of values cannot grow it.
/// </summary>
public sealed class TextCache<TKey>(Func<TKey, string> make, int capacity = 1024) where TKey : notnull
{
    private readonly Dictionary<TKey, string> texts = new();

    public string Get(TKey key)
    {
        if (texts.TryGetValue(key, out var text)) return text;
        if (texts.Count >= capacity) texts.Clear();
        return texts[key] = make(key);
    }
}
