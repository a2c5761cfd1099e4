/*
 * Produces damaged strings, edge-case numbers and odd JSON values, with every choice drawn from
 * the Random the caller passes in, so the same seed and the same order of calls repeat the same
 * damage. Text chains rounds of Once, which picks one kind of damage and hands number and field
 * edits to ReplaceNumber and Fields. Document instead works mostly on UTF-8 bytes, so it can break
 * a character in half. Adding, removing or reordering random draws changes what an existing seed
 * produces.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvath.Harness.Fuzz;

/// <summary>
/// Damages values the way saves, downloads and hand edits get damaged: cut short, a character
/// dropped or added, a separator doubled, a number pushed past its range, a field swapped or
/// repeated, a value of the wrong type, a huge one.
/// </summary>
public static class Mutator
{
    /// <summary>Pieces that trip parsers: separators, numbers at and past the edges of their types, odd characters.</summary>
    public static readonly string[] Tokens =
    [
        ":", ",", ";", "|", "-", ".", " ", "\t", "\n", "\0", "::", ",,", "NaN", "Infinity", "-Infinity", "1e309", "-1e309", "1e38", "-1",
        "0", "-0", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "9223372036854775807", "9223372036854775808",
        "99999999999999999999999", "0x1F", "1_000", "1,5", "+7", "٣", "é", "\uFFFD", "\uD800", "null", "true", "{}", "[]", "\"", "'",
        "'); DROP TABLE prefs;--", "../../etc/passwd", "%s%n", "0001-01-01", "9999:12:31", "2026:2:30",
    ];

    public static string Token(Random rng) => Tokens[rng.Next(Tokens.Length)];

    /// <summary>One to three damages to <paramref name="text"/>.</summary>
    public static string Text(string text, Random rng)
    {
        // Rounds compound: each damages the previous result, so a text emptied in round one can be
        // refilled in round two.
        int rounds = 1 + rng.Next(3);
        for (int i = 0; i < rounds; i++) text = Once(text, rng);
        return text;
    }

    private static string Once(string s, Random rng)
    {
        // Ranges from 0 to s.Length inclusive, which suits slicing and inserting; the cases that
        // index a character clamp it to the last one.
        int at = s.Length == 0 ? 0 : rng.Next(s.Length + 1);
        switch (rng.Next(12))
        {
            case 0: return "";
            case 1: return s[..at];
            case 2: return s.Length == 0 ? Token(rng) : s.Remove(Math.Min(at, s.Length - 1), 1);
            case 3: return s.Insert(at, Token(rng));
            case 4: return ReplaceNumber(s, rng);
            // Shares its action with the next case, giving number edits two chances in twelve.
            case 5: return ReplaceNumber(s, rng);
            case 6: return Fields(s, rng);
            case 7: return Token(rng);
            case 8:
                // Repeated, up to about 200 KB.
                var unit = s.Length == 0 ? Token(rng) : s;
                // Half the time 2 to 5 copies, otherwise 2 to 4001, capped by length but never
                // below two. A 100-character unit stops at 2000 copies; a 150,000-character one is
                // still doubled. No token is empty, so the division is sound.
                return string.Concat(Enumerable.Repeat(unit, Math.Min(2 + rng.Next(rng.Next(2) == 0 ? 4 : 4000), Math.Max(2, 200_000 / unit.Length))));
            case 9:
                if (s.Length == 0) return Token(rng);
                var chars = s.ToCharArray();
                // Can produce half of a surrogate pair, which is not valid text by itself.
                chars[Math.Min(at, chars.Length - 1)] = (char)rng.Next(0, 0xFFFF);
                return new string(chars);
            case 10: return s + Token(rng) + s;
            default: return s.Insert(at, new string(s.Length > 0 ? s[rng.Next(s.Length)] : ':', 1 + rng.Next(6)));
        }
    }

    /// <summary>One run of digits replaced by an edge number.</summary>
    private static string ReplaceNumber(string s, Random rng)
    {
        var runs = new List<(int Start, int Length)>();
        // No increment here: both paths through the body advance i.
        for (int i = 0; i < s.Length;)
        {
            // Signs and points stay outside a run, so "-12.5" holds the runs "12" and "5", and
            // putting "-1" over the first gives "--1.5".
            if (!char.IsAsciiDigit(s[i])) { i++; continue; }
            int start = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            runs.Add((start, i - start));
        }
        if (runs.Count == 0) return s + EdgeNumber(rng);
        var (st, len) = runs[rng.Next(runs.Count)];
        return string.Concat(s.AsSpan(0, st), EdgeNumber(rng), s.AsSpan(st + len));
    }

    private static readonly string[] Edges =
    [
        "0", "-1", "1", "-0", "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775807", "-9223372036854775808",
        "18446744073709551616", "1e309", "NaN", "00000000000000000000000000007", "13", "32", "60", "1000000", "-999999999",
    ];

    public static string EdgeNumber(Random rng) => Edges[rng.Next(Edges.Length)];

    /// <summary>The text's fields (split at its most common separator) dropped, repeated, swapped or emptied.</summary>
    private static string Fields(string s, Random rng)
    {
        // The sort is stable, so ties go to the earlier separator in this list. With none present
        // ':' wins and the whole text is one field.
        char sep = new[] { ':', ',', ';', '|', '-', '.' }.OrderByDescending(c => s.Count(x => x == c)).First();
        var parts = s.Split(sep).ToList();
        int i = rng.Next(parts.Count);
        switch (rng.Next(4))
        {
            case 0: parts.RemoveAt(i); break;
            case 1: parts.Insert(i, parts[rng.Next(parts.Count)]); break;
            case 2:
                // j may equal i, which leaves the text unchanged.
                int j = rng.Next(parts.Count);
                (parts[i], parts[j]) = (parts[j], parts[i]);
                break;
            default: parts[i] = ""; break;
        }
        return string.Join(sep, parts);
    }

    /// <summary>
    /// The last arm flips one of bits 0 to 30, never the sign bit: 5 with bit 1 flipped becomes 7.
    /// </summary>
    public static int Int(int value, Random rng) => rng.Next(6) switch
    {
        0 => int.MinValue,
        1 => int.MaxValue,
        2 => -1 - rng.Next(1000),
        3 => value + rng.Next(-3, 4),
        4 => rng.Next(int.MinValue, int.MaxValue),
        _ => value ^ (1 << rng.Next(31)),
    };

    /// <summary>
    /// Subtracting 1 after negating makes zero change too, to -1; the 1e12 factor leaves zero alone
    /// and can overflow to infinity.
    /// </summary>
    public static float Float(float value, Random rng) => rng.Next(8) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.NegativeInfinity,
        3 => float.MaxValue,
        4 => -float.MaxValue,
        5 => -value - 1,
        6 => value * 1e12f,
        _ => (float)(rng.NextDouble() * 2e9 - 1e9),
    };

    /// <summary>A JSON value of a random kind: numbers at the edges, strings, null, booleans, arrays and objects.</summary>
    public static JsonNode? JsonValue(Random rng) => rng.Next(9) switch
    {
        0 => null,
        1 => JsonValue(rng.Next(2) == 0),
        2 => JsonValue(Token(rng)),
        3 => JsonNode.Parse(EdgeJsonNumber(rng)),
        4 => new JsonArray(JsonValue(rng.Next(100)), JsonValue("x")),
        5 => new JsonObject { ["a"] = 1 },
        6 => JsonValue(rng.Next(-1000, 1000)),
        7 => JsonValue(new string('9', 1 + rng.Next(400))),
        _ => JsonValue(rng.NextDouble() * 1e6 - 5e5),
    };

    /// <summary>
    /// The null-forgiving mark holds because callers pass only non-null values; null comes from its
    /// own arm in the public overload.
    /// </summary>
    private static JsonNode JsonValue<T>(T v) => System.Text.Json.JsonSerializer.SerializeToNode(v)!;

    /// <summary>
    /// Kept apart from Edges because JsonNode.Parse throws on text that is not legal JSON, such as
    /// "NaN" or a number with leading zeros.
    /// </summary>
    private static string EdgeJsonNumber(Random rng) => rng.Next(7) switch
    {
        0 => "2147483648",
        1 => "-2147483649",
        2 => "1e308",
        3 => "-0.5",
        4 => "9223372036854775808",
        5 => "1.0000000001",
        _ => "0",
    };

    /// <summary>Damages the bytes of a whole document: cut short, a byte changed, a run repeated.</summary>
    public static string Document(string text, Random rng)
    {
        var b = Encoding.UTF8.GetBytes(text);
        if (b.Length == 0) return Token(rng);
        int at = rng.Next(b.Length);
        switch (rng.Next(4))
        {
            // Since at is below b.Length, at least one byte is lost; a cut inside a multi-byte
            // character decodes to U+FFFD.
            case 0: return Encoding.UTF8.GetString(b, 0, at);
            case 1:
                b[at] = (byte)rng.Next(256);
                return Encoding.UTF8.GetString(b);
            case 2:
                int len = Math.Min(b.Length - at, 1 + rng.Next(64));
                // With "abcdef", at 2 and len 2, this joins "abcd", "cd" and "ef". The pieces are
                // decoded separately, so a character split at a seam becomes replacement
                // characters.
                return Encoding.UTF8.GetString(b, 0, at + len) + Encoding.UTF8.GetString(b, at, len) + Encoding.UTF8.GetString(b, at + len, b.Length - at - len);
            default: return text.Insert(rng.Next(text.Length + 1), Token(rng));
        }
    }

    public static string Describe(string value) => value.Length <= 60 ? Quote(value) : Quote(value[..40]) + string.Create(CultureInfo.InvariantCulture, $"... ({value.Length} chars)");

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s) sb.Append(c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append('"').ToString();
    }
}
