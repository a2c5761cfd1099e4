using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Services;

/// <summary>
/// The persistent loader every scene change goes through. The first copy registers as
/// <see cref="instance"/> and survives scene loads (a later copy removes its own object); on its
/// first frame it loads the menu, and so it does whenever the loader scene is entered again (a
/// return to the splash), so that path never ends on an empty screen. <see cref="LoadScene"/>
/// shows the full-screen loading panel, loads the scene asynchronously while the bar and
/// percentage follow the progress, shows one tip, and hides the panel when the load is done. Several loads may overlap: each runs its own
/// routine, and the panel stays up until the last of them is done. A scene name nobody
/// registered is logged and ignored (the current screen stays).
/// Every load runs as a routine of this persistent loader, whoever asks for it: a screen that
/// starts <see cref="LoadRoutine"/> itself only waits for it, so the scene change that removes
/// that screen cannot cut the load short and leave the panel up. The panel is hidden when the
/// last load ends, however it ends (done, failed, or stopped with the loader). While the panel is
/// up it takes the back action and does nothing with it: the screen behind is on its way out.
/// </summary>
public sealed class GameLoader : Component, ISceneLoader, IBackCover
{
    public static GameLoader? instance;

    /// <summary>Width in canvas pixels of the bar at 100 % (the loading panel's layout).</summary>
    public const float BarFullWidth = 1585f;

    /// <summary>
    /// The beginner's tip shows while the survival level is at most <see cref="BeginnerTipMaxSurvivalLevel"/>
    /// and the campaign level with this id (the sixth level of the first world) is unlocked.
    /// </summary>
    public const int BeginnerTipCampaignId = 5;
    public const int BeginnerTipMaxSurvivalLevel = 4;

    /// <summary>Tip texts; entry 0 is the beginner's tip and is never drawn at random.</summary>
    public List<string> tipPool = new();

    /// <summary>The full-screen panel object, shown while a load runs.</summary>
    public GameObject? LoadPanel;

    /// <summary>The bar: its width is set in canvas pixels (0 to <see cref="BarFullWidth"/>).</summary>
    public UISprite? sprLoad;

    /// <summary>The percentage.</summary>
    public UILabel? lbLoad;

    public UILabel? lbTip;

    /// <summary>The player's survival level, read when a tip is chosen (the profile's by default).</summary>
    public static Func<int> SurvivalLevel = static () => PlayerData.LevelSurvival;

    /// <summary>Whether a campaign level (by campaign id) is unlocked, read when a tip is chosen (the profile's by default).</summary>
    public static Func<int, bool> IsCampaignUnlocked = static id => PlayerData.IsCampaignUnlocked(GameUtils.GetWordID(id), GameUtils.GetLevelID(id));

    private int loadsRunning;
    private bool startedOnce;
    private Action<Scene>? onSceneLoaded;
    private float shownProgress = -1f;

    /// <summary>The bar's width in canvas pixels for the current load.</summary>
    public int BarWidth { get; private set; }

    public string PercentText { get; private set; } = PercentFor(0f);
    public string TipText { get; private set; } = "";
    public bool IsLoading => loadsRunning > 0;

    bool IBackCover.Covering => IsLoading;

    void IBackCover.Back() { }

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        UIBack.AddCover(Host, this);
        LoadPanel?.SetActive(false);
        onSceneLoaded = OnSceneLoaded;
        Host.Scenes.SceneLoaded += onSceneLoaded;
    }

    protected override void Start()
    {
        if (instance != this) return;
        startedOnce = true;
        LoadScene(GameScene.Menu.Name());
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (startedOnce && GameScene.Loader.Is(scene.Name)) LoadScene(GameScene.Menu.Name());
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null) Host.Scenes.SceneLoaded -= onSceneLoaded;
        if (instance != this) return;
        UIBack.RemoveCover(Host, this);
        instance = null;
    }

    /// <summary>Loads <paramref name="sceneName"/> behind the loading panel.</summary>
    public void LoadScene(string sceneName)
    {
        if (!CanLoad(sceneName)) return;
        StartRoutine(RunLoad(sceneName));
    }

    /// <summary>
    /// Loads <paramref name="sceneName"/> behind the loading panel and ends when the load does: a
    /// screen may run it as its own routine to wait for the change. The load itself belongs to
    /// this loader, so stopping the caller's routine (or removing the caller) does not stop it.
    /// </summary>
    public IEnumerator<object?> LoadRoutine(string sceneName)
    {
        if (!CanLoad(sceneName)) yield break;
        var load = StartRoutine(RunLoad(sceneName));
        while (load.IsRunning) yield return null;
    }

    private bool CanLoad(string sceneName)
    {
        if (Host.Scenes.IsRegistered(sceneName)) return true;
        Log.Error($"Cannot load scene \"{sceneName}\": no scene has that name");
        return false;
    }

    private IEnumerator<object?> RunLoad(string sceneName)
    {
        loadsRunning++;
        try
        {
            LoadPanel?.SetActive(true);
            var load = Host.Scenes.LoadAsync(sceneName);
            TipText = "TIP: " + ChooseTip();
            if (lbTip != null) lbTip.Text = TipText;
            shownProgress = -1f;
            ShowProgress(0f);
            while (!load.IsDone)
            {
                ShowProgress(load.Progress);
                yield return null;
            }
        }
        finally
        {
            loadsRunning--;
            if (loadsRunning == 0 && LoadPanel != null && !LoadPanel.IsDestroyed) LoadPanel.SetActive(false);
        }
    }

    /// <summary>
    /// The tip for this load: the beginner's tip (entry 0) for a player whose survival level is
    /// at most 4 and who has unlocked the sixth level of the first world; otherwise a random
    /// entry from the second onwards. With fewer than two tips the only one (or none) is shown.
    /// </summary>
    public string ChooseTip()
    {
        if (tipPool.Count == 0) return "";
        if (SurvivalLevel() <= BeginnerTipMaxSurvivalLevel && IsCampaignUnlocked(BeginnerTipCampaignId)) return tipPool[0];
        if (tipPool.Count == 1) return tipPool[0];
        return tipPool[Random.Range(1, tipPool.Count)];
    }

    private void ShowProgress(float progress)
    {
        if (progress == shownProgress) return;
        shownProgress = progress;
        BarWidth = BarWidthFor(progress);
        PercentText = PercentFor(progress);
        if (sprLoad != null) sprLoad.Width = BarWidth;
        if (lbLoad != null) lbLoad.Text = PercentText;
    }

    public static int BarWidthFor(float progress) => Mathx.RoundToInt(Mathx.Clamp01(progress) * BarFullWidth);

    /// <summary>"00.00%" style: a progress of 0.9 reads "90.00%".</summary>
    public static string PercentFor(float progress) =>
        (Mathx.Clamp01(progress) * 100f).ToString("00.00", CultureInfo.InvariantCulture) + "%";
}
