using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Timing;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "ragdoll": jointed stick figures, alternately facing left and right, are thrown
/// into the arena every few seconds and tumble onto its floor and walls; hinge limits keep knees,
/// elbows and neck bending the natural way. At most four lie in the arena at a time.
/// </summary>
public static class RagdollScene
{
    public const string Name = "ragdoll";

    /// <summary>The layer of ragdoll parts: parts of figures do not collide with each other, only with the arena.</summary>
    public const int PartLayer = 8;

    public const float HalfWidth = 56.9f;
    public const float HalfHeight = 32f;

    public static void Build(Scene scene)
    {
        BootVisuals.Camera(scene).Fit = new Vector2(HalfWidth, HalfHeight);
        var host = scene.Host;
        host.Physics.SetLayerCollision(PartLayer, PartLayer, false);
        Wall(scene, "floor", new Vector2(0, -HalfHeight + 1f), new Vector2(HalfWidth * 2f, 2f));
        Wall(scene, "left wall", new Vector2(-HalfWidth + 1f, 0), new Vector2(2f, HalfHeight * 2f));
        Wall(scene, "right wall", new Vector2(HalfWidth - 1f, 0), new Vector2(2f, HalfHeight * 2f));
        Wall(scene, "ledge", new Vector2(-20f, -12f), new Vector2(18f, 1.5f));
        new GameObject(host, "dropper").AddComponent<RagdollDropper>();
    }

    private static void Wall(Scene scene, string name, Vector2 at, Vector2 size)
    {
        var r = BootVisuals.Sprite(scene, "white-square", at, size);
        r.GameObject.Name = name;
        r.Color = Color.FromBytes(70, 78, 92);
        r.GameObject.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// Makes a stick figure at <paramref name="at"/>, facing right (or left when <paramref name="mirrored"/>),
    /// its parts kinematic until <see cref="Ragdoll"/> is called. Returns the root object.
    /// </summary>
    public static GameObject MakeFigure(GameHost host, Vector2 at, bool mirrored, Color color)
    {
        var root = new GameObject(host, "stick figure");
        root.Transform.Position = new Vector3(at, 0);
        var torso = Part(root, "torso", new Vector2(0, 0), new Vector2(1.2f, 4f), color, null);
        var head = Part(root, "head", new Vector2(0, 3.2f), new Vector2(2.2f, 2.2f), color, null, circle: true);
        Hinge(head, torso, new Vector2(0, -1.1f), -30, 30);
        for (int side = 0; side < 2; side++)
        {
            float lean = side == 0 ? 0.35f : -0.35f;
            var upperArm = Part(root, "upper arm", new Vector2(lean, 0.6f), new Vector2(0.45f, 2.4f), color, null);
            Hinge(upperArm, torso, new Vector2(0, 1.2f), -150, 150);
            var lowerArm = Part(root, "lower arm", new Vector2(lean, -1.8f), new Vector2(0.4f, 2.4f), color, null);
            Hinge(lowerArm, upperArm, new Vector2(0, 1.2f), 0, 120);
            var upperLeg = Part(root, "upper leg", new Vector2(lean, -3.2f), new Vector2(0.55f, 2.6f), color, null);
            Hinge(upperLeg, torso, new Vector2(0, 1.3f), -20, 100);
            var lowerLeg = Part(root, "lower leg", new Vector2(lean, -5.8f), new Vector2(0.5f, 2.6f), color, null);
            Hinge(lowerLeg, upperLeg, new Vector2(0, 1.3f), -110, 0);
        }
        if (mirrored)
        {
            root.Transform.LocalScale = new Vector3(-1, 1, 1);
            // A mirrored figure bends the other way on screen: its limits are mirrored as well.
            var hinges = root.GetComponentsInChildren<HingeJoint2D>();
            foreach (var h in hinges) h.SetLimits(-h.UpperAngle, -h.LowerAngle);
        }
        return root;
    }

    /// <summary>Lets the figure fall: every part becomes dynamic and the torso gets a push.</summary>
    public static void Ragdoll(GameObject figure, Vector2 push, float spin)
    {
        var bodies = figure.GetComponentsInChildren<Rigidbody2D>();
        foreach (var b in bodies) b.BodyType = BodyType.Dynamic;
        var torso = bodies[0];
        torso.AddImpulse(push);
        torso.AngularVelocity = spin;
    }

    private static GameObject Part(GameObject root, string name, Vector2 at, Vector2 size, Color color, Transform? parent, bool circle = false)
    {
        var go = new GameObject(name, parent ?? root.Transform) { Layer = PartLayer };
        go.Transform.LocalPosition = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Kinematic;
        rb.Mass = circle ? 1.5f : 1f;
        if (circle) go.AddComponent<CircleCollider2D>().Radius = size.X * 0.5f;
        else go.AddComponent<BoxCollider2D>().Size = size;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = circle ? "circle" : "white-square";
        sprite.Size = size;
        sprite.Color = color;
        return go;
    }

    private static void Hinge(GameObject part, GameObject to, Vector2 anchor, float lower, float upper)
    {
        var h = part.AddComponent<HingeJoint2D>();
        h.ConnectedBody = to.GetComponent<Rigidbody2D>();
        h.Anchor = anchor;
        h.SetLimits(lower, upper);
    }
}

/// <summary>Throws a new figure into the ragdoll arena every few seconds and clears the oldest.</summary>
public sealed class RagdollDropper : Component
{
    public float Interval = 3f;
    public int MaxFigures = 4;
    private readonly Queue<GameObject> figures = new();
    private int dropped;

    protected override void Start() => StartRoutine(Drop());

    private IEnumerator<object?> Drop()
    {
        while (true)
        {
            bool mirrored = dropped % 2 == 1;
            var x = Random.Range(-35f, 35f);
            var color = mirrored ? Color.FromBytes(235, 80, 70) : Color.FromBytes(70, 140, 245);
            var figure = RagdollScene.MakeFigure(Host, new Vector2(x, 18f), mirrored, color);
            figures.Enqueue(figure);
            dropped++;
            // One physics step as a posed figure, then it goes limp.
            yield return Wait.FixedStep;
            RagdollScene.Ragdoll(figure, new Vector2(Random.Range(-25f, 25f), Random.Range(0f, 15f)), Random.Range(-200f, 200f));
            while (figures.Count > MaxFigures) GameObject.Destroy(figures.Dequeue());
            yield return Wait.Seconds(Interval);
        }
    }
}
