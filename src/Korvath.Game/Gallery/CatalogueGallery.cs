using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "catalogue": every outfit, weapon and charm as its framed armory icon with its
/// name in the rarity colour, its stars, and a short note (weapon type and shots, "pack only" for
/// models no chest can drop). Scroll with a drag or the arrow keys.
/// </summary>
public static class CatalogueGallery
{
    public const int Columns = 9;
    public const float CellWidth = 12f;
    public const float RowHeight = 13f;
    public const float IconSize = 7.6f;
    private const float Top = 26f;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject(scene.Host, "Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(24, 26, 33);

        float y = Top;
        y = Section(scene, "Outfits", EquipmentCatalogue.Outfits, y);
        y = Section(scene, "Weapons", EquipmentCatalogue.Weapons, y);
        y = Section(scene, "Charms", EquipmentCatalogue.Charms, y);
        y = InHand(scene, y);

        var scroller = camGo.AddComponent<CatalogueScroller>();
        scroller.Top = 0f;
        scroller.Bottom = MathF.Min(0f, y + 32f - 4f);
    }

    private static float Section(Scene scene, string title, IEnumerable<EquipmentModel> models, float y)
    {
        var list = models.ToList();
        Text(scene, $"{title} ({list.Count.ToString(CultureInfo.InvariantCulture)})", new Vector2(-Columns * CellWidth * 0.5f, y), 2.4f, Color.White, TextAnchor.MiddleLeft, bold: true);
        y -= 4f + RowHeight * 0.5f - 1f;
        for (int i = 0; i < list.Count; i++)
        {
            int col = i % Columns;
            if (i > 0 && col == 0) y -= RowHeight;
            float x = (col - (Columns - 1) * 0.5f) * CellWidth;
            Cell(scene, list[i], new Vector2(x, y));
        }
        return y - RowHeight * 0.5f - 3f;
    }

    /// <summary>Every weapon as the fighters hold it and, below it, its projectile in flight.</summary>
    private static float InHand(Scene scene, float y)
    {
        Text(scene, "Weapons in hand and in flight", new Vector2(-Columns * CellWidth * 0.5f, y), 2.4f, Color.White, TextAnchor.MiddleLeft, bold: true);
        y -= 4f + RowHeight * 0.5f - 1f;
        var weapons = EquipmentCatalogue.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            int col = i % Columns;
            if (i > 0 && col == 0) y -= RowHeight;
            float x = (col - (Columns - 1) * 0.5f) * CellWidth;
            var w = weapons[i];
            string id = w.Id.ToString(CultureInfo.InvariantCulture);
            var held = new GameObject(scene.Host, "weapon " + id);
            held.Transform.Position = new Vector3(x, y + 1.8f, 0);
            var hs = held.AddComponent<SpriteRenderer>();
            hs.Sprite = "weapon-" + id;
            hs.Size = w.Type == WeaponType.Spear ? new Vector2(10f, 1.1f) : new Vector2(2.4f, 7.5f);
            var flying = new GameObject(scene.Host, "projectile " + id);
            flying.Transform.Position = new Vector3(x, y - 3.2f, 0);
            var fs = flying.AddComponent<SpriteRenderer>();
            fs.Sprite = "projectile-" + id;
            fs.Size = w.Type == WeaponType.Spear ? new Vector2(9f, 0.9f) : new Vector2(6f, 0.7f);
            Text(scene, id, new Vector2(x - CellWidth * 0.5f + 0.6f, y + 5f), 0.9f, Color.White.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        }
        return y - RowHeight * 0.5f - 3f;
    }

