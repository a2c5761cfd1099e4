using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The chest opening screen: the chest of the opened grade drops in and shakes, its lid flies open
/// in a burst of light, the reward tiles fly out of the light one after another into a row, and a
/// Continue button grows in. Continue grants the rewards (<see cref="Continue"/>); nothing is
/// granted before. The same screen shows rewards kept from an earlier session, in a gift box
/// (chest id outside 0..2), under <see cref="Title"/>. A set of more rewards than a chest holds
/// (holiday boxes opened twice hold up to twenty) is shown summed up: one tile per currency with
/// its total and one per item model with its count, so every reward granted is on screen.
/// <para>The rewards shown are the ones recorded as owed (<see cref="pending"/>): Continue grants
/// exactly that record, once. Esc does not skip the screen: the player collects with Continue.</para>
/// </summary>
public sealed class CongratsPanelUI : Component
{
    /// <summary>The most rewards a chest holds: up to this many, tile i shows reward i.</summary>
    public const int MaxRewards = 5;

    /// <summary>Tiles of the screen: room for a summed-up set (three currencies and a few item models).</summary>
    public const int MaxTiles = 7;

    /// <summary>Distance between two tiles' centres, and the narrower one and the tile scale of a summed-up set of more than <see cref="MaxRewards"/> tiles.</summary>
    public const float Cell = ChestRewardItem.TileWidth + 24, TightCell = 224f, TightScale = 0.88f;

    /// <summary>Seconds between two tiles flying out.</summary>
    public const float TileInterval = 0.12f;

    /// <summary>Seconds between the last tile and the Continue button.</summary>
    public const float ContinueDelay = 1f;

    /// <summary>The animated chests by grade (0 common, 1 rare, 2 epic) and a gift box last.</summary>
    public ChestAnimate[] chest = [];
    public ChestRewardItem[] items = [];
    public UIGrid gridItem = null!;
    public GameObject anhsang = null!;
    public TweenScale continueButton = null!;
    public ChestReward[] rewards = [];
    public Routine? b;

    /// <summary>The owed record these rewards belong to; Continue grants it.</summary>
    public PendingGrant? pending;

    public UIDialog dialog = null!;
    public UILabel Title = null!;
    private TweenScale lightScale = null!;
    private Routine? tiles;

    /// <summary>Raised after Continue granted the rewards (the menu refreshes its armory alert).</summary>
    public event Action? Granted;

    /// <summary>The chest shown, or null.</summary>
    public ChestAnimate? Shown { get; private set; }

    /// <summary>True once the Continue button has been offered.</summary>
    public bool ContinueOffered => continueButton.GameObject.ActiveSelf && continueButton.Transform.LocalScale.X > 0.01f;

