using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Services;

/// <summary>The loader scene: the persistent <see cref="GameLoader"/> with its loading panel and tips.</summary>
public static class LoaderScreen
{
    /// <summary>The tips; the first is for beginners.</summary>
    public static readonly string[] Tips =
    {
        "Drag away from your enemy and let go: the longer the pull, the stronger the throw.",
        "A hit on the head deals the most damage. Headshot kills count for missions too.",
        "Watch the dotted arc while you aim: it shows where your weapon will fly.",
        "Save mana for Heal when your life runs low, or raise a Shield against a volley.",
        "Arrow Rain hits every enemy at once: keep it for a crowded arena.",
        "Upgrade your outfit and weapon in the Armory with gold from your victories.",
        "The Forge turns three items of one rarity into a single item of the next.",
        "Energy refills by itself, even while the game is closed.",
        "Complete the daily missions for free chests and diamonds.",
        "Survival never ends: every level brings tougher enemies and bigger rewards.",
    };

    public static void Build(Scene scene)
    {
        var root = new GameObject(scene.Host, "GameLoader");
        var panel = new GameObject(scene.Host, "LoadPanel", root.Transform);
        var loader = root.AddComponent<GameLoader>();
        loader.tipPool.AddRange(Tips);
        loader.LoadPanel = panel;
        panel.AddComponent<LoadingPanelView>().Loader = loader;
    }
}

/// <summary>Keeps the loading panel's bar in step with its loader.</summary>
public sealed class LoadingPanelView : Component
{
    public GameLoader? Loader;
    private SpriteRenderer? fill;

    protected override void Awake()
    {
        var host = Host;
        var bg = Add(host, "loading-bg", Vector2.Zero, new Vector2(32f * 2f * 21f / 9f, 64f), 100);
        bg.SortingLayer = "UpOfUp";
        Add(host, "logo", new Vector2(0, 8), new Vector2(70, 20), 101);
        Add(host, "bar-bg", new Vector2(0, -16), new Vector2(BarWorldWidth, 2.4f), 102);
        fill = Add(host, "bar-fill", new Vector2(-BarWorldWidth / 2f, -16), new Vector2(0, 2.4f), 103);
        fill.Pivot = new Vector2(0, 0.5f);
        if (Loader != null) Loader.Changed += Refresh;
    }

    private const float BarWorldWidth = 90f;

    private void Refresh()
    {
        if (Loader == null || fill == null) return;
        fill.Size = new Vector2(BarWorldWidth * Loader.BarWidth / GameLoader.BarFullWidth, 2.4f);
    }

    private SpriteRenderer Add(GameHost host, string sprite, Vector2 pos, Vector2 size, int order)
    {
        var go = new GameObject(host, sprite, Transform);
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingLayer = "UpOfUp";
        r.SortingOrder = order;
        return r;
    }
}
