/*
 * Builds the loading scene entirely in code. Build first makes the service objects and a camera,
 * then a canvas under the "GameLoader" object, and lays out backdrop, logo, progress bar, percent
 * text and tip line on it. Last it adds the GameLoader component to that object and hands it the
 * widgets and tips; nothing here moves the bar or picks a tip afterwards.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Services;

/// <summary>The loader scene: the persistent <see cref="GameLoader"/> with its full-screen loading panel and tips.</summary>
public static class LoaderScreen
{
    /// <summary>The tips; the first is for beginners.</summary>
    public static readonly string[] Tips =
    {
        "Press anywhere, drag away from your enemy and let go: the longer the pull, the stronger the throw.",
        "A hit on the head deals the most damage, and headshot kills count for missions too.",
        "Watch the dotted arc while you aim: it shows where your weapon will fly.",
        "Save mana for Heal when your life runs low, or raise a Shield against a volley.",
        "Arrow Rain strikes every enemy at once: keep it for a crowded arena.",
        "Upgrade your outfit and weapon in the Armory with the gold from your victories.",
        "The Forge turns three items into one of a higher rarity, if luck is with you.",
        "Energy refills by itself, even while the game is closed.",
        "Complete the daily missions for free chests and diamonds.",
        "Survival never ends: every level brings tougher enemies and bigger rewards.",
    };

    /// <summary>Draw order of the loading panel's canvas: above every screen.</summary>
    public const int PanelSortOrder = 1000;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ScreenKit.Camera(host, Color.FromBytes(20, 24, 36));
        var root = new GameObject(host, "GameLoader");
        var canvas = ScreenKit.Canvas(host, "LoadPanel", PanelSortOrder, root.Transform);
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "loading-bg", blocksInput: true);
        ScreenKit.Sprite(t, "logo", new Vector2(0, 200), new Vector2(1100, 310));
        float barHeight = 54f;
        // The frame is 20 units larger than the bar in both directions, which leaves a 10-unit rim
        // on each side.
        ScreenKit.Sprite(t, "bar-bg", new Vector2(0, -250), new Vector2(GameLoader.BarFullWidth + 20, barHeight + 20));
        var fill = ScreenKit.Sprite(t, "bar-fill", new Vector2(-GameLoader.BarFullWidth / 2f, -250), new Vector2(0, barHeight), depth: 1);
        // With the pivot on the left edge, the x of -BarFullWidth / 2 marks where the bar begins,
        // so a growing width extends to the right only. At half of BarFullWidth the fill ends at x
        // = 0; a centred pivot would make it spread both ways.
        fill.Pivot = new Vector2(0f, 0.5f);
        var percent = ScreenKit.Label(t, GameLoader.PercentFor(0), new Vector2(0, -250), new Vector2(400, barHeight), 40, ScreenKit.TextLight, bold: true, depth: 2);
        percent.Effect = LabelEffect.Outline;
        percent.EffectColor = new Color(0, 0, 0, 0.5f);
        var tip = ScreenKit.Label(t, "", new Vector2(0, -380), new Vector2(1500, 130), 40, ScreenKit.TextMuted, overflow: LabelOverflow.Shrink);

        // The fields below are filled after AddComponent returns, so GameLoader code that runs
        // while it is being added cannot rely on them.
        var loader = root.AddComponent<GameLoader>();
        loader.tipPool.AddRange(Tips);
        loader.LoadPanel = canvas.GameObject;
        loader.sprLoad = fill;
        loader.lbLoad = percent;
        loader.lbTip = tip;
    }
}
