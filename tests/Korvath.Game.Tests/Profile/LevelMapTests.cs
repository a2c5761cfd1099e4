/*
 * Checks how LevelMapReader turns the JSON level map into World and Level objects, and what it
 * returns when the text is damaged or exceeds the map's limits. The simpler tests build a
 * one-world map with OneLevel, parse it and compare fields of its first level. Tests on bad input
 * also capture the log, because the reader reports the trouble there and returns what it could
 * read instead of throwing. GetNextWorld runs on worlds built by Map, with no JSON involved. The
 * last test walks the packaged map, so a data edit that breaks an expected order, range or
 * catalogue reference fails here.
 */
using Korvath.Engine.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class LevelMapTests
{
    /// <summary>
    /// With $$ only doubled braces are interpolation holes, so single braces stay literal JSON. The
    /// missions text is pasted unquoted between the brackets: pass whole objects separated by
    /// commas, or an empty string for an empty array.
    /// </summary>
    private static string OneLevel(string doKho, string boss, string missions)
        => $$"""[{"id": 0, "ten": "W", "gia": 5, "levels": [{"do_kho": "{{doKho}}", "bat_dau": 2, "boss": "{{boss}}", "nhiem_vu": [{{missions}}]}]}]""";

    /// <summary>
    /// Only a first number of 1 means a boss. "2-7-3-2" gives hasBoss false, yet 7, 3 and 2 are
    /// still read, so the equipment numbers do not depend on the flag.
    /// </summary>
    [Theory]
    [InlineData("0-0-0-0", false, 0, 0, 0)]
    [InlineData("1-7-3-2", true, 7, 3, 2)]
    [InlineData("2-7-3-2", false, 7, 3, 2)]
    [InlineData("1-40-38-21", true, 40, 38, 21)]
    public void Boss_text_is_flag_weapon_outfit_charm(string boss, bool hasBoss, int bow, int outfit, int jewel)
    {
        var level = LevelMapReader.Parse(OneLevel("1-2", boss, ""))[0].levelList[0];
        Assert.Equal((hasBoss, bow, outfit, jewel), (level.hasBoss, level.bossBow, level.bossOutfit, level.bossJewel));
    }

    [Fact]
    public void Level_and_mission_fields_come_from_their_keys()
    {
        // The second mission carries a key the reader does not use, which must not disturb the
        // fields around it.
        var worlds = LevelMapReader.Parse(OneLevel("12-19", "0-0-0-0",
            """{"noi_dung": "0-5", "phan_thuong": "0-160"}, {"noi_dung": "3-70", "phan_thuong": "1-2", "extra": 1}"""));
        var w = Assert.Single(worlds);
        Assert.Equal((0, "W", 5, 1), (w.id, w.name, w.price, w.LevelCount));
        var l = w.levelList[0];
        Assert.Equal((12, 19, 2), (l.minDifficulty, l.maxDifficulty, l.startEnemies));
        Assert.Equal(2, l.missionList.Length);
        Assert.Equal((0, 5, 0, 160), (l.missionList[0].cType, l.missionList[0].mAmount, l.missionList[0].rType, l.missionList[0].rAmount));
        Assert.Equal((3, 70, 1, 2), (l.missionList[1].cType, l.missionList[1].mAmount, l.missionList[1].rType, l.missionList[1].rAmount));
    }

    [Fact]
    public void A_level_with_no_missions_has_an_empty_list()
    {
        var level = LevelMapReader.Parse(OneLevel("1-2", "0-0-0-0", ""))[0].levelList[0];
        Assert.Empty(level.missionList);
    }

    /// <summary>
    /// The upper bound is exclusive, so "2-5" draws 2, 3 or 4. Equal bounds would leave nothing to
    /// draw, and then the minimum itself comes back: "3-3" gives 3.
    /// </summary>
    [Theory]
    [InlineData("2-5", new[] { 2, 3, 4 })]
    [InlineData("3-3", new[] { 3 })]
    public void Bot_difficulty_draws_from_min_up_to_but_not_max(string doKho, int[] allowed)
    {
        using var host = new GameHost(seed: 11);
        var level = LevelMapReader.Parse(OneLevel(doKho, "0-0-0-0", ""))[0].levelList[0];
        var seen = new HashSet<int>();
        // With 500 draws from at most three values, missing one by chance is negligible, so
        // comparing sets checks both that each allowed value turns up and that no other does.
        for (int i = 0; i < 500; i++) seen.Add(level.botDifficulty);
        Assert.Equal(allowed.ToHashSet(), seen);
    }

    [Fact]
    public void Damaged_values_read_as_zero_and_keep_every_level_in_place()
    {
        // Level 0 has one number where two belong, text for a count, a letter inside the boss
        // numbers and a mission without its reward. Level 1 is sound and comes second, which shows
        // that a damaged level keeps its slot instead of shifting later ones down.
        var json = """
            [{"id": 0, "ten": "W", "levels": [
              {"do_kho": "4", "bat_dau": "two", "boss": "1-x-3-2", "nhiem_vu": [{"noi_dung": "0-5"}]},
              {"do_kho": "6-9", "bat_dau": 1, "boss": "0-0-0-0", "nhiem_vu": []}
            ]}]
            """;
        using var log = Log.Capture();
        var levels = LevelMapReader.Parse(json)[0].levelList;
        Assert.Equal(2, levels.Count);
        // Parts fail one by one: "4" still yields the minimum 4 while the absent maximum becomes
        // 0, and "1-x-3-2" loses only its second number.
        Assert.Equal((4, 0, 0), (levels[0].minDifficulty, levels[0].maxDifficulty, levels[0].startEnemies));
        Assert.Equal((true, 0, 3, 2), (levels[0].hasBoss, levels[0].bossBow, levels[0].bossOutfit, levels[0].bossJewel));
        Assert.Equal((0, 0), (levels[0].missionList[0].rType, levels[0].missionList[0].rAmount));
        Assert.Equal(6, levels[1].minDifficulty);
        Assert.True(log.Contains("world 0 level 0 \"do_kho\""));
        Assert.True(log.Contains("world 0 level 0 mission 0 \"phan_thuong\""));
    }

    /// <summary>
    /// The second case is well-formed JSON whose root is an object, not an array, so valid syntax
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"id\": 0}")]
    public void Text_that_is_not_a_list_of_worlds_gives_no_worlds(string json)
    {
        using var log = Log.Capture();
        Assert.Empty(LevelMapReader.Parse(json));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void Json_broken_part_way_keeps_the_worlds_read_before_the_break()
    {
        // The text stops inside a string of world B's first level. World A was already closed and
        // is kept, while B is dropped whole rather than returned half filled.
        var json = """[{"id": 0, "ten": "A", "levels": [{"do_kho": "1-2", "boss": "0-0-0-0"}]}, {"id": 1, "ten": "B", "levels": [{"do_kho": "3-""";
        using var log = Log.Capture();
        var worlds = LevelMapReader.Parse(json);
        Assert.Equal("A", Assert.Single(worlds).name);
        Assert.True(log.Contains("1 worlds were read"));
    }

    [Fact]
    public void A_map_that_breaks_what_the_game_relies_on_is_brought_back_in_line_with_warnings()
    {
        const string level = """{"do_kho": "1-2", "boss": "0-0-0-0", "nhiem_vu": []}""";
        const string mission = """{"noi_dung": "0-1", "phan_thuong": "0-60"}""";
        var crowded = $$"""{"do_kho": "1-2", "boss": "0-0-0-0", "nhiem_vu": [{{string.Join(", ", Enumerable.Repeat(mission, 4))}}]}""";
        // Three limits are broken at once: four missions in a level, an id of 7 at position 1, and
        // 101 levels in a world. The surplus is cut to 3 and 100, and the id is replaced by the
        // world's position.
        var json = $$"""
            [{"id": 0, "ten": "A", "levels": [{{crowded}}]},
             {"id": 7, "ten": "B", "levels": [{{string.Join(", ", Enumerable.Repeat(level, 101))}}]}]
            """;
        using var log = Log.Capture();
        var worlds = LevelMapReader.Parse(json);
        Assert.Equal(3, worlds[0].levelList[0].missionList.Length);
        Assert.Equal(1, worlds[1].id);
        Assert.Equal(100, worlds[1].LevelCount);
        Assert.True(log.Contains("world 1 says \"id\" 7"));
        Assert.True(log.Contains("world 1 has 101 levels"));
        Assert.True(log.Contains("world 0 level 0 has 4 missions"));
    }

    /// <summary>
    /// Each id equals the list position, because Count is read before the world is added. Map(3, 1,
    /// 4) gives worlds 0, 1 and 2 with that many blank levels.
    /// </summary>
    private static List<World> Map(params int[] levelCounts)
    {
        var worlds = new List<World>();
        foreach (var n in levelCounts)
        {
            var w = new World { id = worlds.Count };
            for (int i = 0; i < n; i++) w.levelList.Add(new Level());
            worlds.Add(w);
        }
        return worlds;
    }

    /// <summary>
    /// On levels 3, 1, 4, world 0 level 2 is a last level and leads to world 1 level 0, whose only
    /// level leads on to world 2. At the map's last level, and for world 5 outside it, the call
    /// returns false and leaves both ref arguments unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 0, 1)]
    [InlineData(0, 2, true, 1, 0)]
    [InlineData(1, 0, true, 2, 0)]
    [InlineData(2, 3, false, 2, 3)]
    [InlineData(5, 0, false, 5, 0)]
    public void Next_level_steps_through_worlds_and_stops_at_the_end(int world, int level, bool moved, int nextWorld, int nextLevel)
    {
        var map = Map(3, 1, 4);
        Assert.Equal(moved, LevelMapReader.GetNextWorld(map, ref world, ref level));
        Assert.Equal((nextWorld, nextLevel), (world, level));
    }

    [Fact]
    public void The_packaged_map_meets_what_the_game_relies_on()
    {
        var worlds = LevelMapReader.Parse(LevelMapReader.LoadPackagedText());
        Assert.True(worlds.Count >= 6, "at least six worlds");
        var missionKinds = new HashSet<int>();
        // Starting at -1 lets a first minimum of 0 pass. previousMin is not reset between worlds,
        // so the order is checked across their borders too.
        int previousMin = -1, previousWorldStart = -1, index = 0;
        for (int w = 0; w < worlds.Count; w++)
        {
            var world = worlds[w];
            // The LevelCount test keeps an empty world from failing on the index here, so the
            // range check below can report it.
            Assert.True(world.LevelCount == 0 || world.levelList[0].minDifficulty > previousWorldStart, $"world {w}: difficulty rises from world to world");
            if (world.LevelCount > 0) previousWorldStart = world.levelList[0].minDifficulty;
            Assert.Equal(w, world.id);
            Assert.False(string.IsNullOrWhiteSpace(world.name));
            Assert.InRange(world.LevelCount, 20, 100);
            for (int l = 0; l < world.LevelCount; l++, index++)
            {
                var where = $"world {w} level {l}";
                var level = world.levelList[l];
                Assert.True(level.minDifficulty >= previousMin, $"{where}: difficulty never falls");
                Assert.True(level.maxDifficulty > level.minDifficulty, where);
                Assert.True(level.startEnemies >= 1, where);
                previousMin = level.minDifficulty;

                // Levels count from zero, so bosses stand at 4, 9, 14 and so on, and nowhere else.
                Assert.Equal(l % 5 == 4, level.hasBoss);
                if (level.hasBoss)
                {
                    Assert.True(EquipmentCatalogue.TryGetOutfit(level.bossOutfit, out _), $"{where}: boss outfit {level.bossOutfit}");
                    Assert.True(EquipmentCatalogue.TryGetWeapon(level.bossBow, out _), $"{where}: boss weapon {level.bossBow}");
                    Assert.True(EquipmentCatalogue.TryGetCharm(level.bossJewel, out _), $"{where}: boss charm {level.bossJewel}");
                }

                Assert.InRange(level.missionList.Length, 1, 3);
                var first = level.missionList[0];
                Assert.Equal(0, first.cType);
                Assert.True(first.mAmount >= 1, where);
                Assert.Equal(0, first.rType);
                // A reward of 50 would leave that range empty; 51 is the smallest that leaves a
                // value to draw.
                Assert.True(first.rAmount > 50, $"{where}: a lost match draws gold from [50, first reward)");
                foreach (var m in level.missionList)
                {
                    Assert.InRange(m.cType, 0, 6);
                    Assert.InRange(m.rType, 0, 1);
                    Assert.True(m.mAmount > 0 && m.rAmount > 0, where);
                    missionKinds.Add(m.cType);
                }
            }
        }
        // Kinds were held to 0 through 6 above, so seven distinct ones means each occurs somewhere
        // in the map.
        Assert.Equal(7, missionKinds.Count);
    }
}
