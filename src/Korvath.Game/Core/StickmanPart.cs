using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>One hittable body part with its own body and collider. A hit hands the damage to the owner with the part's multipliers.</summary>
public class StickmanPart : Component
{
    public SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    public Stickman s = null!;
    public float partDamageMultiplier = 1f;
    public float partForceMultiplier = 1f;
    public bool head;

    /// <summary>Which bone of the owner's bone table this part is.</summary>
    public Bone bone;

    private Rigidbody2D? rig;
    private Collider2D? col;

    public Rigidbody2D? Rig2D => rig ??= GetComponent<Rigidbody2D>();
    public Collider2D? Col2D => col ??= GetComponent<Collider2D>();
    public Stickman MainStick => s;

    /// <summary>Calls the owner's hit pipeline and returns whether this part is a head.</summary>
    public virtual bool TakeDamage(float damage, Vector3 dir, Stickman attacker, bool fromSkill)
    {
        s.OnHit(this, damage, partDamageMultiplier, partForceMultiplier, new Vector2(dir.X, dir.Y), head, attacker, fromSkill);
        return head;
    }
}
