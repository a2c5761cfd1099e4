/*
 * Compares matches in differently shaped windows with one in the default window. Spawn points must
 * be identical, and fighters must project inside the window through f.H.ToScreen. The camera and
 * backdrop are read after a step, which lets them adapt to the window size first.
 */
using System.Numerics;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Tests.Match;

/// <summary>
/// The arena is one fixed area whatever the window's shape: a narrow, tall or very wide window
/// must neither push the fighters off screen nor change where they may stand.
/// </summary>
public class ArenaShapeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    [InlineData(320, 240)]
    [InlineData(1600, 500)]
    [InlineData(700, 1600)]
    public void Fighters_stand_on_screen_and_on_the_same_spawn_points_at_every_window_shape(int width, int height)
    {
        // Both fixtures share a seed, so the window size is the difference between them.
        using var reference = new MatchFixture(seed: 4);
        using var f = new MatchFixture(seed: 4, width, height);
        var arena = f.H.Arena;

        Assert.Equal(reference.H.Grid.LeftSpawn, f.H.Grid.LeftSpawn);
        Assert.Equal(reference.H.Grid.RightSpawn, f.H.Grid.RightSpawn);
        Assert.NotEmpty(f.H.Grid.LeftSpawn);
        // The wall's centre lies half its depth beyond the arena edge, which puts its inner face
        // exactly on the edge.
        Assert.Equal(Arena.HalfSize.X + arena.Walls.colDepth / 2f, arena.Walls.rightCollider!.Position.X, 3);

        var player = f.H.Spawn(Player_Side.Left, Loadout.Default);
        var enemy = f.H.Spawn(Player_Side.Right, Loadout.Default);
        f.H.Step(2);
        foreach (var s in new[] { player, enemy })
            foreach (var p in new[] { s.chest.Position, s.groundPos, s.parts[(int)Bone.Head].Transform.Position })
            {
                var onScreen = f.H.ToScreen(p);
                Assert.InRange(onScreen.X, 0f, width);
                Assert.InRange(onScreen.Y, 0f, height);
            }

        var backdrop = arena.Backdrop!;
        f.H.Step(1);
        Assert.True(backdrop.Size.X >= arena.Camera.HalfWidth * 2f && backdrop.Size.Y >= arena.Camera.HalfHeight * 2f,
            $"the backdrop {backdrop.Size} leaves part of the {arena.Camera.HalfWidth * 2f} x {arena.Camera.HalfHeight * 2f} view bare");
    }

    [Fact]
    public void A_resized_window_keeps_the_arena_whole_and_the_backdrop_follows()
    {
        using var f = new MatchFixture();
        var cam = f.H.Arena.Camera;
        // Going to a tall window in mid-match must widen the view rather than crop it: both half
        // extents still have to cover the arena, with 0.001 for rounding.
        f.H.Host.Screen.SetSize(500, 900);
        f.H.Step(1);
        Assert.True(cam.HalfWidth >= Arena.HalfSize.X - 1e-3f && cam.HalfHeight >= Arena.HalfSize.Y - 1e-3f);
        Assert.True(f.H.Arena.Backdrop!.Size.Y >= cam.HalfHeight * 2f);
    }
}
