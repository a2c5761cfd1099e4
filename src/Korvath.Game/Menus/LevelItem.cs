using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;

namespace Korvath.Game.Menus;

/// <summary>
/// One level box of the world map: the level number and up to three stars when unlocked, a locked
/// box with grey stars otherwise. A tap on an unlocked box starts the level (energy permitting).
/// </summary>
public sealed class LevelItem : Component
{
    public const string BoxActive = "ui_campain_box_map_active";
    public const string BoxLocked = "ui_campain_box_map_locked";
    public const string StarYellow = "ui_campain_box_star_yellow";
    public const string StarGray = "ui_campain_box_star_gray";

    public UILabel? lbLevel;
    public List<UISprite> sprStar = new();
    public UISprite? sprItem;
    public int idLevel, idWorld;
    public bool unlocked;

    private static readonly string[] numbers = Numbers();

    /// <summary>Shows level <paramref name="level"/> of world <paramref name="world"/> with <paramref name="star"/> stars (−1, none earned, counts as 0).</summary>
    public void SetItem(int world, int level, int star, bool unlocked)
    {
        idWorld = world;
        idLevel = level;
        this.unlocked = unlocked;
        if (sprItem != null) sprItem.SpriteName = unlocked ? BoxActive : BoxLocked;
        if (lbLevel != null)
        {
            lbLevel.GameObject.SetActive(unlocked);
            lbLevel.Text = level + 1 < numbers.Length ? numbers[level + 1] : (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        for (int k = 0; k < sprStar.Count; k++)
            sprStar[k].SpriteName = unlocked && k < star ? StarYellow : StarGray;
        var button = GetComponent<UIButton>();
        if (button != null)
        {
            // The look of the box is set above; the button keeps it at rest.
            button.NormalSprite = sprItem?.SpriteName;
        }
    }

    /// <summary>Starts the level through the data hub; a locked box does nothing.</summary>
    public void ClickItem()
    {
        if (!unlocked) return;
        var hub = GameData.instance;
        if (hub == null || hub.IsDestroyed)
        {
            Log.Warning($"No data hub to start level {idLevel} of world {idWorld}");
            return;
        }
        hub.LoadGame(GameMode.Campaign, idWorld, idLevel);
    }

    private static string[] Numbers()
    {
        var a = new string[101];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
