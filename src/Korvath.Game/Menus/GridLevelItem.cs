using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;

namespace Korvath.Game.Menus;

/// <summary>One world's page of the world map: its level boxes, as many as the largest world needs; a smaller world hides the rest and the grid closes up.</summary>
public sealed class GridLevelItem : Component
{
    public List<LevelItem> items = new();

    /// <summary>The world's id.</summary>
    public int WordID;

    /// <summary>The grid the boxes sit in.</summary>
    public UIGrid? grid;

    /// <summary>Shown over the page while the world's first level is locked.</summary>
    public GameObject? lockedSeal;

    /// <summary>Fills the page from <paramref name="world"/> with stars and locks from the profile.</summary>
    public void SetItem(World world)
    {
        WordID = world.id;
        int count = world.LevelCount;
        for (int j = 0; j < items.Count; j++)
        {
            var box = items[j];
            bool shown = j < count;
            box.GameObject.SetActive(shown);
            if (!shown) continue;
            box.SetItem(world.id, j, PlayerData.GetCampaignStar(world.id, j), PlayerData.IsCampaignUnlocked(world.id, j));
        }
        grid?.Reposition();
        if (lockedSeal != null) lockedSeal.SetActive(count > 0 && !PlayerData.IsCampaignUnlocked(world.id, 0));
    }
}
