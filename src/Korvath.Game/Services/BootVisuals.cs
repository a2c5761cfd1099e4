using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Services;

/// <summary>World-space pieces for scenes drawn in the world: a main camera and full-view or placed sprites.</summary>
public static class BootVisuals
{
    public static Camera Camera(Scene scene)
    {
        var go = new GameObject(scene.Host, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>A sprite covering the whole camera view at any window shape (21:9 at the least, larger when the view is).</summary>
    public static SpriteRenderer Backdrop(Scene scene, string sprite)
    {
        var size = new Vector2(32f * 2f * 21f / 9f, 64f);
        var r = Sprite(scene, sprite, Vector2.Zero, size, layer: "Background");
        r.GameObject.AddComponent<CoverView>().DesignSize = size;
        return r;
    }

    public static SpriteRenderer Sprite(Scene scene, string sprite, Vector2 position, Vector2 size, string layer = "Default", int order = 0)
    {
        var go = new GameObject(scene.Host, sprite);
        go.Transform.Position = new Vector3(position, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }
}
