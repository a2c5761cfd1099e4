using System.Globalization;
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
/// campaign ids stored in the profile); text that is not a JSON array of worlds gives no worlds.
/// </para>
/// </summary>
public static class LevelMapReader
{
    public const string ResourceName = "levelmap.json";

    /// <summary>The map packaged with the game.</summary>
    public static string LoadPackagedText()
    {
        var asm = typeof(LevelMapReader).Assembly;
        var name = Array.Find(asm.GetManifestResourceNames(), n => n.EndsWith("." + ResourceName, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("The level map is not packaged with the game.");
        using var stream = asm.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static List<World> Parse(string json)
    {
        var worlds = new List<World>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"The level map is not valid JSON ({e.Message}); no worlds were read");
            return worlds;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error("The level map is not a list of worlds; no worlds were read");
                return worlds;
            }
            int wi = 0;
            foreach (var w in doc.RootElement.EnumerateArray())
            {
                var where = $"world {wi}";
                var world = new World
                {
                    id = ReadInt(w, "id", where),
                    name = ReadText(w, "ten"),
                    price = ReadInt(w, "gia", where),
                };
                int li = 0;
                foreach (var l in Elements(w, "levels"))
                {
                    world.levelList.Add(ReadLevel(l, $"world {wi} level {li}"));
                    li++;
                }
                worlds.Add(world);
                wi++;
            }
        }
        return worlds;
    }

    private static Level ReadLevel(JsonElement l, string where)
    {
        var level = new Level();
        var difficulty = Numbers(ReadText(l, "do_kho"), 2, where + " \"do_kho\"");
        level.minDifficulty = difficulty[0];
        level.maxDifficulty = difficulty[1];
        level.startEnemies = ReadInt(l, "bat_dau", where);
        var boss = Numbers(ReadText(l, "boss"), 4, where + " \"boss\"");
        level.hasBoss = boss[0] == 1;
        level.bossBow = boss[1];
        level.bossOutfit = boss[2];
        level.bossJewel = boss[3];
        var missions = new List<CampaignMission>();
        int mi = 0;
        foreach (var m in Elements(l, "nhiem_vu"))
        {
            var mw = $"{where} mission {mi}";
            var condition = Numbers(ReadText(m, "noi_dung"), 2, mw + " \"noi_dung\"");
            var reward = Numbers(ReadText(m, "phan_thuong"), 2, mw + " \"phan_thuong\"");
            missions.Add(new CampaignMission { cType = condition[0], mAmount = condition[1], rType = reward[0], rAmount = reward[1] });
            mi++;
        }
        level.missionList = missions.ToArray();
        return level;
    }

    private static IEnumerable<JsonElement> Elements(JsonElement obj, string key)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array)
            return a.EnumerateArray();
        return Array.Empty<JsonElement>();
    }

    private static int ReadInt(JsonElement obj, string key, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        Log.Warning($"Level map {where}: \"{key}\" is not a whole number; 0 is used");
        return 0;
    }

    private static string ReadText(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v)) return "";
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : v.ToString();
    }

    /// <summary>The first <paramref name="count"/> "-"-separated plain decimal numbers of <paramref name="text"/>; unreadable or missing ones are 0 (logged).</summary>
    internal static int[] Numbers(string text, int count, string where)
    {
        var result = new int[count];
        var parts = text.Split('-');
        bool bad = parts.Length < count;
        for (int i = 0; i < count && i < parts.Length; i++)
        {
            if (int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) result[i] = n;
            else bad = true;
        }
        if (bad) Log.Warning($"Level map {where}: \"{text}\" is not {count} numbers joined by \"-\"; the unreadable ones are 0");
        return result;
    }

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
