using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Game.Testing;
using Korvath.Game.Tests.Services;
using Korvath.Platform;

namespace Korvath.Game.Tests.Campaign;

/// <summary>
/// The campaign scene on a headless host with the simulated services over a throwaway profile,
/// played through the pointer: buttons are clicked at their place on the screen and throws are
/// slingshot drags. Its small level map:
/// <list type="bullet">
/// <item>world 0 level 0: one enemy at a time, kill 2; missions kill 2 (100 gold), headshot 1
/// (50 gold), at most 30 throws (2 diamonds);</item>
/// <item>world 0 level 1: a boss level, kill 2, the boss in kit 5-5-1;</item>
/// <item>world 1 level 0: a deadly enemy (difficulty 200 to 300), kill 1, 200 gold;</item>
/// <item>world 1 level 1: the last level, kill 1.</item>
/// </list>
/// The player's kit is strong (one hit kills a first-world enemy) unless asked otherwise. Scene
/// changes are recorded, not made.
/// </summary>
public sealed class CampaignRig : IDisposable
{
    public const string Map = """
        [
          {"id": 0, "ten": "Test Meadows", "gia": 0, "levels": [
            {"do_kho": "0-1", "bat_dau": 1, "boss": "0-0-0-0", "nhiem_vu": [
              {"noi_dung": "0-2", "phan_thuong": "0-100"}, {"noi_dung": "1-1", "phan_thuong": "0-50"}, {"noi_dung": "2-30", "phan_thuong": "1-2"}]},
            {"do_kho": "0-1", "bat_dau": 1, "boss": "1-5-5-1", "nhiem_vu": [{"noi_dung": "0-2", "phan_thuong": "0-150"}]}
          ]},
          {"id": 1, "ten": "Test Peaks", "gia": 0, "levels": [
            {"do_kho": "200-300", "bat_dau": 1, "boss": "0-0-0-0", "nhiem_vu": [{"noi_dung": "0-1", "phan_thuong": "0-200"}]},
            {"do_kho": "0-1", "bat_dau": 1, "boss": "0-0-0-0", "nhiem_vu": [{"noi_dung": "0-1", "phan_thuong": "0-120"}]}
          ]}
        ]
        """;

    private readonly TestProfile profile;
    private readonly ServiceRig services;

    public CampaignRig(int world = 0, int level = 0, bool strong = true, Action<PlatformSettings>? settings = null, int seed = 5)
    {
        Log.Console = false;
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
        Hub.LevelMap = Map;
        Hub.LoadGameData();
        PlayerData.LastPlayedCampaign = GameUtils.GetCampaignID(world, level);
        if (strong)
        {
            InventorySystem.ModifyItem(PlayerData.UsingOutfitUniqueID, 60);
            InventorySystem.ModifyItem(PlayerData.UsingBowUniqueID, 80);
        }
        Host.Scenes.Register(GameScene.Campaign.Name(), s => Mode = CampaignScene.Build(s));
        Host.Scenes.Load(GameScene.Campaign.Name());
        Host.RunFrames(2);
        if (services.Settings.AdFillRate > 0) Host.RunUntil(() => AdsBridge.instance is { } a && a.adsManager.isAvailableVideo(), maxSeconds: 10f);
        else Host.RunSeconds(1f);
    }

    public GameHost Host => services.Host;
    public ServiceRig Services => services;
    public GameData Hub { get; }
    public CampaignMode Mode { get; private set; } = null!;
    public RecordingLoader Loads { get; } = new();
    public CampaignIngameUI Hud => Mode.ingame!;
    public CampaignPostGameUI Post => Mode.postgame!;
    public ShopUI Shop => ShopUI.instance!;
    public Stickman? Player => Mode.Player;

