using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>
/// The arena behind a results screen. While a match's results show, the arena keeps only its
/// backdrop, dimmed by the screen's veil: the fighters (standing or fallen), the islands with their
/// health bars, projectiles in flight or stuck, the aiming trace, the obstacle and the effects are
/// put away, so nothing of the fight shows through beside or under the screen's own figures (those
/// stand in the screen's render groups and are drawn with the widgets, not by the world).
/// <para>It acts on the scene's own objects only: what the game keeps across scenes (the shop,
/// the services, the menu's arena) is left as it is.</para>
/// </summary>
public static class MatchStage
{
    // Reused, so opening a results screen builds no list of its own; one per thread, as hosts may run side by side.
    [ThreadStatic] private static List<Renderer>? scratchOnThread;

    /// <summary>
    /// Puts away every object of the current scene that the world draws, except the backdrop
    /// layer. A visual under an object that also runs the match or a camera or a canvas is switched
    /// off on its own object instead, so the match itself keeps running its screens.
    /// </summary>
    public static void ClearForResults(GameHost host)
    {
        var scene = host.Scenes.Active;
        var scratch = scratchOnThread ??= new List<Renderer>(256);
        scratch.Clear();
        host.Renderers.GetDrawOrder(scratch);
        foreach (var r in scratch)
        {
            if (!r.IsLive || r.SortingLayerIndex == BackdropLayer) continue;
            var owner = r.GameObject;
            if (owner.Scene != scene) continue;
            var root = owner.Transform;
            while (root.Parent != null) root = root.Parent;
            var top = root.GameObject;
            bool runsTheMatch = top.GetComponent<Core.Game>() != null || top.GetComponent<Camera>() != null || top.GetComponent<UICanvas>() != null;
            (runsTheMatch ? owner : top).SetActive(false);
        }
        scratch.Clear();
    }

    private static int BackdropLayer => SortingLayers.IndexOf("Background");
}
