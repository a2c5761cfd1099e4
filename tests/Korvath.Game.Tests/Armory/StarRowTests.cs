using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Tests.Armory;

/// <summary>
/// The star row of an item tile stays on its frame and clear of a rare frame's corner studs, for
/// every rank, on the armory's tiles (with and without "Level N") and on the reward tiles of
/// packs and chests.
/// </summary>
public sealed class StarRowTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<int> Ranks => new() { 1, 2, 3, 4, 5 };

    /// <summary>The stars' boxes: inside the frame, and no corner stud's disc reaches into any of them.</summary>
    private static void AssertClear(Rect frame, IReadOnlyList<Rect> stars, int rank, string tile)
    {
        Assert.Equal(rank, stars.Count);
        float side = frame.Width;
        float inset = side * EquipmentRank.StudInset, radius = side * EquipmentRank.StudRadius;
        Vector2[] studs =
        [
            new(frame.X + inset, frame.Y + inset), new(frame.XMax - inset, frame.Y + inset),
            new(frame.X + inset, frame.YMax - inset), new(frame.XMax - inset, frame.YMax - inset),
        ];
        foreach (var star in stars)
        {
            Assert.True(star.X >= frame.X && star.XMax <= frame.XMax, $"{tile}, rank {rank}: a star runs past the frame's side");
            if (rank < EquipmentRank.StuddedRank) continue;
            foreach (var stud in studs)
            {
                var nearest = Vector2.Clamp(stud, star.Min, star.Max);
                Assert.True(Vector2.Distance(nearest, stud) > radius, $"{tile}, rank {rank}: a star covers a corner stud");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Ranks))]
    public void The_armory_tile_keeps_its_stars_clear_of_the_studs(int rank)
    {
        var parent = new GameObject(host, "Tiles").Transform;
        foreach (bool level in new[] { true, false })
        {
            var slot = ArmorySlot.Build(parent, "Slot", Vector2.Zero, inList: false);
            slot.item = new InventoryItem(1, 3, 1, 0);
            slot.starObject = rank;
            slot.ShowLevel = level;
            var stars = Enumerable.Range(0, rank).Select(slot.StarArea).ToList();
            AssertClear(slot.LocalRect, stars, rank, level ? "armory tile" : "armory tile without its level");
        }
    }

    [Theory]
    [MemberData(nameof(Ranks))]
    public void The_reward_tile_keeps_its_stars_clear_of_the_studs(int rank)
    {
        var outfit = EquipmentCatalogue.OfRank(EquipmentKind.Outfit, rank, chestOnly: false).First();
        var tile = ChestRewardItem.Build(new GameObject(host, "Shelf").Transform, "Tile");
        tile.SetItem(ChestReward.Item(ItemType.Outfit, outfit.Id));
        host.RunFrames(1);
        var stars = tile.starObject.Where(s => s.IsLive).Select(s => s.CanvasRect).ToList();
        AssertClear(tile.sprBG.CanvasRect, stars, rank, "reward tile");
    }
}
