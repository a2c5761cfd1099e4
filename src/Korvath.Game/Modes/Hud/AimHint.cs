using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Modes.Hud;

/// <summary>
/// The first-match aiming hint: a short animated card that plays the slingshot in three steps,
/// "Press", "Drag back", "Release": a hand presses, pulls back away from the enemy while the line
/// warms to full power, lets go, and a projectile arcs towards the enemy. It shows while the match
/// runs and the player's fighter stands idle, gives way the moment the player presses, and comes
/// back a few seconds after a throw that missed. Once the player's throw strikes a fighter the
/// profile remembers it (<see cref="PlayerData.AimHintDone"/>) and the hint never shows again.
/// It takes no presses, so a drag started over it aims as anywhere else.
/// <para>Lifecycle: <see cref="Build"/> puts it on a match's canvas; every frame while it may still
/// be needed it follows the controller's fighter and fades in or out; once done it switches
/// itself off and costs nothing.</para>
/// </summary>
public sealed class AimHint : Widget, IUpdate
{
    /// <summary>Seconds the card waits, the match running and the fighter idle, before it shows.</summary>
    public float ShowAfter = 0.8f;

    /// <summary>Seconds after a throw that missed before the card comes back.</summary>
    public float ReturnAfter = 3.5f;

    /// <summary>Seconds of one play of the three steps, pause included.</summary>
    public const float Loop = 2.9f;

    public static readonly Color Panel = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static readonly Color Active = Color.FromBytes(255, 214, 84);
    public static readonly Color Idle = new(0.86f, 0.89f, 0.95f, 0.55f);

    public PlayerController controller = null!;
    public Core.Game? game;

    private float idle;
    private float clock;
    private float shown;
    private bool done;
    private Stickman? watched;
    private Action<Stickman>? onHit;

    /// <summary>How visible the card is, 0..1.</summary>
    public float Shown => shown;

    /// <summary>True once a hit has ended the hint for good.</summary>
    public bool Done => done;

    /// <summary>The step being played: 0 press, 1 drag back, 2 release, 3 the pause between plays.</summary>
    public int Step => StepAt(clock);

    public static int StepAt(float t)
    {
        t %= Loop;
        return t < 0.55f ? 0 : t < 1.65f ? 1 : t < 2.5f ? 2 : 3;
    }

    /// <summary>
    /// Puts the hint on <paramref name="canvas"/> for the fighter of <paramref name="controller"/>:
    /// in the band down the middle of the arena where no fighter ever stands (spawn points keep
    /// three grid cells off the centre line), clear of the HUD's top and bottom bars.
    /// </summary>
    public static AimHint Build(UICanvas canvas, PlayerController controller, Core.Game? game)
    {
        var go = new GameObject(canvas.Host, "AimHint", canvas.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 130f, 0);
        var h = go.AddComponent<AimHint>();
        h.Size = new Vector2(520f, 290f);
        h.Depth = 40;
        h.controller = controller;
        h.game = game;
        return h;
    }

    protected override void OnEnable()
    {
        // The start-up warm-up duel is nobody's first match and must leave the profile alone.
        if (MatchWarmUp.Running || PlayerData.AimHintDone != 0) Finish(false);
    }

    protected override void OnDisable() => Watch(null);

    public void Update()
    {
        if (done) return;
        var archer = controller != null ? controller.archer : null;
        if (archer != null && archer.IsDestroyed) archer = null;
        if (!ReferenceEquals(archer, watched)) Watch(archer);
        bool playing = game == null || game.GameState == Gameplay_State.Ingame;
        bool dragging = controller != null && controller.dragger != null && controller.dragger.dragging;
        bool ready = playing && archer != null && archer.IsAlive && !dragging && !archer.shootingarrow;
        float dt = Time.UnscaledDeltaTime;
        if (dragging) idle = -ReturnAfter + ShowAfter;
        else if (ready) idle += dt;
        else idle = MathF.Min(idle, 0f);
        bool want = ready && idle >= ShowAfter;
        float target = want ? 1f : 0f;
        float speed = want ? 3f : 8f;
        shown = shown < target ? MathF.Min(target, shown + dt * speed) : MathF.Max(target, shown - dt * speed);
        if (shown > 0f) clock += dt;
        else clock = 0f;
    }

