/*
 * Runs the item painters through the sprite registry and judges them by what they ask to be drawn,
 * without rendering a pixel. The first class paints sprites into a RecordingDraw and examines the
 * recorded calls: their kinds, colours, points and the stack depths left behind. The second class
 * paints the same set into a NullDraw and watches the thread's allocation counter. Both need the
 * painters registered before a name is looked up, so each class registers them itself and neither
 * depends on the other having run.
 */
using System.Numerics;
using Korvath.Desktop.Painters;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Game.Profile;

namespace Korvath.Window.Tests.Painters;

/// <summary>The sprite registry is one process-wide table: its users run one at a time.</summary>
[Collection("Sprite registry")]
public class ItemPainterTests
{
    static ItemPainterTests() => ItemPainters.RegisterAll();

    /// <summary>
    /// Each call gets a fresh recorder, so the calls and stack depths a test sees belong to one
    /// sprite alone. The tint is white, and the colour tests rely on a painter's own colours coming
    /// through it unchanged.
    /// </summary>
    private static RecordingDraw Paint(string sprite, Rect area)
    {
        var d = new RecordingDraw();
        Sprites.Paint(d, sprite, area, Color.White);
        return d;
    }

    [Theory]
    [InlineData("char10")]
    [InlineData("bow13")]
    [InlineData("7_item")]
    [InlineData("ui_armory_slot_gray")]
    [InlineData("ui_slot_purple")]
    [InlineData("frame-rank-5")]
    [InlineData("weapon-0-blue")]
    [InlineData("weapon-0-red")]
    [InlineData("projectile-0-red")]
    [InlineData("outfit-35-head")]
    [InlineData("outfit-34-body")]
    [InlineData("icon-weapon-29")]
    [InlineData("charm-0")]
    public void The_names_the_screens_and_the_match_use_have_painters(string sprite)
    {
        Assert.True(Sprites.Has(sprite));
    }

    /// <summary>A painter that pushes without popping would skew everything drawn after it; a NaN would blank the frame.</summary>
    [Fact]
    public void Every_item_painter_draws_finite_shapes_and_leaves_the_transform_stack_as_it_found_it()
    {
        var area = new Rect(-2f, -1f, 4f, 2f);
        foreach (var name in ItemPainters.Names())
        {
            Assert.True(Sprites.Has(name), name);
            var d = Paint(name, area);
            // Outfit heads and bodies are let off here because they may record no call at all; any
            // other name must draw something.
            Assert.True(d.Calls.Count > 0 || name.EndsWith("-head", StringComparison.Ordinal) || name.EndsWith("-body", StringComparison.Ordinal), $"{name} draws nothing");
            Assert.Equal(0, d.TransformDepth);
            Assert.Equal(0, d.ClipDepth);
            Assert.All(d.Calls, c => Assert.All(c.Points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{name}: {c.Kind} at {p}")));
            Assert.DoesNotContain(d.Calls, c => c.Color == new Color(1f, 0f, 1f));
        }
    }

    /// <summary>Two models of one kind drawn alike would be told apart only by their names.</summary>
    [Theory]
    [InlineData(EquipmentKind.Outfit)]
    [InlineData(EquipmentKind.Weapon)]
    [InlineData(EquipmentKind.Charm)]
    public void No_two_items_of_a_kind_look_the_same(EquipmentKind kind)
    {
        var area = new Rect(0, 0, 10, 10);
        var seen = new Dictionary<string, int>();
        foreach (var m in EquipmentCatalogue.All(kind))
        {
            var d = Paint(m.IconSprite, area);
            // The key joins each call's kind, colour and points in drawing order, with points
            // rounded to two decimals in a 10 by 10 area. Stroke size is not part of it, so two
            // items that differ only in size, or by a shift too small to survive the rounding,
            // count as alike and fail.
            string key = string.Join(";", d.Calls.Select(c => $"{c.Kind}{c.Color}{string.Join(",", c.Points.Select(p => $"{p.X:0.00}/{p.Y:0.00}"))}"));
            Assert.False(seen.TryGetValue(key, out int other), $"{kind} {m.Id} looks like {kind} {other}");
            seen[key] = m.Id;
        }
    }

    [Fact]
    public void Default_weapon_team_skins_take_the_team_colours()
    {
        var area = new Rect(0, 0, 1, 4);
        Assert.Contains(Paint("weapon-0-blue", area).Calls, c => c.Color == ItemPainters.BlueTeam);
        Assert.Contains(Paint("weapon-0-red", area).Calls, c => c.Color == ItemPainters.RedTeam);
        Assert.DoesNotContain(Paint("weapon-0-blue", area).Calls, c => c.Color == ItemPainters.RedTeam);
    }

    [Fact]
    public void A_spear_lies_along_x_with_its_point_at_the_right_and_a_bow_keeps_its_string_left_of_the_grip()
    {
        var spear = EquipmentCatalogue.Weapons.First(w => w.Type == WeaponType.Spear);
        var area = new Rect(0, 0, 10, 1);
        // The area is 10 long, so the tip has to reach the last tenth and the butt has to start
        // within the first 1.5.
        var pts = Paint("weapon-" + spear.Id, area).Calls.SelectMany(c => c.Points).ToList();
        Assert.True(pts.Max(p => p.X) > 9f, "spear point reaches the right edge");
        Assert.True(pts.Min(p => p.X) < 1.5f, "spear butt near the left edge");

        var bow = EquipmentCatalogue.Weapon(0);
        var bowArea = new Rect(0, 0, 1, 4);
        var calls = Paint("weapon-" + bow.Id, bowArea).Calls;
        // The parts are found by draw kind and exact colour, and First throws when nothing
        // matches. A bow that drew its string as a polyline, or its limb as separate lines, would
        // fail here before its shape was measured.
        var str = calls.First(c => c.Kind == DrawKind.Line && c.Color == bow.Look.String);
        var limb = calls.First(c => c.Kind == DrawKind.Polyline && c.Color == bow.Look.Frame);
        Assert.True(str.Points.Max(p => p.X) < limb.Points.Max(p => p.X) - 0.2f, "string lies left of the grip");
        Assert.True(limb.Points.Max(p => p.Y) - limb.Points.Min(p => p.Y) > 2.5f, "bow stands upright");
    }
}

/// <summary>The window paints item sprites every frame; painting must not feed the garbage collector.</summary>
[Collection("Sprite registry")]
public class ItemPainterAllocationTests
{
    [Fact]
    public void Painting_every_item_sprite_allocates_nothing_after_the_first_pass()
    {
        ItemPainters.RegisterAll();
        var d = new NullDraw();
        var names = ItemPainters.Names().ToArray();
        var area = new Rect(0, 0, 3, 3);
        // This unmeasured pass lets one-time costs, such as compiling the painters and filling
        // anything they build on first use, fall before the counter is read.
        foreach (var n in names) Sprites.Paint(d, n, area, Color.White);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The names are already in an array, so looping over them allocates nothing itself. The
        // counter covers only this thread, and a single byte over the three passes fails the test.
        for (int pass = 0; pass < 3; pass++)
            foreach (var n in names) Sprites.Paint(d, n, area, Color.White);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
