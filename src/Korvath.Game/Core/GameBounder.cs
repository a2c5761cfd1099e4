using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Game.Core;

/// <summary>
/// Four untagged walls just outside the visible screen, made when the bounder wakes: ragdolls,
/// dropped weapons and boxes bounce off them while projectiles (which only react to tagged
/// objects) pass through. The walls do not follow later changes of the screen size.
/// </summary>
public sealed class GameBounder : Component
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Transform? topCollider, bottomCollider, leftCollider, rightCollider;
    public Vector3 cameraPos;

    protected override void Awake()
    {
        cameraPos = Host.MainCamera?.Transform.Position ?? Vector3.Zero;
        screenSize = GameUtils.GetScreenWorldSize();
        float w = screenSize.X, h = screenSize.Y, d = colDepth;
        rightCollider = Wall("RightWall", new Vector2(d, 2 * h), new Vector3(cameraPos.X + w + d * 0.5f, cameraPos.Y, zPosition));
        leftCollider = Wall("LeftWall", new Vector2(d, 2 * h), new Vector3(cameraPos.X - w - d * 0.5f, cameraPos.Y, zPosition));
        topCollider = Wall("TopWall", new Vector2(2 * w, d), new Vector3(cameraPos.X, cameraPos.Y + h + d * 0.5f, zPosition));
        bottomCollider = Wall("BottomWall", new Vector2(2 * w, d), new Vector3(cameraPos.X, cameraPos.Y - h - d * 0.5f, zPosition));
    }

    private Transform Wall(string name, Vector2 size, Vector3 position)
    {
        var go = new GameObject(name, Transform);
        go.Transform.Position = position;
        // The wall's size is carried by the collider rather than the object's scale, so children
        // and debug drawings of the wall are not stretched.
        go.AddComponent<BoxCollider2D>().Size = size;
        return go.Transform;
    }
}
