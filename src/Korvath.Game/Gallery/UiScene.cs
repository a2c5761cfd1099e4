/*
 * Build creates the canvas and a status label first, then passes the label to the section
 * builders, whose event handlers write the latest action into it. Each builder assembles its
 * widgets through the Button, Sprite and Label helpers, which create a child object, place it and
 * return the component for further setup. Click counts live in the handlers' closures, so they
 * start again whenever the scene is built. Two small components do what needs later frames:
 * OpenOnCard waits for the card layout, and PercentLabel copies the bar's value into its text.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Gallery;

/// <summary>
/// The widget showcase: buttons in every state, a toggle, a row of cards that snaps to the
/// centre, a grid of icons, a bar and a cooldown driven by tweens, a dialog that opens and
/// closes (Esc closes it too) and an immediate-mode button in the top-left corner.
/// </summary>
public static class UiScene
{
    public static void Build(Scene scene)
    {
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var root = canvas.Transform;

        var background = Sprite(root, "Background", "white-square", Vector2.Zero, new Vector2(4000, 4000));
        background.Color = Color.FromBytes(34, 40, 52);
        // Far below the depth of the other widgets, so the full-screen square stays behind them.
        background.Depth = -100;

        var title = Label(root, "Title", "Widget gallery", new Vector2(0, -60), new Vector2(900, 80), 60f);
        title.Effect = LabelEffect.Shadow;
        title.AddComponent<UIAnchor>().Side = AnchorSide.Top;
        title.GetComponent<UIAnchor>()!.Offset = new Vector2(0, -60);

        var status = Label(root, "Status", "Tap something", new Vector2(0, -420), new Vector2(1200, 50), 36f);
        var statusAnchor = status.AddComponent<UIAnchor>();
        statusAnchor.Side = AnchorSide.Bottom;
        statusAnchor.Offset = new Vector2(0, 60);

        BuildButtons(root, status);
        BuildCards(root, status);
        BuildIcons(root);
        BuildBars(root);
        BuildDialog(canvas, status);

        // Captured by the handler below, so the count lasts from one draw to the next; a local
        // inside the handler would restart at zero each time.
        int guiClicks = 0;
        canvas.Gui += () =>
        {
            // Window pixels, sized from the canvas scale so the button keeps its place beside the title at any window size.
            float k = canvas.Scale;
            // The button is drawn and tested in the same call, so it has no widget object and
            // exists only while this handler runs. At a scale of 0.5 the rectangle is 15, 15, 135
            // by 52.5 pixels.
            if (GuiButton.Draw(new Rect(30f * k, 30f * k, 270f * k, 105f * k), "button-blue", "GUI"))
                status.Text = "Immediate-mode button x" + ++guiClicks;
        };
    }

    /// <summary>
    /// Four buttons and the toggle share one row. All are created at zero because the grid places
    /// them: cells of 300 around widgets of 260 leave gaps of 40.
    /// </summary>
    private static void BuildButtons(Transform root, UILabel status)
    {
        var row = new GameObject("Buttons", root);
        row.Transform.LocalPosition = new Vector3(0, 330, 0);
        var grid = row.AddComponent<UIGrid>();
        grid.CellWidth = 300;
        grid.Pivot = new Vector2(0.5f, 0.5f);
        string[] sprites = { "button-green", "button-blue", "button-red", "button-grey" };
        string[] texts = { "Play", "Shop", "Quit", "Locked" };
        for (int i = 0; i < sprites.Length; i++)
        {
            var b = Button(row.Transform, texts[i], sprites[i], texts[i], Vector2.Zero);
            // The name and count are declared inside the loop so each handler captures its own
            // pair. Capturing i instead would share one variable, which is 4 after the loop and
            // outside the array.
            string name = texts[i];
            int count = 0;
            b.Clicked += () => status.Text = name + " clicked x" + ++count;
            if (i == 3) b.IsEnabled = false;
        }

        var toggleSprite = Sprite(row.Transform, "Sound", "button-grey", Vector2.Zero, new Vector2(260, 100));
        var check = Sprite(toggleSprite.Transform, "Check", "button-green", Vector2.Zero, new Vector2(240, 80));
        // The text is a child of the check sprite, so it appears and disappears together with it.
        Label(check.Transform, "On", "Sound on", Vector2.Zero, new Vector2(220, 60), 36f);
        var toggle = toggleSprite.AddComponent<UIToggle>();
        toggle.Checkmark = check.GameObject;
        // The starting state is set silently and before the handler is attached, so the status
        // line keeps its opening text.
        toggle.Set(true, notify: false);
        toggle.Changed += on => status.Text = on ? "Sound on" : "Sound off";
    }

    /// <summary>
    /// Nine cells of 280 make a strip of 2520 in a view 1400 wide, so there is always something to
    /// scroll. The cards must exist before the opening card is picked by index and before the
    /// buttons are collected.
    /// </summary>
    private static void BuildCards(Transform root, UILabel status)
    {
        var view = Sprite<UIScrollView>(root, "Cards", new Vector2(0, 90), new Vector2(1400, 300));
        view.BackgroundSprite = "panel";
        view.ShowScrollBar = true;
        var strip = new GameObject("Strip", view.Content);
        var grid = strip.AddComponent<UIGrid>();
        grid.CellWidth = 280;
        grid.Pivot = new Vector2(0f, 0.5f);
        string[] icons = { "icon-coin", "icon-gem", "icon-energy" };
        for (int i = 0; i < 9; i++)
        {
            var card = Sprite(strip.Transform, "Card " + (i + 1), "button-blue", Vector2.Zero, new Vector2(240, 260));
            Sprite(card.Transform, "Icon", icons[i % 3], new Vector2(0, 30), new Vector2(120, 120));
            Label(card.Transform, "Name", "Card " + (i + 1), new Vector2(0, -80), new Vector2(220, 50), 36f);
            // Both components sit on the card itself, since it covers the strip under the pointer:
            // one serves dragging, the other clicking.
            card.AddComponent<UIDragScrollView>();
            card.AddComponent<UIButton>();
        }
        var centre = strip.AddComponent<UICenterOnChild>();
        // Open on the second card so the strip is filled on both sides; the status line follows
        // the player's own centring from then on.
        var opening = strip.AddComponent<OpenOnCard>();
        opening.Centre = centre;
        opening.Card = strip.Transform.Children[1];
        opening.Then = g => status.Text = g.Name + " centred";
        // Runs after the centring component exists, because each handler calls it. The loop's own
        // card variable gives every button its own target.
        foreach (var button in strip.GetComponentsInChildren<UIButton>())
        {
            var card = button.GameObject;
            button.Clicked += () => centre.CenterOn(card);
        }
    }

    /// <summary>
    /// Four cells of 120 per line put the eight icons in two lines, 480 by 240, which fits the 560
    /// by 300 panel.
    /// </summary>
    private static void BuildIcons(Transform root)
    {
        var panel = Sprite<UIPanel>(root, "Icons", new Vector2(-560, -250), new Vector2(560, 300));
        panel.BackgroundSprite = "panel";
        var g = new GameObject("Grid", panel.Transform);
        g.Transform.LocalPosition = new Vector3(0, 0, 0);
        var grid = g.AddComponent<UIGrid>();
        grid.CellWidth = 120;
        grid.CellHeight = 120;
        grid.MaxPerLine = 4;
        grid.Pivot = new Vector2(0.5f, 0.5f);
        // Order comes from the object names. With single digits, icon0 to icon7, it matches
        // creation order; a name such as icon10 would sort before icon2.
        grid.Sorting = GridSorting.Alphabetic;
        string[] icons = { "icon-coin", "icon-gem", "icon-energy" };
        for (int i = 0; i < 8; i++)
        {
            var icon = Sprite(g.Transform, "icon" + i, icons[i % 3], Vector2.Zero, new Vector2(96, 96));
            // The multiplication binds before the joining, so the counts run from x5 to x40.
            var count = Label(icon.Transform, "Count", "x" + (i + 1) * 5, new Vector2(30, -36), new Vector2(80, 36), 30f);
            count.Color = Color.White;
            count.Bold = true;
            count.Effect = LabelEffect.Outline;
            count.EffectColor = Color.FromBytes(60, 40, 20);
        }
    }

    /// <summary>
    /// Both fills are driven by tweens alone: the bar runs up and back, while the cooldown fills
    /// and jumps back to empty on each loop.
    /// </summary>
    private static void BuildBars(Transform root)
    {
        var bar = Sprite<UIProgressBar>(root, "Bar", new Vector2(200, -200), new Vector2(600, 60));
        var fill = bar.AddComponent<TweenFill>();
        fill.From = 0f;
        fill.To = 1f;
        fill.Duration = 3f;
        fill.Style = TweenStyle.PingPong;
        fill.Ease = Ease.EaseInOut;
        // Must be on the same object as the bar, which it looks up in Awake.
        bar.AddComponent<PercentLabel>();
        bar.Label.Color = Color.White;
        bar.Label.Bold = true;

        var cooldown = Sprite(root, "Cooldown", "circle", new Vector2(640, -200), new Vector2(120, 120));
        cooldown.Color = Color.FromBytes(80, 80, 80);
        var shade = Sprite(cooldown.Transform, "Shade", "circle", Vector2.Zero, new Vector2(120, 120));
        shade.Fill = FillMode.Radial;
        shade.FillRound = true;
        shade.Color = new Color(0.3f, 0.7f, 1f, 0.9f);
        var spin = shade.AddComponent<TweenFill>();
        spin.From = 0f;
        spin.To = 1f;
        spin.Duration = 2f;
        spin.Style = TweenStyle.Loop;
    }

    /// <summary>
    /// The dialog is built once and left inactive; the Open button pushes it onto the canvas's
    /// dialog stack, and closing it reports to the status line through Closed.
    /// </summary>
    private static void BuildDialog(UICanvas canvas, UILabel status)
    {
        var dialog = Sprite<UIDialog>(canvas.Transform, "Dialog", Vector2.Zero, new Vector2(800, 500));
        dialog.BackgroundSprite = "panel";
        dialog.CloseOnBackdrop = true;
        var text = Label(dialog.Transform, "Text", "A dialog above the screen.\nOnly it takes input; Esc or a tap outside closes it.", new Vector2(0, 60), new Vector2(700, 200), 40f);
        text.Overflow = LabelOverflow.Wrap;
        text.Color = Color.FromBytes(52, 58, 72);
        var close = Button(dialog.Transform, "Close", "button-red", "Close", new Vector2(0, -160));
        close.Clicked += dialog.Close;
        dialog.Closed += () => status.Text = "Dialog closed";
        dialog.GameObject.SetActive(false);

        var open = Button(canvas.Transform, "Open", "button-green", "Dialog", new Vector2(200, -320));
        open.Clicked += () => canvas.Dialogs.Push(dialog);
    }

    private static UIButton Button(Transform parent, string name, string sprite, string text, Vector2 at)
    {
        var s = Sprite(parent, name, sprite, at, new Vector2(260, 100));
        var label = Label(s.Transform, "Label", text, Vector2.Zero, new Vector2(240, 70), 44f);
        label.Effect = LabelEffect.Shadow;
        label.Bold = true;
        return s.AddComponent<UIButton>();
    }

    private static UISprite Sprite(Transform parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var s = Sprite<UISprite>(parent, name, at, size);
        s.SpriteName = sprite;
        return s;
    }

    /// <summary>
    /// The base of the other helpers: creates the object under its parent, in local coordinates,
    /// and attaches any widget type. Panels and bars call it directly and set their own background
    /// instead of a sprite name.
    /// </summary>
    private static T Sprite<T>(Transform parent, string name, Vector2 at, Vector2 size) where T : Widget, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var w = go.AddComponent<T>();
        w.Size = size;
        return w;
    }

    private static UILabel Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize)
    {
        var l = Sprite<UILabel>(parent, name, at, size);
        l.FontSize = fontSize;
        l.Text = text;
        return l;
    }

    /// <summary>Centres a card once the strip's grid has laid the cards out, then hands the centring events on.</summary>
    private sealed class OpenOnCard : Component
    {
        public UICenterOnChild? Centre;
        public Transform? Card;
        public Action<GameObject>? Then;

        protected override void Start() => StartRoutine(AfterLayout());

        private IEnumerator<object?> AfterLayout()
        {
            // Waits a frame, because the cards are all at zero until the grid has placed them and
            // centring earlier would use those positions.
            yield return null;
            if (Centre == null) yield break;
            if (Card != null && !Card.GameObject.IsDestroyed) Centre.CenterOn(Card, instant: true);
            // Subscribed only after the opening jump, so that jump does not replace the status
            // text. It is attached even if the card is gone.
            if (Then != null) Centre.Centered += Then;
        }
    }

    /// <summary>Shows the bar's value as a whole percentage; the text changes only when the number does.</summary>
    private sealed class PercentLabel : Component, IUpdate
    {
        /// <summary>
        /// All 101 texts are made once, so the update each frame picks a ready string instead of
        /// building one.
        /// </summary>
        private static readonly string[] texts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
        private UIProgressBar? bar;

        protected override void Awake() => bar = GetComponent<UIProgressBar>();

        public void Update()
        {
            if (bar == null) return;
            // A value of 0.346 becomes 34.6, rounds to 35 and shows "35%". The clamp keeps the
            // index inside the table if the value strays outside 0 to 1.
            bar.Label.Text = texts[Math.Clamp((int)MathF.Round(bar.Value * 100f), 0, 100)];
        }
    }
}
