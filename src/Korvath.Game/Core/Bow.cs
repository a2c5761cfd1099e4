using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

/// <summary>
/// A throwing weapon (bow or spear). One throw step launches <see cref="numArrow"/> projectiles,
/// one per shoot point, along shoot point minus the weapon's position at
/// <see cref="bowMaxVelocity"/> times the draw force. While aiming it shows one dotted arc per
/// projectile and pulls its string to the throwing hand. At its holder's death it falls loose.
/// </summary>
public class Bow : Equipment, IUpdate
{
    public int numArrow = 1;
    public int repeatArrow = 1;
    public int aimRange = 5;
    public float bowMaxVelocity = 65f;
    public Transform[] shootPositions = Array.Empty<Transform>();
    public Engine.Core.Template arrowPrefab = null!;
    /// <summary>One arc preview per projectile, put in by the match (a weapon shown off a match has none: its slots stay empty).</summary>
    public GuideLineDrawer[] drawer = Array.Empty<GuideLineDrawer>();
    public Transform stringStartPos = null!, stringMidPos = null!, stringEndPos = null!;
    public LineRenderer? bowString;
    public Transform[] fakeArrow = Array.Empty<Transform>();
    public SpriteRenderer? bowSprite;
    public string? bowBlue, bowRed;
    public Stickman holder = null!;

    /// <summary>The sprite name of each projectile skin, indexed like the weapon ids (set by the template).</summary>
    public string projectileSprite = "projectile-0";

    /// <summary>
    /// Raised with each projectile of a throw right after it was launched, and whether it is the
    /// first projectile of the attack (its first step's first shoot point), which starts a new
    /// throw; the others and the repeat steps follow it. Skill projectiles do not raise it. The
    /// flight trace records the throws with it.
    /// </summary>
    public event Action<Arrow, bool>? OnThrow;

    public void SetWeapon(Stickman holder)
    {
        for (int i = 0; i < shootPositions.Length; i++)
        {
            bool on = i < numArrow;
            shootPositions[i].GameObject.SetActive(on);
            if (i < fakeArrow.Length)
            {
                fakeArrow[i].GameObject.SetActive(on);
                var c = fakeArrow[i].GameObject.GetComponent<Collider2D>();
                if (c != null) c.Enabled = false;
            }
        }
        var own = GetComponent<Collider2D>();
        if (own != null) own.Enabled = false;
        // Held, the weapon and its carried projectiles are pictures: their bodies join the
        // simulation only when they drop (ThrowIt), so a fighter's aim moves no extra bodies, and
        // on the held layer their colliders (switched back on by a flash) touch nothing.
        SetLooseBodies(false);
        MatchTemplates.KeepHeldLayerApart(Host.Physics);
        SetLayer(MatchTemplates.HeldLayer);
        this.holder = holder;
        if (bowString != null)
        {
            if (ID != 0)
            {
                bowString.StartColor = bowString.EndColor = Color.Black;
            }
            else
            {
                var team = GameUtils.TeamColor(holder.teamID);
                if (bowSprite != null) bowSprite.Sprite = holder.teamID != 0 ? bowRed : bowBlue;
                bowString.StartColor = bowString.EndColor = team;
            }
            bowString.UseWorldSpace = true;
        }
    }

    public void Update()
    {
        if (bowString == null || stringStartPos == null) return;
        if (bowString.PositionCount != 3) bowString.PositionCount = 3;
        bowString.SetPosition(0, stringStartPos.Position);
        bowString.SetPosition(1, stringMidPos.Position);
        bowString.SetPosition(2, stringEndPos.Position);
    }

    /// <summary>Pulls the middle of the string towards <paramref name="position"/> (only across the string, not along it).</summary>
    public void LineDrag(Vector3 position)
    {
        if (stringMidPos == null) return;
        var parent = stringMidPos.Parent;
        var local = parent != null ? parent.InverseTransformPoint(position) : position;
        stringMidPos.LocalPosition = new Vector3(0, local.Y, local.Z);
    }

    /// <summary>Below a draw of 0.3 the previews keep their last state.</summary>
    public void ShowShootLine(float multiplier)
    {
        if (multiplier < 0.3f) return;
        var w = Transform.Position;
        int n = Math.Min(drawer.Length, shootPositions.Length);
        for (int i = 0; i < n; i++)
        {
            var p = shootPositions[i].Position;
            drawer[i]?.ShowShootLine(new Vector2(p.X - w.X, p.Y - w.Y), new Vector2(p.X, p.Y), bowMaxVelocity, multiplier, aimRange);
        }
    }

