/*
 * Holds the catalogue of development scenes as one ordered list that the whole process shares. The
 * list starts empty and is filled by the first read of All; Find and RegisterAll both go through
 * All, so they can't see it unfilled. An entry carries a build delegate rather than a built scene,
 * so reading the catalogue costs little and creates no game objects. RegisterAll and
 * GalleryList.Open both turn an entry's short name into the scene manager's name through
 * GalleryList.SceneNameFor, which is what makes a clicked row find its scene.
 */
using Korvath.Engine.Core;

namespace Korvath.Game.Gallery;

/// <summary>One development scene: shown in the window's gallery (--gallery), built by tests and benchmarks alike.</summary>
public sealed record GalleryScene(string Name, string Description, Action<Scene> Build);

/// <summary>
/// The development gallery: every scene written once and used three times (the window's
/// gallery list, the headless tests, the benchmarks). Each area adds its scenes with one line in
/// <see cref="All"/>; the scene name is also the name the scene manager knows it by.
/// </summary>
public static class GalleryScenes
{
    /// <summary>
    /// Static, so hosts in the same process share these entries; RegisterAll therefore has to run
    /// for each host's own scene manager, while Fill runs once.
    /// </summary>
    private static readonly List<GalleryScene> all = new();

    /// <summary>
    /// Returns the live list behind a read-only interface, not a copy. Its order is the order of
    /// the Add calls in Fill, and GalleryList lays its rows out from top to bottom in that order.
    /// </summary>
    public static IReadOnlyList<GalleryScene> All
    {
        get
        {
            // An empty list means "not filled yet". Fill appends without clearing, so without this
            // check a second read would double the entries.
            if (all.Count == 0) Fill();
            return all;
        }
    }

    /// <summary>
    /// Compares the short name exactly, case included, and returns null when nothing matches:
    /// "duel" finds its entry, "gallery/duel" does not. With duplicate names the first one added
    /// wins.
    /// </summary>
    public static GalleryScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>Registers every gallery scene with a host's scene manager under "gallery/NAME".</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        // Passes on the delegate without calling it. The entry "duel" is registered as
        // "gallery/duel", and GalleryReturn relies on that prefix to show its way out.
        foreach (var s in All) scenes.Register(GalleryList.SceneNameFor(s.Name), s.Build);
    }

    /// <summary>
    /// Names must stay distinct, because both Find and the registered scene name depend on them.
    /// </summary>
    private static void Fill()
    {
        // One line per scene: all.Add(new GalleryScene("name", "what it shows", SomeScene.Build));
        all.Add(new GalleryScene(TweensScene.Name, "sprites moving, spinning, pulsing, fading and tinting with each easing", TweensScene.Build));
        // Where the scene class has a name constant, it is used here so that the entry follows a
        // rename; this one is "ragdoll".
        all.Add(new GalleryScene(RagdollScene.Name, "jointed stick ragdolls falling onto the arena walls", RagdollScene.Build));
        all.Add(new GalleryScene("particles", "blood burst, fire, sparks, smoke and confetti emitters, looping", ParticlesScene.Build));
        all.Add(new GalleryScene("catalogue", "every outfit, weapon and charm icon with its name and rank", CatalogueGallery.Build));
        all.Add(new GalleryScene("ui", "Widgets: buttons, cards that snap to the centre, a grid, bars, a dialog", UiScene.Build));
        all.Add(new GalleryScene(Services.Overlays.PlatformOverlaysScene.Name, "ads, banner, consent form, store dialog and no-internet panel of the simulated services", Services.Overlays.PlatformOverlaysScene.Build));
        all.Add(new GalleryScene("duel", "Play a duel: drag to aim, release to throw; skills 1-4, potion Q, enemy level Up/Down", DuelScene.Build));
        all.Add(new GalleryScene(HitsScene.SceneName, "A burn and a volley of critical hits with a headshot landing together: numbers, words and the banner keep clear of each other", HitsScene.Build));
        // Shares DuelScene with the "duel" entry but starts from another build method.
        all.Add(new GalleryScene("arrow-rain", "Arrow rain over a burning enemy: 25 projectiles, hits, floating numbers", DuelScene.BuildArrowRain));
        all.Add(new GalleryScene(SceneriesScene.Name, "The six world sceneries behind the menu's duel, one after another (Left/Right to step)", SceneriesScene.Build));
        // The lambda passes just the scene. A method group converts to Action<Scene> only if the
        // method returns void and needs no optional parameters filled in.
        all.Add(new GalleryScene("campaign", "A campaign level (the last one played): pregame, HUD, respawn offer, pause and the end banners", s => Modes.CampaignScene.Build(s)));
        all.Add(new GalleryScene("two-players", "The two-player match: pick an arena, then mouse or keys on each side for 60 seconds", Modes.TwoPlayersScene.Build));
        all.Add(new GalleryScene(ShopScene.Name, "The shop: currency bar, purchase panel, chests opening, energy shop, rating, victory spin, holiday boxes", ShopScene.Build));
        all.Add(new GalleryScene(ArmoryScene.Name, "The armory and forge: preview fighter, item list, stats, upgrade, equip, crafting", ArmoryScene.Build));
        all.Add(new GalleryScene(CampaignVictoryScene.SceneName, "The last played campaign level won at once: the slow-motion ending, the victory banner and the post-game screen", CampaignVictoryScene.Build));
        all.Add(new GalleryScene(MatchBannersScene.SceneName, "The match banners in turn: boss fight, victory with two of three stars, defeat", MatchBannersScene.Build));
        // DailyScene supplies five entries, so each pairs its own name constant with its own build
        // method; keep the two in step.
        all.Add(new GalleryScene(DailyScene.Calendar, "The daily reward calendar: claim, claim twice for a video, the countdown to the next day", DailyScene.BuildCalendar));
        all.Add(new GalleryScene(DailyScene.Missions, "Daily missions: progress, claims, the bonus chest and a new set for diamonds or a video", DailyScene.BuildMissions));
        all.Add(new GalleryScene(DailyScene.Deal, "Today's deal: a weapon and an outfit on a posed fighter, bought for gold, with the countdown to the next", DailyScene.BuildDeal));
        all.Add(new GalleryScene(DailyScene.Try, "Today's free try: the day's loadout, five tries, the gift once tried", DailyScene.BuildTry));
        all.Add(new GalleryScene(DailyScene.Packs, "The four pack offers bought through the simulated store", DailyScene.BuildPacks));
        all.Add(new GalleryScene("survival", "A survival match at the profile's survival level: waves, points, the boss, the end screen", s => Modes.SurvivalScene.Build(s)));
        all.Add(new GalleryScene("survival-autoplay", "A survival match that plays itself at the profile's survival level (a real match: it is paid)", SurvivalAutopilot.Build));
        all.Add(new GalleryScene(SurvivalAutopilot.UnderLoadScene, "The self-playing survival match with the moving obstacle up in every match (the survival benchmarks' scene)", SurvivalAutopilot.BuildUnderLoad));
        all.Add(new GalleryScene("painters", "Every sprite painter with its name: the whole art set at a glance", PainterSheetScene.Build));
    }
}
