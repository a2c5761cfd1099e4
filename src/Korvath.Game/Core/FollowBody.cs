using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Game.Core;

/// <summary>
/// Keeps a piece of an effect (the flames of a burn, the ice of a freeze) on one body part of the
/// fighter it was put on, standing or fallen: every frame the piece goes to <see cref="offset"/>
/// in the part's own axes. A piece that <see cref="turnWithBody"/> also turns with the part once
/// the fighter is a ragdoll (the ice lies down with the body); while the fighter stands it stays
/// upright, so the aim's bend never tilts it. Emitters do not turn: their flames keep rising.
/// The effect's object itself stays where the match puts it (on the ground object), so the
/// effect still goes when that object goes. Until <see cref="Attach"/> the piece keeps its place
/// in the effect. Lifecycle: only a piece with a fighter to follow works per frame.
/// </summary>
public sealed class FollowBody : Component, IUpdate
{
    public Bone bone = Bone.Spine;
    public Vector2 offset;
    public bool turnWithBody;

    private Stickman? fighter;
    private Transform? part;

    [ThreadStatic] private static List<FollowBody>? scratch;

    /// <summary>Puts every follower of <paramref name="effect"/> on <paramref name="fighter"/>'s body.</summary>
    public static void AttachAll(GameObject? effect, Stickman fighter)
    {
        if (effect == null || fighter == null) return;
        var list = scratch ??= new List<FollowBody>();
        list.Clear();
        effect.GetComponentsInChildren(list);
        foreach (var f in list) f.Attach(fighter);
        list.Clear();
    }

    public void Attach(Stickman s)
    {
        fighter = s;
        int i = (int)bone;
        part = i < s.bones.Length && s.bones[i] != null ? s.bones[i] : s.spine;
        Apply();
    }

    public void Update() => Apply();

    private void Apply()
    {
        var p = part;
        if (p == null || p.GameObject.IsDestroyed) return;
        var at = p.TransformPoint(new Vector3(offset, 0));
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        if (turnWithBody && fighter != null && fighter.IsDead) Transform.Rotation = p.Rotation;
    }
}