    public Vector3[] GetCurrenShootPositions()
    {
        var a = new Vector3[shootPositions.Length];
        GetCurrenShootPositions(a);
        return a;
    }

    /// <summary>The same into <paramref name="into"/> (at least as long as <see cref="shootPositions"/>).</summary>
    public void GetCurrenShootPositions(Vector3[] into)
    {
        for (int i = 0; i < shootPositions.Length; i++)
        {
            var p = shootPositions[i].Position;
            into[i] = new Vector3(p.X, p.Y, 0);
        }
    }

    public Vector3 GetBowPositionWhenShoot()
    {
        var p = Transform.Position;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>One throw step from the live shoot points.</summary>
    public void Shoot(float multiplier, Color color, Vector3 reduce) => ShootCore(multiplier, color, reduce, null, GetBowPositionWhenShoot());

    /// <summary>One throw step from positions saved at the first step of an attack.</summary>
    public void Shoot(float multiplier, Color color, Vector3 reduce, Vector3[] spos, Vector3 bowPos) => ShootCore(multiplier, color, reduce, spos, bowPos);

    private void ShootCore(float multiplier, Color color, Vector3 reduce, Vector3[]? spos, Vector3 bowPos)
    {
        ResetString();
        for (int i = 0; i < numArrow && i < shootPositions.Length; i++)
        {
            if (i < fakeArrow.Length) fakeArrow[i].GameObject.SetActive(false);
            Vector3 p;
            if (spos != null && i < spos.Length) p = spos[i];
            else
            {
                var live = shootPositions[i].Position;
                p = new Vector3(live.X, live.Y, 0);
            }
            var arrow = arrowPrefab.Instantiate<Arrow>(p);
            OnProjectileMade(arrow);
            arrow.SetArrowSkin(ID);
            arrow.Shoot(p, p - bowPos - reduce, bowMaxVelocity, multiplier, holder.PlayerDamage, color, holder);
            if (i < drawer.Length) drawer[i]?.HideShootLine();
            OnThrow?.Invoke(arrow, spos == null && i == 0);
        }
    }

    /// <summary>A skill projectile (arrow rain) at full speed with the holder's damage.</summary>
    public void ShootArrowFromPosition(Vector3 shootPos, Vector3 shootVector, Color color)
    {
        var arrow = arrowPrefab.Instantiate<Arrow>(shootPos);
        OnProjectileMade(arrow);
        arrow.fromSkill = true;
        arrow.SetArrowSkin(ID);
        arrow.Shoot(shootPos, shootVector, bowMaxVelocity, 1f, holder.PlayerDamage, color, holder);
    }

    /// <summary>Called with each new projectile before it is launched (it is a top-level object here).</summary>
    protected virtual void OnProjectileMade(Arrow arrow) { }

    private readonly Action showFakeArrowAgain;

    public Bow() => showFakeArrowAgain = ShowFakeArrowAgain;

    /// <summary><see cref="ShowFakeArrowAgain"/> as one delegate made with the weapon, for the throw's callback.</summary>
    public Action ShowFakeArrowAgainAction => showFakeArrowAgain;

    public void ShowFakeArrowAgain()
    {
        for (int i = 0; i < fakeArrow.Length; i++) fakeArrow[i].GameObject.SetActive(i < numArrow);
    }

    public void SetShowVisual(bool flag)
    {
        var r = bowSprite ?? GameObject.GetComponentInChildren<SpriteRenderer>(true);
        r?.GameObject.SetActive(flag);
    }

    /// <summary>The holder died: the weapon and its carried projectiles drop as loose bodies; previews hide.</summary>
    public void ThrowIt()
    {
        ResetString();
        SetLayer(MatchTemplates.LooseLayer);
        SetLooseBodies(true);
        var own = GetComponent<Collider2D>();
        if (own != null) own.Enabled = true;
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.BodyType = BodyType.Dynamic;
        var follow = GetComponent<FollowTransform>();
        if (follow != null) follow.Enabled = false;
        foreach (var f in fakeArrow)
        {
            var c = f.GameObject.GetComponent<Collider2D>();
            if (c != null) c.Enabled = true;
            var b = f.GameObject.GetComponent<Rigidbody2D>();
            if (b != null) b.BodyType = BodyType.Dynamic;
        }
        foreach (var d in drawer) d?.HideShootLine();
    }

    private void SetLayer(int layer)
    {
        GameObject.Layer = layer;
        foreach (var f in fakeArrow) f.GameObject.Layer = layer;
    }

    private void SetLooseBodies(bool on)
    {
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.Enabled = on;
        foreach (var f in fakeArrow)
        {
            var b = f.GameObject.GetComponent<Rigidbody2D>();
            if (b != null) b.Enabled = on;
        }
    }

    /// <summary>The holder lowers the weapon without a throw: the string rests and the previews hide.</summary>
    public void LowerAim()
    {
        ResetString();
        foreach (var d in drawer) d?.HideShootLine();
    }

    public void FixString()
    {
        if (bowString == null) return;
        bowString.SortingLayer = "UpOfUp";
        bowString.GameObject.Layer = 10;
        bowString.StartWidth = bowString.EndWidth = 0.010000001f;
    }

    private void ResetString()
    {
        if (stringMidPos == null) return;
        stringMidPos.LocalPosition = (stringStartPos.LocalPosition + stringEndPos.LocalPosition) * 0.5f;
    }
}

/// <summary>An arc preview of 20 dots; dots 2 to length + 1 show the flight at 0.02 s intervals.</summary>
public sealed class GuideLineDrawer : Component
{
    public Transform[] dots = Array.Empty<Transform>();

