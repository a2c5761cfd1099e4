using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;

namespace Korvath.Game.Core;

/// <summary>
/// Binds a drag area to one fighter like a slingshot: the drag is drawn as a line with a circle
/// at each end, the vector from the current point back to the start aims the fighter, its
/// length over 12.5 world units (capped at 1) is the draw force, and release throws. Also
/// forwards the skill and mana-potion buttons. Without an <see cref="archer"/> only the line is drawn.
/// <para>Every way of aiming goes through one path in world units: <see cref="BeginAim"/>,
/// <see cref="AimTo"/>, <see cref="ReleaseAim"/> (or <see cref="CancelAim"/>). The drag area's
/// events enter it through the camera, keys and gamepads (<see cref="HeldAim"/>) with the drag
/// their angle and power stand for, so the line, the preview, the force and the throw are the
/// same whichever way a player aims. One aim at a time: the source that began it owns it until it
/// ends, and the others are ignored meanwhile. A disabled controller takes no aim and drops the
/// one it had (a paused or finished match).</para>
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Drag length in world units that gives full draw force.</summary>
    public const float FullDrawLength = 12.5f;

    /// <summary>Gold price of a mana potion when none is owned.</summary>
    public const int PotionGoldPrice = 300;

    public DragScreen dragger = null!;
    public LineRenderer line = null!;
    public Transform startCircle = null!, endCircle = null!;
    public Stickman? archer;

    private object? aimSource;

    /// <summary>Who holds the aim now (the drag area, a <see cref="HeldAim"/>), or null.</summary>
    public object? AimSource => aimSource;

    public event Action? OnUseMana;

    public float DraggingForce
    {
        get
        {
            if (line == null || line.PositionCount < 2) return 0f;
            float d = Vector3.Distance(line.GetPosition(0), line.GetPosition(1));
            return Math.Clamp(d / FullDrawLength, 0f, 1f);
        }
    }

    protected override void Start()
    {
        if (dragger != null)
        {
            dragger.onDragStart += OnDragStart;
            dragger.onDragging += OnDrag;
            dragger.onDragEnd += OnDragEnd;
            dragger.onDragCancel += OnDragCancel;
        }
        Tint(startCircle);
        Tint(endCircle);
    }

    private static void Tint(Transform? t)
    {
        if (t == null) return;
        foreach (var r in t.GameObject.GetComponentsInChildren<Engine.Rendering.Renderer>(true)) r.Color = Color.Green;
    }

    protected override void OnDisable()
    {
        if (aimSource != null) CancelAim(aimSource);
    }

    protected override void OnDestroy()
    {
        if (dragger == null) return;
        dragger.onDragStart -= OnDragStart;
        dragger.onDragging -= OnDrag;
        dragger.onDragEnd -= OnDragEnd;
        dragger.onDragCancel -= OnDragCancel;
    }

    private Vector3 ToWorld(Vector3 screen)
    {
        var cam = Host.MainCamera;
        var w = cam != null ? cam.ScreenToWorld(new Vector2(screen.X, screen.Y)) : screen;
        return new Vector3(w.X, w.Y, 10f);
    }

    public void OnDragStart(Vector3 vStart) => BeginAim(dragger, ToWorld(vStart));

    public void OnDrag(Vector3 vEnd) => AimTo(dragger, ToWorld(vEnd));

    public void OnDragEnd() => ReleaseAim(dragger);

    /// <summary>A drag dropped without a release throws nothing; the line goes.</summary>
    public void OnDragCancel() => CancelAim(dragger);

    /// <summary>
    /// Starts an aim at world point <paramref name="start"/> (z is set to 10, the line's depth): the
    /// line shows with one point and both circles there. Refused (false) while another source
    /// aims or the controller is disabled.
    /// </summary>
    public bool BeginAim(object source, Vector3 start)
    {
        if (aimSource != null && !ReferenceEquals(aimSource, source)) return false;
        if (!IsLive) return false;
        aimSource = source;
        line.GameObject.SetActive(true);
        var p = new Vector3(start.X, start.Y, 10f);
        line.PositionCount = 1;
        line.SetPosition(0, p);
        if (startCircle != null) startCircle.Position = p;
        if (endCircle != null) endCircle.Position = p;
        return true;
    }

    /// <summary>
    /// Moves the aim's second point to world point <paramref name="point"/> and aims the fighter with
    /// the drag (start − point) at <see cref="DraggingForce"/>. Ignored for a source that does not own the aim.
    /// </summary>
    public void AimTo(object source, Vector3 point)
    {
        if (!ReferenceEquals(aimSource, source) || line.PositionCount < 1) return;
        line.PositionCount = 2;
        var p1 = new Vector3(point.X, point.Y, 10f);
        line.SetPosition(1, p1);
        var p0 = line.GetPosition(0);
        if (startCircle != null) startCircle.Position = p0;
        if (endCircle != null) endCircle.Position = p1;
        if (archer != null && !archer.IsDestroyed) archer.Aim(p0 - p1, DraggingForce);
    }

    /// <summary>Ends the aim of <paramref name="source"/>: throws at <see cref="DraggingForce"/> when it moved, then hides the line.</summary>
    public void ReleaseAim(object source)
    {
        if (!ReferenceEquals(aimSource, source)) return;
        aimSource = null;
        if (line.PositionCount > 1 && archer != null && !archer.IsDestroyed) archer.Attack(DraggingForce);
        line.GameObject.SetActive(false);
    }

    /// <summary>Ends the aim of <paramref name="source"/> without a throw: the line hides and the fighter lowers its weapon.</summary>
    public void CancelAim(object source)
    {
        if (!ReferenceEquals(aimSource, source)) return;
        aimSource = null;
        if (line != null && !line.IsDestroyed) line.GameObject.SetActive(false);
        if (archer != null && !archer.IsDestroyed) archer.LowerAim();
    }

    /// <summary>
    /// The mana potion: spends a potion, or 300 gold when none is left, even at full mana or for a
    /// fallen fighter. With no fighter at all (between a death and the respawn) nothing is spent,
    /// since there would be nobody to refill.
    /// </summary>
    public void RestoreMana()
    {
        if (archer == null || archer.IsDestroyed) return;
        if (PlayerData.ManaPotion <= 0)
        {
            var shop = ShopUI.instance;
            bool enough = shop != null && !shop.IsDestroyed && shop.Host == Host ? shop.CheckEnoughCoin(PotionGoldPrice) : PlayerData.Coin >= PotionGoldPrice;
            if (!enough) return;
            PlayerData.Coin -= PotionGoldPrice;
        }
        else PlayerData.ManaPotion -= 1;
        archer.RestoreMana(archer.PlayerMaxMana, true);
        OnUseMana?.Invoke();
    }

    public void RestoreHealth() => archer?.HealUp();
    public void OpenShield() => archer?.ShieldUp();
    public void RainArrow() => archer?.ArrowShower();
    public void Flash() => archer?.Flash();
}
