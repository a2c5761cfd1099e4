using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

/// <summary>
/// The match's part of the data hub: the three template storages (one spawn template per outfit,
/// weapon and charm model, built in code from the catalogue) and the fifteen shared sound effects.
/// The prefab lookups return null for an id the catalogue does not have; code that must build a
/// fighter from a possibly damaged loadout uses the <c>*OrDefault</c> lookups of
/// <see cref="MatchTemplates"/>, which log the fault and fall back to model 0.
/// </summary>
public partial class GameData
{
    private static MatchTemplates? sharedTemplates;
    private static readonly Lazy<Task<AudioClip[]>> synthesis = new(() => Task.Run(MatchSounds.Build));

    /// <summary>
    /// The synthesised shared sound effects by index (0 click … 13, 14 death cries), made once per
    /// process on a worker thread (see <see cref="PrepareSharedClips"/>); the first read waits for
    /// the synthesis if it is not done yet.
    /// </summary>
    public static AudioClip[] SharedClips => synthesis.Value.GetAwaiter().GetResult();

    /// <summary>Starts synthesising the shared effects on a worker thread, if nothing has yet; returns at once.</summary>
    public static void PrepareSharedClips() => _ = synthesis.Value;

    private static readonly Lazy<Task> preparation = new(() => Task.Run(static () =>
    {
        PrepareSharedClips();
        _ = TimeZoneInfo.Local;
        _ = EquipmentCatalogue.Outfits.Count;
        LevelMapReader.Parse(LevelMapReader.LoadPackagedBytes());
    }));

    /// <summary>
    /// Starts, once per process, the start-up work the hub's creation leans on, on a worker thread:
    /// the shared sounds, the equipment catalogue, the local time zone and a first run of the level
    /// map's reader. The game starts it before its window opens, so the hub, made on the main thread
    /// a moment later, finds them ready; what is not done when the hub needs it is waited for (the
    /// catalogue and the time zone are made once, by whichever thread asks first). Returns at once.
    /// </summary>
    public static Task Prepare() => preparation.Value;

    /// <summary>
    /// Shared effect <paramref name="index"/>: the hub's own clip when it has one, else the
    /// synthesised one (so a bare match scene without a hub still sounds). Out of range gives null.
    /// </summary>
    public static AudioClip? GetSharedClip(int index)
    {
        var hub = instance;
        if (hub != null && !hub.IsDestroyed)
        {
            var own = hub.audioFxClips;
            if (index >= 0 && index < own.Length && own[index] != null) return own[index];
        }
        var clips = SharedClips;
        return index >= 0 && index < clips.Length ? clips[index] : null;
    }

    /// <summary>The templates of every model, built on first use and shared by all hosts.</summary>
    public static MatchTemplates Templates => LazyInitializer.EnsureInitialized(ref sharedTemplates, () => new MatchTemplates());

    /// <summary>One spawn template per outfit model of the catalogue, in catalogue order (each outfit is a whole fighter).</summary>
    public IReadOnlyList<Template> stickStorage => Templates.AllOutfits;

    /// <summary>One spawn template per weapon model, in catalogue order.</summary>
    public IReadOnlyList<Template> weaponStorage => Templates.AllWeapons;

    /// <summary>One spawn template per charm model, in catalogue order.</summary>
    public IReadOnlyList<Template> jewelStorage => Templates.AllCharms;

    public Template? GetStickmanPrefab(int id, bool blue) => Templates.Outfit(id);
    public Template? GetBowPrefab(int id) => Templates.Weapon(id);
    public Template? GetJewelPrefab(int id) => Templates.Charm(id);
}
