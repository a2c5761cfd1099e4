/*
 * Fills one scroll view at scene build from the three equipment lists; after that this code only
 * moves the scroll offset. Build sets up the camera, canvas and view, then hands a falling y
 * cursor through one Group call per list and on to InHand, so the order of those calls is the
 * order on screen. Group draws a Header and a grid of Cell entries, then returns the y at which
 * the next section starts. CatalogueKeyScroll sits on the view's own object and works from the
 * View that Build assigns to it.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;
using Korvath.Game.Profile;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "catalogue": every outfit, weapon and charm as its framed armory icon with its
/// id, its name in the rarity colour, its stars, a short note (weapon type and shots,
/// "starting gear" or "pack only" for models no chest can drop), its first-level damage, health
/// and mana and its effect lines, then every weapon as held and in flight. One vertical scroll view on the canvas: drag it, or hold an arrow key.
/// </summary>
public static class CatalogueGallery
{
    public const int Columns = 9;
    public const float CellWidth = 200f;
    public const float RowHeight = 330f;
    public const float IconSize = 150f;
    /// <summary>
    /// Nine columns of 200 make 1800 units; the extra 40 leaves a margin of 20 on each side.
    /// </summary>
    public const float ViewWidth = Columns * CellWidth + 40f;
    public const float ViewHeight = 900f;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var camGo = new GameObject(host, "Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().BackgroundColor = Color.FromBytes(24, 26, 33);

        var canvas = new GameObject(host, "CatalogueCanvas").AddComponent<UICanvas>();
        var root = canvas.Transform;
        int total = EquipmentCatalogue.Outfits.Count + EquipmentCatalogue.Weapons.Count + EquipmentCatalogue.Charms.Count;
        ScreenKit.Label(root, "Catalogue", new Vector2(0, 490), new Vector2(1200, 80), 60f, Color.White, bold: true);
        ScreenKit.Label(root, $"{total.ToString(CultureInfo.InvariantCulture)} items, drag or hold an arrow key to scroll", new Vector2(0, 440), new Vector2(1400, 40), 28f, Muted);

        var viewGo = new GameObject(host, "List", root);
        viewGo.Transform.LocalPosition = new Vector3(0, -40, 0);
        var view = viewGo.AddComponent<UIScrollView>();
        view.Axis = ScrollAxis.Vertical;
        view.Size = new Vector2(ViewWidth, ViewHeight);
        view.ShowScrollBar = true;
        viewGo.AddComponent<CatalogueKeyScroll>().View = view;

        var content = view.Content;
        // The first header sits 40 below the top edge of the view: 900 * 0.5 - 40 = 410.
        float y = ViewHeight * 0.5f - 40f;
        y = Group(content, "Outfits", EquipmentCatalogue.Outfits, y);
        y = Group(content, "Weapons", EquipmentCatalogue.Weapons, y);
        y = Group(content, "Charms", EquipmentCatalogue.Charms, y);
        InHand(content, y);
    }

    private static readonly Color Muted = Color.FromBytes(170, 176, 190);

    /// <summary>
    /// Returns the header y for the next section. With 10 models and y = 410 the rows are centred
    /// at 195 and -135, and the result is -135 - 165 - 40 = -340. An empty list still uses up the
    /// height of one row.
    /// </summary>
    private static float Group(Transform content, string title, IEnumerable<EquipmentModel> models, float y)
    {
        var list = models.ToList();
        Header(content, $"{title} ({list.Count.ToString(CultureInfo.InvariantCulture)})", y);
        y -= 50f + RowHeight * 0.5f;
        for (int i = 0; i < list.Count; i++)
        {
            int col = i % Columns;
            // Item 0 also has column 0, but its row is already set, so only items 9, 18 and so on
            // move down.
            if (i > 0 && col == 0) y -= RowHeight;
            // Subtracting half of Columns - 1 centres the row on x = 0: columns 0 to 8 land at
            // -800 to 800.
            Cell(content, list[i], new Vector2((col - (Columns - 1) * 0.5f) * CellWidth, y));
        }
        return y - RowHeight * 0.5f - 40f;
    }

    private static void Header(Transform content, string text, float y)
    {
        var l = ScreenKit.Label(content, text, new Vector2(-Columns * CellWidth * 0.5f, y), new Vector2(900, 56), 42f, Color.White, bold: true, alignment: TextAnchor.MiddleLeft);
        l.Pivot = new Vector2(0f, 0.5f);
    }

    private static void Cell(Transform content, EquipmentModel m, Vector2 at)
    {
        // These words are also part of the icon sprite names, so rewording one changes which
        // sprite is requested.
        string kind = m.Kind switch { EquipmentKind.Outfit => "outfit", EquipmentKind.Weapon => "weapon", _ => "charm" };
        string id = m.Id.ToString(CultureInfo.InvariantCulture);
        var icon = ScreenKit.Sprite(content, $"icon-{kind}-{id}", new Vector2(at.X, at.Y + 40f), new Vector2(IconSize, IconSize));
        icon.GameObject.Name = $"{kind} {id}";
        var idLabel = ScreenKit.Label(icon.Transform, id, new Vector2(-IconSize * 0.5f + 14f, IconSize * 0.5f - 18f), new Vector2(60, 26), 22f, Color.White.WithAlpha(0.85f), alignment: TextAnchor.MiddleLeft);
        idLabel.Pivot = new Vector2(0f, 0.5f);
        ScreenKit.Label(content, m.Name, new Vector2(at.X, at.Y - 54f), new Vector2(CellWidth - 8f, 30f), 24f, Lift(EquipmentRank.RankColor(m.Rank)), bold: true);
        // Centres the stars under the name for any rank: rank 3 gives x offsets of -22, 0 and 22,
        // rank 2 gives -11 and 11.
        for (int s = 0; s < m.Rank; s++)
            ScreenKit.Sprite(content, "icon-star", new Vector2(at.X + (s - (m.Rank - 1) * 0.5f) * 22f, at.Y - 80f), new Vector2(20f, 20f));
        string note = m switch
        {
            WeaponModel w => (w.Type == WeaponType.Bow ? "Bow" : "Spear") + (w.IsMultiProjectile ? " x" + (w.NumArrow * w.RepeatArrow).ToString(CultureInfo.InvariantCulture) : ""),
            _ => "",
        };
        // The source is appended to a weapon's note or stands alone for other kinds: a bow with
        // NumArrow 3 and RepeatArrow 2 can read "Bow x6, pack only".
        if (!m.AvailableInChest)
        {
            string source = m.Id == EquipmentCatalogue.DefaultId ? "starting gear" : "pack only";
            note = note.Length > 0 ? note + ", " + source : source;
        }
        if (note.Length > 0) ScreenKit.Label(content, note, new Vector2(at.X, at.Y - 104f), new Vector2(CellWidth - 8f, 26f), 21f, Muted);
        string stats = "DMG " + m.BaseDamage.ToString(CultureInfo.InvariantCulture) + "  HP " + m.BaseHealth.ToString(CultureInfo.InvariantCulture)
            + "  MP " + m.BaseMana.ToString(CultureInfo.InvariantCulture);
        ScreenKit.Label(content, stats, new Vector2(at.X, at.Y - 131f), new Vector2(CellWidth - 8f, 26f), 21f, Color.White);
        // Effect lines are 23 apart, the third at 203 below the cell centre. The next row's centre
        // is 330 below with its icon reaching up from there, so more lines or a taller cell need a
        // larger RowHeight.
        for (int e = 0; e < m.Effects.Count; e++)
            ScreenKit.Label(content, m.Effects[e].ToString(), new Vector2(at.X, at.Y - 157f - e * 23f), new Vector2(CellWidth - 8f, 24f), 19f, Muted);
    }

    /// <summary>Every weapon as the fighters hold it and, below it, its projectile in flight.</summary>
    private static void InHand(Transform content, float y)
    {
        Header(content, "Weapons in hand and in flight", y);
        y -= 50f + RowHeight * 0.5f;
        var weapons = EquipmentCatalogue.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            int col = i % Columns;
            if (i > 0 && col == 0) y -= RowHeight;
            float x = (col - (Columns - 1) * 0.5f) * CellWidth;
            var w = weapons[i];
            string id = w.Id.ToString(CultureInfo.InvariantCulture);
            bool spear = w.Type == WeaponType.Spear;
            // The clamp keeps very short weapons visible and long ones inside the cell. A spear
            // lies flat and scales in width, other weapons stand upright and scale in height: 0.5
            // gives 90 or 70 units.
            float len = Math.Clamp(w.Look.Length, 0.3f, 1f);
            ScreenKit.Sprite(content, "weapon-" + id, new Vector2(x, y + 30f), spear ? new Vector2(180f * len, 20f) : new Vector2(44f, 140f * len));
            ScreenKit.Sprite(content, "projectile-" + id, new Vector2(x, y - 70f), spear ? new Vector2(170f, 17f) : new Vector2(120f, 14f));
            var l = ScreenKit.Label(content, id, new Vector2(x - CellWidth * 0.5f + 12f, y + 100f), new Vector2(60, 26), 22f, Muted, alignment: TextAnchor.MiddleLeft);
            l.Pivot = new Vector2(0f, 0.5f);
        }
    }

    /// <summary>Rarity colours lifted a little so the names stay readable on the dark backdrop.</summary>
    private static Color Lift(Color c) => Color.Lerp(c, Color.White, 0.25f);
}

/// <summary>Scrolls the catalogue's view while an arrow key is held, at <see cref="Speed"/> canvas units per second.</summary>
public sealed class CatalogueKeyScroll : Component, IUpdate
{
    public UIScrollView? View;
    public float Speed = 1400f;

    public void Update()
    {
        if (View == null || !View.IsLive) return;
        var input = Host.Input;
        // Holding both keys cancels out to 0, which leaves the offset alone.
        float dir = (input.IsHeld(Key.Down) ? 1f : 0f) - (input.IsHeld(Key.Up) ? 1f : 0f);
        if (dir == 0f) return;
        var (lo, hi) = View.Range();
        // Unscaled time keeps the speed independent of the game's time scale. The range is read
        // anew on each scrolling frame, and Math.Clamp throws if lo exceeds hi.
        View.Offset = Math.Clamp(View.Offset + dir * Speed * Time.UnscaledDeltaTime, lo, hi);
    }
}
