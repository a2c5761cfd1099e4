using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;
using Korvath.Game.Tests.Services;
using Korvath.Platform;

namespace Korvath.Game.Tests.Survival;

/// <summary>
/// The survival scene on a headless host with the simulated services over a throwaway profile at
/// a chosen survival level (or today's free try). Buttons are clicked through the pointer where
/// they are drawn; enemies are felled by hits on the head or the chest (the scoring rules, not
/// the aim, are under test here). Scene changes are recorded, not made.
/// </summary>
public sealed class SurvivalRig : IDisposable
{
    private readonly TestProfile profile;
    private readonly Log.CaptureScope logged;
    private readonly ServiceRig services;

    public SurvivalRig(int level = 0, bool freeTry = false, Action<PlatformSettings>? settings = null, int seed = 5)
    {
        Log.Console = false;
        logged = Log.Capture();
        profile = new TestProfile();
        services = new ServiceRig(s =>
        {
            s.AdLoadLatencySeconds = 0.2;
            s.RewardedSeconds = 3;
            s.InterstitialSeconds = 1;
            settings?.Invoke(s);
        });
        ServiceProfile.Current = new ProfileServiceProfile();
        Host.Random.Reseed(seed);
        Host.Screen.SetSize(1280, 720);
        SceneLoading.Override = Loads;
        Hub = new GameObject(Host, "GameData").AddComponent<GameData>();
        PlayerData.LevelSurvival = level;
        Hub.IsFreeTrial = freeTry;
        Host.Scenes.Register(GameScene.Survival.Name(), s => Mode = SurvivalScene.Build(s));
        Host.Scenes.Load(GameScene.Survival.Name());
        Host.RunFrames(2);
        if (services.Settings.AdFillRate > 0) Host.RunUntil(() => AdsBridge.instance is { } a && a.adsManager.isAvailableVideo(), maxSeconds: 10f);
        else Host.RunSeconds(1f);
    }

    public GameHost Host => services.Host;
    public ServiceRig Services => services;
    public GameData Hub { get; }
    public SurvivalMode Mode { get; private set; } = null!;
    public RecordingLoader Loads { get; } = new();
    public SurvivalIngameUI Hud => Mode.ingame!;
    public SurvivalPostGameUI Post => Mode.postgame!;
    public Stickman? Player => Mode.Player;

    public sealed class RecordingLoader : ISceneLoader
    {
        public readonly List<string> Loaded = new();
        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    public void Click(UIButton button)
    {
        Assert.True(button.IsLive, $"button {button.Name} is not on screen");
        var widget = button.Target ?? button.GetComponent<Widget>()!;
        var p = widget.Canvas!.CanvasToScreen(widget.CanvasRect.Center);
        Host.Input.PushDown(p);
        Host.Tick(1f / 60f);
        Host.Input.PushUp(p);
        Host.Tick(1f / 60f);
    }

    public void Click(GameObject button) => Click(button.GetComponent<UIButton>()!);

    public void Play() => Click(Mode.pregame!.playButton);

    public List<Stickman> LivingEnemies => Mode.sticks.Where(s => !s.IsDestroyed && s.IsAlive && s.teamID != 0).ToList();

    /// <summary>The player's hit fells <paramref name="enemy"/>: on the head for a headshot, else on the chest.</summary>
    public void Fell(Stickman enemy, bool headshot = false)
    {
        var part = enemy.parts.First(p => p.head == headshot);
        part.TakeDamage(enemy.PlayerMaxHealth * 50f, Vector3.UnitX, Player!, false);
        Host.RunFrames(1);
        Assert.False(enemy.IsAlive);
    }

    /// <summary>Fells the enemies as they come until the boss has been spawned.</summary>
    public Stickman UntilBoss(bool headshots = false)
    {
        for (int guard = 0; guard < 80 && !Mode.bossSpawned; guard++)
        {
            var next = LivingEnemies.FirstOrDefault();
            if (next == null) Host.RunSeconds(0.3f);
            else Fell(next, headshots);
        }
        Assert.True(Mode.bossSpawned);
        Host.RunSeconds(0.6f);
        return LivingEnemies.Single(s => s.brain!.boss);
    }

    /// <summary>A won match: the enemies, then the boss, then the end sequence.</summary>
    public void Win(bool headshots = false)
    {
        Fell(UntilBoss(headshots), headshots);
        UntilPostGame();
        Assert.True(Mode.IsGameWin);
    }

    public void UntilPostGame()
    {
        Assert.True(services.RunUntilPastAds(() => Mode.GameState == Gameplay_State.PostGame), $"still {Mode.GameState}");
    }

    /// <summary>The player falls to an enemy's hit.</summary>
    public void PlayerFalls()
    {
        var p = Player!;
        p.TakeDamageFromOtherResources(p.PlayerMaxHealth * 50f, LivingEnemies.FirstOrDefault(), 0);
        Host.RunFrames(1);
        Assert.False(p.IsAlive);
    }

    public void WatchVideoToTheEnd()
    {
        Assert.NotNull(services.Ads.Current);
        Host.RunSeconds((float)services.Settings.RewardedSeconds + 0.1f);
        Assert.True(services.Ads.CloseCurrent());
        Host.RunFrames(3);
    }

    /// <summary>Closes whatever full-screen ad is up (the end of a match asks for a paced interstitial).</summary>
    public void CloseAnyAd()
    {
        for (int i = 0; i < 3 && services.Ads.Current != null; i++)
        {
            Host.RunSeconds((float)services.Settings.InterstitialSeconds + 0.1f);
            services.Ads.CloseCurrent();
            Host.RunFrames(2);
        }
    }

    public void Dispose()
    {
        logged.Dispose();
        SceneLoading.Override = null;
        services.Dispose();
        profile.Dispose();
        // A callback that threw is logged and skipped by the engine; here it fails the test.
        Assert.DoesNotContain(logged.Lines, l => l.Contains(" failed: System.", StringComparison.Ordinal));
    }
}