    private static void Cell(Scene scene, EquipmentModel m, Vector2 at)
    {
        string kind = m.Kind switch { EquipmentKind.Outfit => "outfit", EquipmentKind.Weapon => "weapon", _ => "charm" };
        var icon = new GameObject(scene.Host, $"{kind} {m.Id}");
        icon.Transform.Position = new Vector3(at.X, at.Y + 2f, 0);
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.Sprite = $"icon-{kind}-{m.Id.ToString(CultureInfo.InvariantCulture)}";
        sr.Size = new Vector2(IconSize, IconSize);

        Text(scene, m.Id.ToString(CultureInfo.InvariantCulture), new Vector2(at.X - IconSize * 0.5f + 0.4f, at.Y + 2f + IconSize * 0.5f - 0.7f), 0.9f, Color.White.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        Text(scene, m.Name, new Vector2(at.X, at.Y - 2.7f), 0.95f, Lift(EquipmentRank.RankColor(m.Rank)), TextAnchor.MiddleCenter, bold: true);
        for (int s = 0; s < m.Rank; s++)
        {
            var star = new GameObject(scene.Host, "star");
            star.Transform.Position = new Vector3(at.X + (s - (m.Rank - 1) * 0.5f) * 0.95f, at.Y - 3.9f, 0);
            var ss = star.AddComponent<SpriteRenderer>();
            ss.Sprite = "icon-star";
            ss.Size = new Vector2(0.85f, 0.85f);
        }
        string note = m switch
        {
            WeaponModel w => (w.Type == WeaponType.Bow ? "Bow" : "Spear") + (w.NumArrow * w.RepeatArrow > 1 ? " x" + (w.NumArrow * w.RepeatArrow).ToString(CultureInfo.InvariantCulture) : ""),
            _ => "",
        };
        if (!m.AvailableInChest) note = note.Length > 0 ? note + ", pack only" : "pack only";
        if (note.Length > 0) Text(scene, note, new Vector2(at.X, at.Y - 4.9f), 0.75f, Color.FromBytes(170, 176, 190), TextAnchor.MiddleCenter);
    }

    /// <summary>Rarity colours lifted a little so the names stay readable on the dark backdrop.</summary>
    private static Color Lift(Color c) => Color.Lerp(c, Color.White, 0.25f);

    private static void Text(Scene scene, string text, Vector2 at, float size, Color color, TextAnchor anchor, bool bold = false)
    {
        var go = new GameObject(scene.Host, "label");
        go.Transform.Position = new Vector3(at, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Anchor = anchor;
        t.Bold = bold;
        t.Color = color;
        t.SortingOrder = 2;
    }
}

/// <summary>
/// Scrolls the gallery camera between <see cref="Top"/> and <see cref="Bottom"/> (camera y):
/// a pointer drag moves the content with the pointer, a held arrow key glides, a tap of one moves a row.
/// </summary>
public sealed class CatalogueScroller : Component, IUpdate
{
    public float Top;
    public float Bottom;
    /// <summary>World units per second while an arrow key is held.</summary>
    public float KeySpeed = 60f;

    private Vector2 lastPointer;
    private bool wasPressed;

    public void Update()
    {
        var input = Host.Input;
        var cam = GetComponent<Camera>();
        float y = Transform.Position.Y;
        if (input.IsPressed)
        {
            if (wasPressed && cam != null) y += (input.Position.Y - lastPointer.Y) * cam.UnitsPerPixel;
            lastPointer = input.Position;
        }
        wasPressed = input.IsPressed;
        float dt = Time.UnscaledDeltaTime;
        if (input.IsHeld(Key.Down)) y -= KeySpeed * dt;
        if (input.IsHeld(Key.Up)) y += KeySpeed * dt;
        if (input.WasPressed(Key.Down) && !input.IsHeld(Key.Down)) y -= RowHeightStep;
        if (input.WasPressed(Key.Up) && !input.IsHeld(Key.Up)) y += RowHeightStep;
        y = Math.Clamp(y, Bottom, Top);
        var p = Transform.Position;
        if (y != p.Y) Transform.Position = new Vector3(p.X, y, p.Z);
    }

    private const float RowHeightStep = CatalogueGallery.RowHeight;
}