    public static CongratsPanelUI Build(Transform parent)
    {
        var host = parent.GameObject.Host;
        var panel = new CongratsPanelUI();
        var go = new GameObject(host, "ChestPanel", parent);
        var dialog = go.AddComponent<UIDialog>();
        dialog.BackgroundSprite = "fx-reveal-bg";
        dialog.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        dialog.CloseOnBack = false;
        // Back collects, once Continue is offered; before that it waits with the player.
        dialog.OnBack = panel.Continue;
        panel.dialog = dialog;
        var t = go.Transform;

        panel.Title = ScreenKit.Label(t, "", new Vector2(0, 345), new Vector2(1400, 110), 88, ScreenKit.TextLight, bold: true, depth: 5);
        panel.Title.Effect = LabelEffect.Outline;
        panel.Title.EffectDistance = 4f;
        panel.Title.EffectColor = new Color(0, 0, 0, 0.55f);

        var spot = new GameObject(host, "ChestSpot", t);
        spot.Transform.LocalPosition = new Vector3(0, 95, 0);
        panel.anhsang = new GameObject(host, "Light", t);
        panel.anhsang.Transform.LocalPosition = spot.Transform.LocalPosition;
        var light = panel.anhsang.AddComponent<UISprite>();
        light.SpriteName = "fx-light-burst";
        light.Size = new Vector2(900, 900);
        light.Depth = -1;
        var spin = panel.anhsang.AddComponent<TweenRotation>();
        spin.From = 0;
        spin.To = -360;
        spin.Duration = 14f;
        spin.Style = TweenStyle.Loop;
        spin.IgnoreTimeScale = true;
        panel.lightScale = panel.anhsang.AddComponent<TweenScale>();
        panel.lightScale.From = new Vector3(0.2f, 0.2f, 1);
        panel.lightScale.To = Vector3.One;
        panel.lightScale.Duration = 0.45f;
        panel.lightScale.Ease = Ease.BackOut;
        panel.lightScale.IgnoreTimeScale = true;
        panel.lightScale.Enabled = false;

        string[] closed = ["chest-0", "chest-1", "chest-2", "fx-giftbox"];
        string[] open = ["chest-0-open", "chest-1-open", "chest-2-open", "fx-giftbox-open"];
        panel.chest = new ChestAnimate[closed.Length];
        for (int i = 0; i < closed.Length; i++)
        {
            var holder = new GameObject(host, "Chest" + i, spot.Transform);
            var anim = holder.AddComponent<ChestAnimate>();
            anim.controller = panel;
            anim.closeg = ScreenKit.Sprite(holder.Transform, closed[i], Vector2.Zero, new Vector2(380, 320), 2).GameObject;
            anim.openg = ScreenKit.Sprite(holder.Transform, open[i], new Vector2(0, 30), new Vector2(380, 380), 2).GameObject;
            panel.chest[i] = anim;
            holder.SetActive(false);
        }

        var grid = new GameObject(host, "Rewards", t);
        grid.Transform.LocalPosition = new Vector3(0, -220, 0);
        panel.gridItem = grid.AddComponent<UIGrid>();
        panel.gridItem.CellWidth = Cell;
        panel.gridItem.Pivot = new Vector2(0.5f, 0.5f);
        panel.items = new ChestRewardItem[MaxTiles];
        for (int i = 0; i < MaxTiles; i++)
        {
            panel.items[i] = ChestRewardItem.Build(grid.Transform, "Reward" + i);
            panel.items[i].Depth = 3;
        }

        var button = ScreenKit.Button(t, "button-green", "Continue", new Vector2(0, -440), new Vector2(440, 124), panel.Continue, 58);
        button.GameObject.Name = "Continue";
        panel.continueButton = button.GameObject.AddComponent<TweenScale>();
        panel.continueButton.From = new Vector3(0, 0, 1);
        panel.continueButton.To = Vector3.One;
        panel.continueButton.Duration = 0.35f;
        panel.continueButton.Ease = Ease.BackOut;
        panel.continueButton.IgnoreTimeScale = true;
        panel.continueButton.Enabled = false;
        panel.continueButton.ResetToBeginning();
        go.AddComponent(panel);
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Prepares the screen for <paramref name="rewards"/> from a chest of grade <paramref name="chestID"/>
    /// (a gift box for any other id) and starts the opening: the chest plays "open", 0.5 s later
    /// "loop", and its lid opens.
    /// </summary>
    public void SetShow(ChestReward[] rewards, int chestID)
    {
        continueButton.Enabled = false;
        continueButton.ResetToBeginning();
        continueButton.GameObject.SetActive(true);
        this.rewards = rewards;
        var shownTiles = TilesFor(rewards);
        if (shownTiles.Count > items.Length) Log.Error($"{shownTiles.Count} kinds of reward cannot all be shown on {items.Length} tiles");
        bool tight = shownTiles.Count > MaxRewards;
        for (int i = 0; i < items.Length; i++)
        {
            bool shown = i < shownTiles.Count;
            items[i].GameObject.SetActive(shown);
            if (!shown) continue;
            items[i].SetItem(shownTiles[i].Reward, shownTiles[i].Count);
            items[i].tscl.To = tight ? new Vector3(TightScale, TightScale, 1) : Vector3.One;
            items[i].Transform.LocalScale = items[i].tscl.To;
        }
        gridItem.CellWidth = tight ? TightCell : Cell;
        gridItem.Reposition();
        anhsang.SetActive(false);
        int index = chestID is >= 0 and <= 2 ? chestID : chest.Length - 1;
        Title.Text = ChestTables.Name(chestID) is { Length: > 0 } name ? name + " Chest" : "Your Rewards";
        Title.Color = chestID switch
        {
            1 => Color.FromBytes(120, 190, 255),
            2 => Color.FromBytes(220, 150, 255),
            _ => Color.FromBytes(255, 214, 90),
        };
        for (int i = 0; i < chest.Length; i++) chest[i].GameObject.SetActive(i == index);
        Shown = chest[index];
        Shown.ResetChest();
        if (b != null) StopRoutine(b);
        if (tiles != null) StopRoutine(tiles);
        b = IsLive ? StartRoutine(Opening(Shown)) : null;
    }

    /// <summary>
    /// What the tiles show for <paramref name="rewards"/>: up to <see cref="MaxRewards"/>, one tile
    /// per reward in order; more, summed up: gold, diamonds and mana potions each one tile with their
    /// total, and each item model one tile with how many of it, in the order they first appear.
    /// </summary>
    public static List<(ChestReward Reward, int Count)> TilesFor(IReadOnlyList<ChestReward> rewards)
    {
        var tiles = new List<(ChestReward Reward, int Count)>(Math.Min(rewards.Count, MaxTiles));
        if (rewards.Count <= MaxRewards)
        {
            foreach (var r in rewards) tiles.Add((r, 1));
            return tiles;
        }
        foreach (var r in rewards)
        {
            int at = tiles.FindIndex(t => t.Reward.type == r.type && (!r.IsEquipment || t.Reward.id == r.id));
            if (at < 0) tiles.Add((r.IsEquipment ? r : new ChestReward(r.Kind, 0, r.amount), 1));
            else if (r.IsEquipment) tiles[at] = (tiles[at].Reward, tiles[at].Count + 1);
            else tiles[at] = (new ChestReward(r.Kind, 0, tiles[at].Reward.amount + r.amount), 1);
        }
        return tiles;
    }

    protected override void OnEnable()
    {
        // A panel prepared while hidden starts its opening when it shows.
        if (Shown != null && b is not { IsRunning: true } && !Shown.IsOpen) b = StartRoutine(Opening(Shown));
    }

    private IEnumerator<object?> Opening(ChestAnimate target)
    {
        target.Play(ChestAnimate.OpenAnimation);
        yield return Wait.RealSeconds(ChestAnimate.OpenSeconds);
        target.Play(ChestAnimate.LoopAnimation);
        target.OpenIt();
    }

    /// <summary>The lid is open: the light bursts and the tiles fly out of it, then Continue is offered.</summary>
    public void OpenChest()
    {
        anhsang.SetActive(true);
        lightScale.Restart();
        if (tiles != null) StopRoutine(tiles);
        tiles = StartRoutine(FlyOut());
    }

    private IEnumerator<object?> FlyOut()
    {
        var from = anhsang.Transform.LocalPosition - gridItem.Transform.LocalPosition;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].GameObject.ActiveSelf) continue;
            items[i].Run(from);
            yield return Wait.RealSeconds(TileInterval);
        }
        yield return Wait.RealSeconds(ContinueDelay);
        continueButton.PlayForward();
    }

    /// <summary>Grants the rewards shown (once) and closes the screen.</summary>
    public void Continue()
    {
        if (!ContinueOffered) return;
        var owed = pending;
        pending = null;
        if (owed != null && PendingRewards.Grant(owed)) Granted?.Invoke();
        dialog.Close();
    }
}