    private void Watch(Stickman? s)
    {
        onHit ??= _ => Finish(true);
        if (watched != null) watched.OnHitLanded -= onHit;
        watched = s;
        if (s != null) s.OnHitLanded += onHit;
    }

    /// <summary>The player has hit something (or had before this match): the hint goes for good.</summary>
    private void Finish(bool remember)
    {
        done = true;
        shown = 0f;
        if (remember) PlayerData.AimHintDone = 1;
        Enabled = false;
    }

    public override void Draw(IDraw draw)
    {
        if (shown <= 0f) return;
        float a = shown * shown * (3f - 2f * shown);
        var r = LocalRect;
        draw.FillRoundedRect(r, 30f, Panel.WithAlpha(Panel.A * a));
        float t = clock % Loop;
        int step = StepAt(t);

        var press = new Vector2(r.X + r.Width * 0.66f, r.Y + r.Height * 0.8f);
        var pulled = press + new Vector2(-190f, -44f);
        if (step == 0)
        {
            float k = t / 0.55f;
            draw.StrokeCircle(press, 18f + 30f * k, 5f, Color.White.WithAlpha(a * (1f - k)));
            DrawHand(draw, press, 1f - 0.12f * MathF.Min(1f, k * 3f), a);
        }
        else if (step == 1)
        {
            float k = Smooth((t - 0.55f) / 1.1f);
            var at = Vector2.Lerp(press, pulled, k);
            var c = PowerCue.ColorFor(k);
            draw.Line(press, at, 6f + 6f * k, c.WithAlpha(c.A * a));
            draw.FillCircle(press, 16f, Color.Green.WithAlpha(0.9f * a));
            // Where the pull reaches full power: the same mark the real drag shows.
            var full = pulled;
            var mark = k >= 1f ? PowerCue.FullColor : Color.White.WithAlpha(0.7f);
            draw.StrokeCircle(full, 17f, 4f, mark.WithAlpha(mark.A * a));
            DrawHand(draw, at, 0.88f, a);
        }
        else if (step == 2)
        {
            float k = (t - 1.65f) / 0.85f;
            DrawHand(draw, pulled + new Vector2(0, 40f * k), 1f, a * (1f - k));
            // The projectile goes the other way from the pull: up and across towards the enemy.
            for (int i = 0; i < 6; i++)
            {
                float u = k - i * 0.06f;
                if (u <= 0f) continue;
                var p = press + new Vector2(150f * u, 110f * u - 140f * u * u);
                draw.FillCircle(p, i == 0 ? 11f : 7f - i * 0.6f, Color.White.WithAlpha(a * (i == 0 ? 1f : 0.55f)));
            }
        }

        float y = r.Y + 34f;
        Caption(draw, "Press", new Vector2(r.X + r.Width * 0.18f, y), step == 0, a);
        Caption(draw, "Drag back", new Vector2(r.Center.X, y), step == 1, a);
        Caption(draw, "Release", new Vector2(r.X + r.Width * 0.82f, y), step == 2, a);
    }

    private static float Smooth(float k)
    {
        k = Mathx.Clamp01(k);
        return k * k * (3f - 2f * k);
    }

    private static void Caption(IDraw draw, string text, Vector2 at, bool active, float a)
    {
        float size = active ? 40f : 33f;
        var c = active ? Active : Idle;
        var shadow = new Color(0f, 0f, 0f, 0.7f * a);
        draw.Text(text, at + new Vector2(0, -3f), size, shadow, TextAnchor.MiddleCenter, true);
        draw.Text(text, at, size, c.WithAlpha(c.A * a), TextAnchor.MiddleCenter, true);
    }

    private void DrawHand(IDraw draw, Vector2 tip, float scale, float a)
    {
        // The hand's fingertip is at the point it touches; the hand hangs below and to the right.
        var size = new Vector2(78f, 100f) * scale;
        var area = new Rect(tip.X - size.X * 0.3f, tip.Y - size.Y, size.X, size.Y);
        Sprites.Paint(draw, "hud-hint-hand", area, Color.White.WithAlpha(a));
    }
}
