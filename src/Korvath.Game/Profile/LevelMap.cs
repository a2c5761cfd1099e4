using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

/// <summary>One world of the campaign; also the arena that survival and two-player matches pick by index.</summary>
public sealed partial class World
{
    /// <summary>World number; the campaign map uses it as the world index, so it equals the world's position.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Price written in the map; carried, not charged.</summary>
    public int price;

    /// <summary>Levels in map order; a level's index is its position.</summary>
    public List<Level> levelList = new();

    public int LevelCount => levelList.Count;
}

/// <summary>One campaign level: the enemy difficulty range, the opening wave, the optional boss and the star missions.</summary>
public sealed partial class Level
{
    public int minDifficulty;

    /// <summary>Highest ordinary enemy difficulty (excluded from <see cref="botDifficulty"/>); also the boss's level.</summary>
    public int maxDifficulty;

    /// <summary>Enemies spawned when the level starts.</summary>
    public int startEnemies;

    public bool hasBoss;
    public int bossOutfit;
    public int bossBow;
    public int bossJewel;

    /// <summary>Star missions in map order; the first is the kill mission whose amount is the kill target.</summary>
    public CampaignMission[] missionList = Array.Empty<CampaignMission>();

    /// <summary>A new draw on every read: minDifficulty inclusive to maxDifficulty exclusive (equal bounds give that value).</summary>
    public int botDifficulty => GameUtils.Random.Range(minDifficulty, maxDifficulty);
}

/// <summary>One star mission of a level: a condition (kind and amount) and its reward (currency and amount).</summary>
public sealed partial class CampaignMission
{
    /// <summary>A Campaign_Mission_Type value.</summary>
    public int cType;
    public int mAmount;

    /// <summary>Reward currency: 0 gold, 1 diamonds.</summary>
    public int rType;
    public int rAmount;
}

/// <summary>
/// Reads the level map: a JSON array of worlds ("id", "ten" name, "gia" price, "levels"), each level
/// with "do_kho" "min-max", "bat_dau" start enemies, "boss" "flag-weapon-outfit-charm" and
/// "nhiem_vu" missions ("noi_dung" "kind-amount", "phan_thuong" "currency-amount"). Other keys
/// are ignored; a missing number reads as 0 and a missing text as empty.
/// <para>
/// The packaged map is checked by tests, so damage here means an edited or broken file: a value
/// that cannot be read is logged and read as 0, keeping every level at its position (indices are
/// campaign ids stored in the profile); text that is not a JSON array of worlds gives no worlds,
/// and JSON broken part-way keeps the worlds read before the break. What the rest of the game
/// relies on is enforced as each world is read, with a warning: a world's "id" is its position
/// (campaign ids are positions), a world keeps at most <see cref="MaxLevelsPerWorld"/> levels and
/// a level at most <see cref="MaxMissionsPerLevel"/> missions (the campaign screens' star slots).
/// </para>
/// The reader streams over the UTF-8 text once, without building a document, as it runs on the
/// start-up path.
/// </summary>
public static class LevelMapReader
{
    public const string ResourceName = "levelmap.json";
    private const string ResourcePath = "Korvath.Game.Content." + ResourceName;

    /// <summary>Levels a world can hold: a campaign id is world × 100 + level.</summary>
    public const int MaxLevelsPerWorld = 100;

    /// <summary>Missions a level can hold: one star and one mission line each on the campaign screens.</summary>
    public const int MaxMissionsPerLevel = 3;

    // Scratch for the numbers of one dash text. A stack buffer would keep the looping readers from
    // starting in quick, unoptimised code, which costs several milliseconds of compilation at start-up.
    // One buffer a thread: the map may be read on more than one thread at once (tests side by side).
    [ThreadStatic] private static int[]? scratchOnThread;

    private static int[] scratch => scratchOnThread ??= new int[4];

