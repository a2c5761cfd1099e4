using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// Builders shared by the menu's screens: full-screen panels with their header (title plate and
/// back button), dialogs with a close button, icon buttons with a caption, red badges, glows, and
/// the entrance tweens (slide, pop, fade) that <see cref="PanelAnimations"/>,
/// <see cref="DialogAnimations"/> and <see cref="MenuAnimation"/> play. Entrance tweens are made
/// disabled and on unscaled time; the animation components start them.
/// </summary>
public static class MenuKit
{
    public static readonly Color Ink = Color.FromBytes(42, 47, 58);
    public static readonly Color InkMuted = Color.FromBytes(96, 104, 120);
    public static readonly Color Accent = Color.FromBytes(0, 220, 240);
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);

    /// <summary>Seconds of the usual entrance tween.</summary>
    public const float EntranceSeconds = 0.35f;

    /// <summary>
    /// A full-screen panel under the context's panel root: an invisible group covering the visible
    /// canvas, with a <see cref="PanelAnimations"/> whose list the builder fills.
    /// </summary>
    public static (GameObject Root, PanelAnimations Entrance) Panel(MenuContext ctx, string name)
    {
        var go = new GameObject(ctx.Host, name, ctx.PanelRoot);
        var panel = go.AddComponent<UIPanel>();
        panel.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        var entrance = go.AddComponent<PanelAnimations>();
        return (go, entrance);
    }

    /// <summary>
    /// A panel's header: the title on a plate at the top centre and a back button in the top-left
    /// corner, both sliding down on entry. Returns the title label.
    /// </summary>
    public static UILabel Header(GameObject panel, PanelAnimations entrance, string title, Action onBack)
    {
        // The top-left corner: the back button, then the title; the top right is the currency bar's.
        var corner = CornerBack(panel, entrance, onBack);
        var plate = ScreenKit.Sprite(corner, "menu-title-plate", new Vector2(HeaderTitleX, 0), new Vector2(HeaderTitleWidth, 112));
        plate.GameObject.Name = "Title";
        var label = ScreenKit.Label(plate.Transform, title, new Vector2(0, 4), new Vector2(HeaderTitleWidth - 80, 80), 54, ScreenKit.TextLight, bold: true);
        Shadowed(label);
        entrance.tweener.Add(SlideIn(plate.GameObject, new Vector2(0, 220)));
        return label;
    }

    /// <summary>
    /// A panel laid out on a board: a light plate of <paramref name="size"/> a little below the
    /// middle (clear of the currency bar) with <paramref name="title"/> on a ribbon across its top
    /// edge, and a back button in the top-left corner. Board, ribbon and button enter in turn.
    /// Returns the board, which the panel's content goes on.
    /// </summary>
    public static Transform Board(GameObject panel, PanelAnimations entrance, string title, Vector2 size, Action onBack)
    {
        var board = ScreenKit.Sprite(panel.Transform, "panel", new Vector2(0, -40), size);
        board.GameObject.Name = "Board";
        entrance.tweener.Add(PopIn(board.GameObject, 0.9f, 0.3f));
        var ribbon = ScreenKit.Sprite(board.Transform, "menu-ribbon", new Vector2(0, size.Y * 0.5f - 6), new Vector2(800, 124), depth: 2);
        var label = ScreenKit.Label(ribbon.Transform, title, new Vector2(0, 12), new Vector2(620, 76), 58, ScreenKit.TextLight, bold: true, depth: 1);
        Shadowed(label);
        entrance.tweener.Add(SlideIn(ribbon.GameObject, new Vector2(0, 200)));

        CornerBack(panel, entrance, onBack);
        return board.Transform;
    }

    /// <summary>A panel's back button in the top-left corner, sliding in from the left; returns the corner.</summary>
    public static Transform CornerBack(GameObject panel, PanelAnimations entrance, Action onBack)
    {
        var corner = Anchored(panel.Transform, "TopLeft", AnchorSide.TopLeft, new Vector2(96, -78));
        var back = IconButton(corner, "menu-round-blue", "icon-back", "", Vector2.Zero, 120, onBack);
        back.GameObject.Name = "Back";
        entrance.tweener.Add(SlideIn(back.GameObject, new Vector2(-260, 0)));
        return corner;
    }

    /// <summary>Where a panel's title plate sits from the back button, and how wide it is (it stops short of the currency bar).</summary>
    public const float HeaderTitleX = 400f, HeaderTitleWidth = 560f;

    /// <summary>
    /// Refreshes the badges and pack icons of the live main menu of <paramref name="host"/>'s scene:
    /// a dialog over the menu calls it when what it did changes them (a pack bought, a gift taken).
    /// </summary>
    public static void RefreshMainMenu(GameHost host)
    {
        foreach (var menu in host.Scenes.Active.FindObjectsOfType<OutMenuUI>())
            if (menu.IsLive) menu.Refresh();
    }

    /// <summary>An empty group kept at an edge of the visible canvas (plus <paramref name="offset"/>).</summary>
    public static Transform Anchored(Transform parent, string name, AnchorSide side, Vector2 offset)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        var a = go.AddComponent<UIAnchor>();
        a.Side = side;
        a.Offset = offset;
        return go.Transform;
    }

    /// <summary>
    /// A round or square plate with an icon, and a caption under it when <paramref name="caption"/> is
    /// not empty. <paramref name="size"/> is the plate's side; the button is the plate.
    /// </summary>
    public static UIButton IconButton(Transform parent, string plate, string icon, string caption, Vector2 position, float size, Action onClick)
    {
        var s = ScreenKit.Sprite(parent, plate, position, new Vector2(size, size));
        s.GameObject.Name = caption.Length > 0 ? caption : icon;
        ScreenKit.Sprite(s.Transform, icon, new Vector2(0, size * 0.03f), new Vector2(size * 0.62f, size * 0.62f));
        if (caption.Length > 0)
        {
            var l = ScreenKit.Label(s.Transform, caption, new Vector2(0, -size * 0.5f - 4), new Vector2(size * 1.5f, 44), 34, ScreenKit.TextLight, bold: true);
            // A dark drop shadow keeps the caption readable over any scenery.
            l.Effect = LabelEffect.Shadow;
            l.EffectDistance = 3f;
            l.EffectColor = new Color(0.05f, 0.07f, 0.12f, 0.95f);
        }
        var b = s.GameObject.AddComponent<UIButton>();
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A red "!" badge at the top-right of a button of side <paramref name="size"/>; returns its object (shown by the screen).</summary>
    public static GameObject Badge(Transform button, float size)
    {
        var s = ScreenKit.Sprite(button, "menu-badge", new Vector2(size * 0.36f, size * 0.36f), new Vector2(54, 54), depth: 5);
        s.GameObject.Name = "Badge";
        var pulse = s.GameObject.AddComponent<TweenScale>();
        pulse.From = Vector3.One;
        pulse.To = new Vector3(1.18f, 1.18f, 1f);
        pulse.Duration = 0.55f;
        pulse.Style = TweenStyle.PingPong;
        pulse.Ease = Ease.EaseInOut;
        pulse.IgnoreTimeScale = true;
        return s.GameObject;
    }

    /// <summary>A soft light behind a button (hidden until the menu lights it); it breathes while shown.</summary>
    public static GameObject Glow(Transform button, float size)
    {
        var s = ScreenKit.Sprite(button, "menu-glow", Vector2.Zero, new Vector2(size * 1.45f, size * 1.45f), depth: -5);
        s.GameObject.Name = "Glow";
        var breathe = s.GameObject.AddComponent<TweenScale>();
        breathe.From = new Vector3(0.9f, 0.9f, 1f);
        breathe.To = new Vector3(1.08f, 1.08f, 1f);
        breathe.Duration = 1.1f;
        breathe.Style = TweenStyle.PingPong;
        breathe.Ease = Ease.EaseInOut;
        breathe.IgnoreTimeScale = true;
        s.GameObject.SetActive(false);
        return s.GameObject;
    }

    /// <summary>A caption with a dark outline, for text on the arena and sceneries.</summary>
    public static void Shadowed(UILabel label)
    {
        label.Effect = LabelEffect.Shadow;
        label.EffectDistance = 3f;
        label.EffectColor = new Color(0, 0, 0, 0.4f);
    }

    // ------------------------------------------------------------------ entrance tweens

    /// <summary>Slides <paramref name="go"/> in from its place plus <paramref name="from"/> to its place.</summary>
    public static TweenPosition SlideIn(GameObject go, Vector2 from, float seconds = EntranceSeconds, Ease ease = Ease.BackOut)
    {
        var p = go.Transform.LocalPosition;
        var t = go.AddComponent<TweenPosition>();
        t.From = p + new Vector3(from, 0);
        t.To = p;
        return Prepared(t, seconds, ease);
    }

    /// <summary>Grows <paramref name="go"/> from <paramref name="fromScale"/> to its own scale.</summary>
    public static TweenScale PopIn(GameObject go, float fromScale = 0f, float seconds = EntranceSeconds, Ease ease = Ease.BackOut)
    {
        var s = go.Transform.LocalScale;
        var t = go.AddComponent<TweenScale>();
        t.From = new Vector3(s.X * fromScale, s.Y * fromScale, s.Z);
        t.To = s;
        return Prepared(t, seconds, ease);
    }

    /// <summary>Fades the widget (a panel: its whole subtree) on <paramref name="go"/> from <paramref name="from"/> to fully opaque.</summary>
    public static TweenAlpha FadeIn(GameObject go, float from = 0f, float seconds = EntranceSeconds * 0.7f)
    {
        var t = go.AddComponent<TweenAlpha>();
        t.From = from;
        t.To = 1f;
        return Prepared(t, seconds, Ease.Linear);
    }

    private static T Prepared<T>(T t, float seconds, Ease ease) where T : Tween
    {
        t.Duration = seconds;
        t.Ease = ease;
        t.IgnoreTimeScale = true;
        t.Style = TweenStyle.Once;
        t.Enabled = false;
        return t;
    }

    // ------------------------------------------------------------------ dialogs

    /// <summary>
    /// A dialog on <paramref name="canvas"/> (closed until pushed): a panel plate of
    /// <paramref name="size"/> with a title ribbon, a close button at its top-right corner (which
    /// closes it) and the usual pop-in entrance.
    /// </summary>
    public static UIDialog Dialog(UICanvas canvas, string name, Vector2 size, string title, string plate = "panel")
    {
        var go = new GameObject(canvas.Host, name, canvas.Transform);
        var dialog = go.AddComponent<UIDialog>();
        dialog.BackgroundSprite = plate;
        dialog.Size = size;
        if (title.Length > 0)
        {
            var ribbon = ScreenKit.Sprite(go.Transform, "menu-ribbon", new Vector2(0, size.Y * 0.5f - 6), new Vector2(Math.Min(size.X * 0.8f, 820), 118), depth: 2);
            var l = ScreenKit.Label(ribbon.Transform, title, new Vector2(0, 12), new Vector2(ribbon.Width * 0.78f, 76), 56, ScreenKit.TextLight, bold: true);
            Shadowed(l);
        }
        var close = IconButton(go.Transform, "menu-round-red", "icon-close", "", new Vector2(size.X * 0.5f - 22, size.Y * 0.5f - 22), 96, () => dialog.Close());
        close.GameObject.Name = "Close";
        close.GetComponent<UISprite>()!.Depth = 3;
        DialogEntrance(dialog);
        go.SetActive(false);
        return dialog;
    }

    /// <summary>Gives a dialog the usual entrance: a springy grow and a quick fade.</summary>
    public static DialogAnimations DialogEntrance(UIDialog dialog)
    {
        var anim = dialog.GameObject.GetComponent<DialogAnimations>() ?? dialog.GameObject.AddComponent<DialogAnimations>();
        anim.tscl = PopIn(dialog.GameObject, 0.82f, 0.3f);
        anim.tapl = FadeIn(dialog.GameObject, 0f, 0.16f);
        return anim;
    }
}