    public sealed class RecordingLoader : ISceneLoader
    {
        public readonly List<string> Loaded = new();
        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    /// <summary>Presses and releases the pointer on the middle of a button, as a finger would.</summary>
    public void Click(UIButton button)
    {
        Assert.True(button.IsLive, $"button {button.Name} is not on screen");
        var widget = button.Target ?? button.GetComponent<Widget>()!;
        var canvas = widget.Canvas!;
        var p = canvas.CanvasToScreen(widget.CanvasRect.Center);
        Host.Input.PushDown(p);
        Host.Tick(1f / 60f);
        Host.Input.PushUp(p);
        Host.Tick(1f / 60f);
    }

    public void Play() => Click(Mode.pregame!.playButton);

    public IEnumerable<Stickman> LivingEnemies => Mode.sticks.Where(s => !s.IsDestroyed && s.IsAlive && s.teamID != 0).ToList();

    /// <summary>Throws at an enemy's head until it falls (or the tries run out); false when it still stands.</summary>
    public bool Kill(Stickman enemy, int tries = 12)
    {
        for (int i = 0; i < tries && enemy.IsAlive; i++)
        {
            var head = enemy.parts[(int)Bone.Head].Transform.Position + new Vector3(0, 0.6f, 0);
            PointerThrows.ThrowAt(Host, Host.MainCamera!, Mode.controller, head);
            Host.RunUntil(() => !enemy.IsAlive, maxSeconds: 1.6f);
        }
        return !enemy.IsAlive;
    }

    /// <summary>Kills the enemies as they come until <paramref name="count"/> have fallen to the player.</summary>
    public void KillEnemies(int count)
    {
        for (int guard = 0; guard < 40 && (Player?.kills ?? 0) < count; guard++)
        {
            var next = LivingEnemies.FirstOrDefault();
            if (next == null)
            {
                Host.RunSeconds(0.25f);
                continue;
            }
            Kill(next);
        }
        Assert.Equal(count, Player!.kills);
    }

    /// <summary>Runs until the post-game state (the end sequence takes 6 s of real time).</summary>
    public void UntilPostGame()
    {
        Assert.True(services.RunUntilPastAds(() => Mode.GameState == Gameplay_State.PostGame), $"still {Mode.GameState}");
    }

    /// <summary>Plays the level through to the post-game screen by killing <paramref name="kills"/> enemies.</summary>
    public void Win(int kills)
    {
        Play();
        KillEnemies(kills);
        UntilPostGame();
    }

    /// <summary>Closes the shop's dialogs over the post-game screen (the victory spin, a chest) with Esc, once each lets it.</summary>
    public void CloseShopDialogs()
    {
        for (int i = 0; i < 60 && Shop.Canvas.Dialogs.Count > 0; i++)
        {
            Host.RunSeconds(0.5f);
            Host.Input.PushKey(Engine.Input.Key.Escape);
            Host.RunFrames(2);
        }
        Assert.Equal(0, Shop.Canvas.Dialogs.Count);
    }

    /// <summary>Waits for the enemy to kill the player (the deadly world-1 level).</summary>
    public void UntilPlayerFalls() => Assert.True(Host.RunUntil(() => Player is { IsAlive: false }, maxSeconds: 60f), "the player still stands");

    /// <summary>The last enemy falls to a burn of the player's (a kill credited to the player, even while the player lies dead).</summary>
    public void BurnDown(Stickman enemy)
    {
        enemy.TakeDamageFromOtherResources(enemy.PlayerMaxHealth * 10f, Mode.controller.archer, 1);
        Host.RunFrames(2);
        Assert.False(enemy.IsAlive);
    }

    /// <summary>Lets a rewarded video run to its end and closes it.</summary>
    public void WatchVideoToTheEnd()
    {
        Assert.NotNull(services.Ads.Current);
        Host.RunSeconds((float)services.Settings.RewardedSeconds + 0.1f);
        Assert.True(services.Ads.CloseCurrent());
        Host.RunFrames(3);
    }

    public void Dispose()
    {
        SceneLoading.Override = null;
        services.Dispose();
        profile.Dispose();
    }
}