    private static readonly JsonReaderOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The map packaged with the game, as UTF-8 bytes.</summary>
    public static byte[] LoadPackagedBytes()
    {
        using var stream = typeof(LevelMapReader).Assembly.GetManifestResourceStream(ResourcePath)
            ?? throw new InvalidOperationException("The level map is not packaged with the game.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The map packaged with the game, as text.</summary>
    public static string LoadPackagedText() => Encoding.UTF8.GetString(LoadPackagedBytes());

    public static List<World> Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    public static List<World> Parse(ReadOnlySpan<byte> utf8)
    {
        var worlds = new List<World>();
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(utf8, options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                Log.Error("The level map is not a list of worlds; no worlds were read");
                return worlds;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                var world = ReadWorld(ref reader, worlds.Count);
                Enforce(world, worlds.Count);
                worlds.Add(world);
            }
        }
        catch (JsonException e)
        {
            Log.Error($"The level map is not valid JSON ({e.Message}); {worlds.Count} worlds were read");
        }
        return worlds;
    }

    private static void Enforce(World world, int wi)
    {
        if (world.id != wi)
        {
            Log.Warning($"Level map: world {wi} says \"id\" {world.id}; it is world {wi}, its position");
            world.id = wi;
        }
        if (world.LevelCount > MaxLevelsPerWorld)
        {
            Log.Warning($"Level map: world {wi} has {world.LevelCount} levels; only the first {MaxLevelsPerWorld} are kept");
            world.levelList.RemoveRange(MaxLevelsPerWorld, world.LevelCount - MaxLevelsPerWorld);
        }
        for (int li = 0; li < world.LevelCount; li++)
        {
            var level = world.levelList[li];
            if (level.missionList.Length <= MaxMissionsPerLevel) continue;
            Log.Warning($"Level map: world {wi} level {li} has {level.missionList.Length} missions; only the first {MaxMissionsPerLevel} are kept");
            level.missionList = level.missionList[..MaxMissionsPerLevel];
        }
    }

    private static World ReadWorld(ref Utf8JsonReader reader, int wi)
    {
        var world = new World();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8)) world.id = ReadInt(ref reader, wi, -1, "id");
            else if (reader.ValueTextEquals("ten"u8)) world.name = ReadText(ref reader);
            else if (reader.ValueTextEquals("gia"u8)) world.price = ReadInt(ref reader, wi, -1, "gia");
            else if (reader.ValueTextEquals("levels"u8) && NextIsArray(ref reader))
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.StartObject) world.levelList.Add(ReadLevel(ref reader, wi, world.levelList.Count));
                    else reader.Skip();
                }
            }
            else SkipValue(ref reader);
        }
        return world;
    }

    private static Level ReadLevel(ref Utf8JsonReader reader, int wi, int li)
    {
        var level = new Level();
        var n = scratch;
        bool difficulty = false, boss = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("do_kho"u8))
            {
                difficulty = true;
                ReadNumbers(ref reader, n.AsSpan(0, 2), wi, li, -1, "do_kho");
                level.minDifficulty = n[0];
                level.maxDifficulty = n[1];
            }
            else if (reader.ValueTextEquals("bat_dau"u8)) level.startEnemies = ReadInt(ref reader, wi, li, "bat_dau");
            else if (reader.ValueTextEquals("boss"u8))
            {
                boss = true;
                ReadNumbers(ref reader, n, wi, li, -1, "boss");
                level.hasBoss = n[0] == 1;
                level.bossBow = n[1];
                level.bossOutfit = n[2];
                level.bossJewel = n[3];
            }
            else if (reader.ValueTextEquals("nhiem_vu"u8) && NextIsArray(ref reader))
            {
                var missions = new List<CampaignMission>(3);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.StartObject) missions.Add(ReadMission(ref reader, wi, li, missions.Count));
                    else reader.Skip();
                }
                level.missionList = missions.ToArray();
            }
            else SkipValue(ref reader);
        }
        if (!difficulty) ReportMissing(wi, li, -1, "do_kho");
        if (!boss) ReportMissing(wi, li, -1, "boss");
        return level;
    }

    private static CampaignMission ReadMission(ref Utf8JsonReader reader, int wi, int li, int mi)
    {
        var m = new CampaignMission();
        var n = scratch.AsSpan(0, 2);
        bool condition = false, reward = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("noi_dung"u8))
            {
                condition = true;
                ReadNumbers(ref reader, n, wi, li, mi, "noi_dung");
                m.cType = n[0];
                m.mAmount = n[1];
            }
            else if (reader.ValueTextEquals("phan_thuong"u8))
            {
                reward = true;
                ReadNumbers(ref reader, n, wi, li, mi, "phan_thuong");
                m.rType = n[0];
                m.rAmount = n[1];
            }
            else SkipValue(ref reader);
        }
        if (!condition) ReportMissing(wi, li, mi, "noi_dung");
        if (!reward) ReportMissing(wi, li, mi, "phan_thuong");
        return m;
    }

    private static bool NextIsArray(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.StartArray) return true;
        reader.Skip();
        return false;
    }

    private static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    private static int ReadInt(ref Utf8JsonReader reader, int wi, int li, string key)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) return v;
        reader.Skip();
        Log.Warning($"Level map {Where(wi, li, -1)}: \"{key}\" is not a whole number; 0 is used");
        return 0;
    }

    private static string ReadText(ref Utf8JsonReader reader)
    {
        reader.Read();
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString()!;
            case JsonTokenType.Number:
                return Encoding.UTF8.GetString(reader.ValueSpan);
            default:
                reader.Skip();
                return "";
        }
    }

    /// <summary>Reads a "-"-joined text of plain decimal numbers into <paramref name="into"/>; unreadable or missing ones are 0 (logged).</summary>
    private static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<int> into, int wi, int li, int mi, string key)
    {
        reader.Read();
        into.Clear();
        bool ok;
        if (reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped && !reader.HasValueSequence)
        {
            ok = SplitNumbers(reader.ValueSpan, into);
        }
        else if (reader.TokenType is JsonTokenType.String or JsonTokenType.Number)
        {
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : Encoding.UTF8.GetString(reader.ValueSpan);
            ok = SplitNumbers(Encoding.UTF8.GetBytes(text), into);
        }
        else
        {
            reader.Skip();
            ok = false;
        }
        if (!ok)
        {
            var what = reader.TokenType is JsonTokenType.String or JsonTokenType.Number
                ? (reader.TokenType == JsonTokenType.String ? reader.GetString() : Encoding.UTF8.GetString(reader.ValueSpan))
                : "a non-text value";
            Log.Warning($"Level map {Where(wi, li, mi)} \"{key}\": \"{what}\" is not {into.Length} numbers joined by \"-\"; the unreadable ones are 0");
        }
    }

    private static bool SplitNumbers(ReadOnlySpan<byte> text, Span<int> into)
    {
        bool ok = true;
        int i = 0;
        for (; i < into.Length; i++)
        {
            int dash = text.IndexOf((byte)'-');
            var part = dash < 0 ? text : text[..dash];
            if (part.Length > 0 && part[0] >= (byte)'0' && part[0] <= (byte)'9'
                && Utf8Parser.TryParse(part, out int v, out int used) && used == part.Length) into[i] = v;
            else ok = false;
            if (dash < 0)
            {
                i++;
                break;
            }
            text = text[(dash + 1)..];
        }
        return ok && i == into.Length;
    }

    private static void ReportMissing(int wi, int li, int mi, string key)
        => Log.Warning($"Level map {Where(wi, li, mi)} \"{key}\": missing; its numbers are 0");

    private static string Where(int wi, int li, int mi)
        => li < 0 ? $"world {wi}" : mi < 0 ? $"world {wi} level {li}" : $"world {wi} level {li} mission {mi}";

    /// <summary>
    /// Steps to the next level of the map: the next level of the same world, else level 0 of the
    /// next world. Returns false and changes nothing after the last level of the last world (or for
    /// a position outside the map).
    /// </summary>
    public static bool GetNextWorld(IReadOnlyList<World> worlds, ref int world, ref int level)
    {
        if ((uint)world >= (uint)worlds.Count) return false;
        if (level < worlds[world].LevelCount - 1)
        {
            level++;
            return true;
        }
        if (world < worlds.Count - 1)
        {
            world++;
            level = 0;
            return true;
        }
        return false;
    }
}
