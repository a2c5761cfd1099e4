using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>How the drag line reads the draw force.</summary>
public enum PowerLook
{
    /// <summary>Pressed, not moved yet: there is no throw to judge.</summary>
    Idle,
    /// <summary>Below <see cref="PowerCue.WeakForce"/>: grey and see-through; the weapon shows no arc, yet a release still throws.</summary>
    Weak,
    /// <summary>Between the weak force and a full draw: yellow warming to orange as the force rises.</summary>
    Charging,
    /// <summary>At full draw: red-hot line, and the full-power mark filled.</summary>
    Full,
}

/// <summary>
/// Makes the slingshot's drag line tell the throw's power: the line and the end circle take the
/// colour of the draw force (grey below 0.3, where the weapon draws no arc, then a ramp from
/// yellow to red), and a mark stands on the drag's direction at the full-draw length, where the
/// force reaches 1 and stops rising; it fills when the drag reaches it. The start circle keeps the
/// controller's green. Sits on the drag line's object, so it works only while a drag is drawn
/// (the object is hidden otherwise) and reads the force from the controller, never a copy of
/// its own. Lifecycle: Awake caches the circles' renderers; every frame while live, after the
/// drag events of the frame, the looks follow the line's two points.
/// </summary>
public sealed class PowerCue : Component, ILateUpdate
{
    /// <summary>The draw force below which the weapon shows no preview of the flight.</summary>
    public const float WeakForce = 0.3f;

    public static readonly Color WeakColor = new(0.9f, 0.92f, 0.96f, 0.7f);
    public static readonly Color LowColor = Color.FromBytes(255, 222, 70);
    public static readonly Color HighColor = Color.FromBytes(255, 118, 36);
    public static readonly Color FullColor = Color.FromBytes(255, 58, 40);

    public PlayerController controller = null!;
    public LineRenderer line = null!;
    public Transform endCircle = null!;

    /// <summary>The full-power mark (a sprite on its own object under the line's object).</summary>
    public SpriteRenderer mark = null!;

    /// <summary>Sprites of the mark before and at full draw.</summary>
    public string markSprite = "fx-power-mark", markFullSprite = "fx-power-mark-full";

    /// <summary>The end circle's sprite while the draw is too weak for an arc (a broken ring); the circle's own otherwise.</summary>
    public string weakCircleSprite = "fx-drag-circle-weak";
    private string? circleSprite;

    /// <summary>The circles' size before the drag moves (both circles sit on the press, green).</summary>
    public const float IdleCircle = 2.2f;

    private SpriteRenderer? endLook;

    public PowerLook Look { get; private set; }

    /// <summary>The draw force the looks were last set from.</summary>
    public float Force { get; private set; }

    /// <summary>Where the full-power mark stands (world), valid while <see cref="Look"/> is not idle.</summary>
    public Vector3 MarkPosition => mark.Transform.Position;

    /// <summary>The look of a draw force: the same test the weapon's preview makes.</summary>
    public static PowerLook LookFor(float force) => force >= 1f ? PowerLook.Full : force < WeakForce ? PowerLook.Weak : PowerLook.Charging;

    /// <summary>The colour of the line at a draw force.</summary>
    public static Color ColorFor(float force) => LookFor(force) switch
    {
        PowerLook.Weak => WeakColor,
        PowerLook.Full => FullColor,
        _ => Color.Lerp(LowColor, HighColor, (force - WeakForce) / (1f - WeakForce)),
    };

    protected override void Awake()
    {
        endLook = endCircle != null ? endCircle.GameObject.GetComponent<SpriteRenderer>() : null;
        circleSprite = endLook?.Sprite;
    }

    public void LateUpdate()
    {
        if (line == null || controller == null) return;
        if (line.PositionCount < 2)
        {
            SetIdle();
            return;
        }
        var p0 = line.GetPosition(0);
        var p1 = line.GetPosition(1);
        var d = new Vector2(p1.X - p0.X, p1.Y - p0.Y);
        if (d.LengthSquared() < 1e-8f)
        {
            SetIdle();
            return;
        }
        float force = controller.DraggingForce;
        Force = force;
        var look = LookFor(force);
        Look = look;
        var c = ColorFor(force);
        line.StartColor = c;
        line.EndColor = c.WithAlpha(c.A * 0.55f);
        float rise = look == PowerLook.Weak ? 0f : (force - WeakForce) / (1f - WeakForce);
        line.StartWidth = look == PowerLook.Weak ? 0.22f : 0.3f + 0.22f * rise;
        line.EndWidth = look == PowerLook.Weak ? 0.1f : 0.14f + 0.1f * rise;
        if (endLook != null)
        {
            endLook.Color = c.WithAlpha(look == PowerLook.Weak ? 0.85f : 1f);
            endLook.Sprite = look == PowerLook.Weak ? weakCircleSprite : circleSprite;
            float size = look == PowerLook.Weak ? 1.6f : 1.9f + 0.7f * rise;
            endLook.Size = new Vector2(size, size);
        }

        var dir = Mathx.Normalized(d);
        var at = new Vector2(p0.X, p0.Y) + dir * PlayerController.FullDrawLength;
        if (!mark.GameObject.ActiveSelf) mark.GameObject.SetActive(true);
        mark.Transform.Position = new Vector3(at.X, at.Y, p0.Z);
        mark.Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * Mathx.Rad2Deg;
        bool full = look == PowerLook.Full;
        mark.Sprite = full ? markFullSprite : markSprite;
        mark.Color = full ? FullColor : look == PowerLook.Weak ? WeakColor : Color.White.WithAlpha(0.8f);
        float ms = full ? 2.6f : 2.2f;
        mark.Size = new Vector2(ms, ms);
    }

    private void SetIdle()
    {
        Look = PowerLook.Idle;
        Force = 0f;
        if (mark != null && mark.GameObject.ActiveSelf) mark.GameObject.SetActive(false);
        if (endLook == null) return;
        endLook.Color = Color.Green;
        endLook.Sprite = circleSprite;
        endLook.Size = new Vector2(IdleCircle, IdleCircle);
    }
}
