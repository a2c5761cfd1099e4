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

    public void OnDragStart(Vector3 vStart)
    {
        line.GameObject.SetActive(true);
        var p = ToWorld(vStart);
        line.PositionCount = 1;
        line.SetPosition(0, p);
        if (startCircle != null) startCircle.Position = p;
        if (endCircle != null) endCircle.Position = p;
    }

    public void OnDrag(Vector3 vEnd)
    {
        if (line.PositionCount < 1) return;
        line.PositionCount = 2;
        var p1 = ToWorld(vEnd);
        line.SetPosition(1, p1);
        var p0 = line.GetPosition(0);
        if (startCircle != null) startCircle.Position = p0;
        if (endCircle != null) endCircle.Position = p1;
        if (archer != null && !archer.IsDestroyed) archer.Aim(p0 - p1, DraggingForce);
    }

    public void OnDragEnd()
    {
        if (line.PositionCount > 1 && archer != null && !archer.IsDestroyed) archer.Attack(DraggingForce);
        line.GameObject.SetActive(false);
    }

    /// <summary>A drag dropped without a release throws nothing; the line goes.</summary>
    public void OnDragCancel()
    {
        if (line != null && !line.IsDestroyed) line.GameObject.SetActive(false);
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
