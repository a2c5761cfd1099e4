using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Engine.Visuals;

/// <summary>
/// Keeps the object's sprite renderer over the main camera's whole view: centred where the camera
/// starts, at least <see cref="DesignSize"/> world units and scaled up with its aspect kept when
/// the view is larger (a tall or very wide window), with a small margin so a camera shake shows
/// no edge of the picture. Resizes only when the view's size changes.
/// </summary>
public sealed class CoverView : Component, ILateUpdate
{
    /// <summary>The picture's size in world units at its smallest (its aspect is kept).</summary>
    public Vector2 DesignSize = new(149.33f, 64f);

    private SpriteRenderer? sprite;
    private Vector2 coveredView;

    /// <summary>Share of the view added on every side, for the camera's shake.</summary>
    public const float Margin = 0.03f;

    protected internal override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        var cam = Host.MainCamera;
        if (cam != null) Transform.Position = new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, Transform.Position.Z);
        LateUpdate();
    }

    public void LateUpdate()
    {
        var cam = Host.MainCamera;
        if (sprite == null || cam == null || DesignSize.X <= 0f || DesignSize.Y <= 0f) return;
        var view = new Vector2(cam.HalfWidth * 2f, cam.HalfHeight * 2f);
        if (view == coveredView) return;
        coveredView = view;
        float k = MathF.Max(1f, MathF.Max(view.X / DesignSize.X, view.Y / DesignSize.Y) * (1f + 2f * Margin));
        sprite.Size = DesignSize * k;
    }
}