    protected override void Awake() => HideShootLine();

    public void HideShootLine()
    {
        foreach (var d in dots) d.GameObject.SetActive(false);
    }

    public void ShowShootLine(Vector2 dir, Vector2 start, float maxVelocity, float multiplier, int length)
    {
        if (length < 1) return;
        var v = Mathx.Normalized(dir) * maxVelocity * multiplier;
        var g = Host.Physics.Gravity;
        for (int k = 2; k <= length + 1 && k < dots.Length; k++)
        {
            var p = TrajectoryPredictor.CalculatePosition(k * 0.02f, v, start, g, Time.FixedDeltaTime);
            dots[k].Position = new Vector3(p.X, p.Y, 0);
            dots[k].GameObject.SetActive(true);
        }
    }
}

/// <summary>
/// Where a projectile launched at a velocity from a point is after some time. The flight is
/// integrated at the physics step with the same scheme as the physics (velocity first, then
/// position), so the previewed dots lie on the real flight; the ideal parabola runs slightly
/// above the stepped one.
/// </summary>
public static class TrajectoryPredictor
{
    /// <summary>Gravity scale of every projectile.</summary>
    public const float GravityScale = 2.5f;

    /// <summary>The ideal parabola: p + v t + ½ (2.5 g) t².</summary>
    public static Vector2 CalculatePositionIdeal(float elapsedTime, Vector2 launchVelocity, Vector2 initalPosition, Vector2 gravity)
        => initalPosition + launchVelocity * elapsedTime + 0.5f * (GravityScale * gravity) * elapsedTime * elapsedTime;

    /// <summary>
    /// The position after <paramref name="elapsedTime"/> of semi-implicit Euler steps of
    /// <paramref name="step"/> seconds (the physics' scheme), interpolated inside a step.
    /// </summary>
    public static Vector2 CalculatePosition(float elapsedTime, Vector2 launchVelocity, Vector2 initalPosition, Vector2 gravity, float step = 1f / 60f)
    {
        if (step <= 0) return CalculatePositionIdeal(elapsedTime, launchVelocity, initalPosition, gravity);
        var a = GravityScale * gravity;
        // After n steps: v_n = v0 + n a h; p_n = p0 + n h v0 + h² a n(n+1)/2.
        float n = elapsedTime / step;
        int whole = (int)MathF.Floor(n + 1e-4f);
        float frac = Math.Clamp(n - whole, 0f, 1f);
        Vector2 pw = initalPosition + whole * step * launchVelocity + step * step * a * (whole * (whole + 1) * 0.5f);
        if (frac <= 1e-4f) return pw;
        Vector2 vNext = launchVelocity + (whole + 1) * step * a;
        return pw + vNext * step * frac;
    }

    public static Vector2 CalculatePosition(float elapsedTime, Vector2 launchVelocity, Vector2 initalPosition)
        => CalculatePosition(elapsedTime, launchVelocity, initalPosition, GameHost.CurrentOrNull?.Physics.Gravity ?? new Vector2(0, -9.81f));
}
