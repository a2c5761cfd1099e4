/*
 * Builds and plays the screen that shows what a forging consumed and produced. Build makes the
 * whole panel once, with its tweens disabled at their start values, and leaves it inactive.
 * ShowPanel then fills the slots and texts and rewinds the tweens; the Reveal routine starts from
 * there if the component is live, otherwise from OnEnable when the panel is activated. Reveal runs
 * the tweens in order by timed waits, and both the button and Back lead to Continue, which closes
 * the dialog and hands over to the controller. The slot, scale and flight arrays share one index,
 * so they must stay the same length.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Armory;

/// <summary>
/// The forge's result: the three consumed items pop in one after another, 0.08 s apart, fly
/// together into the anvil's light 0.3 s after the last and vanish (<see cref="HideOldItems"/>);
/// then the result grows out of the light, the title says whether the higher rarity came, and
/// Continue returns to an empty forge. All on unscaled time.
/// </summary>
public sealed class CraftCongratsUI : Component
{
    public const float InputInterval = 0.08f;
    public const float FlyDelay = 0.3f;

    public ArmorySlot[] inputSlots = [];
    public ArmorySlot outputSlot = null!;
    public TweenScale title = null!;
    public TweenScale continueButton = null!;
    public ArmoryUI controller = null!;
    public UIDialog dialog = null!;

    private UILabel titleText = null!;
    private UILabel subtitle = null!;
    private GameObject light = null!;
    private TweenScale lightScale = null!;
    private TweenScale outputScale = null!;
    private readonly TweenScale[] inputScale = new TweenScale[3];
    private readonly TweenPosition[] inputFly = new TweenPosition[3];
    private static readonly Vector2[] InputPlaces = [new(-330, 200), new(0, 260), new(330, 200)];
    private static readonly Vector2 ResultPlace = new(0, -30);

    /// <summary>True once Continue is offered.</summary>
    public bool ContinueOffered => continueButton.Transform.LocalScale.X > 0.5f;

    public static CraftCongratsUI Build(Transform parent, ArmoryUI controller)
    {
        var host = parent.GameObject.Host;
        var go = new GameObject(host, "ForgeResult", parent);
        var dialog = go.AddComponent<UIDialog>();
        dialog.BackgroundSprite = "fx-reveal-bg";
        dialog.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        dialog.CloseOnBack = false;
        // Created before it is attached so that the Back, flight and button handlers below can
        // capture it.
        var ui = new CraftCongratsUI { controller = controller, dialog = dialog };
        // Until the Continue button has grown past half size, Back does nothing here, so the
        // reveal can't be skipped.
        dialog.OnBack = () => { if (ui.ContinueOffered) ui.Continue(); };
        var t = go.Transform;

        ui.light = ScreenKit.Sprite(t, "fx-light-burst", ResultPlace, new Vector2(760, 760), -1).GameObject;
        var spin = ui.light.AddComponent<TweenRotation>();
        spin.From = 0;
        // A full turn ends at the angle where it began, so the loop shows no jump; 360 degrees in
        // 14 s is about 26 degrees a second.
        spin.To = -360;
        spin.Duration = 14f;
        spin.Style = TweenStyle.Loop;
        spin.IgnoreTimeScale = true;
        ui.lightScale = Pop(ui.light, 0.1f, 0.45f);

        ui.inputSlots = new ArmorySlot[3];
        for (int i = 0; i < 3; i++)
        {
            var s = ArmorySlot.Build(t, "Consumed" + i, InputPlaces[i], false, _ => { });
            s.Size = new Vector2(190, 190);
            s.Depth = 2;
            // These slots are for display: the click handler is empty and a press scale of 1 keeps
            // their size when pressed.
            s.GetComponent<UIButton>()!.PressScale = 1f;
            ui.inputSlots[i] = s;
            ui.inputScale[i] = Pop(s.GameObject, 0f, 0.25f);
            var fly = s.GameObject.AddComponent<TweenPosition>();
            fly.From = new Vector3(InputPlaces[i], 0);
            fly.To = new Vector3(ResultPlace, 0);
            fly.Duration = 0.35f;
            fly.Ease = Ease.EaseIn;
            fly.IgnoreTimeScale = true;
            fly.Enabled = false;
            // A for loop has one variable shared by all its lambdas; without this copy each
            // handler would see 3 and index past the arrays.
            int index = i;
            fly.Finished += _ => ui.HideOld(index);
            ui.inputFly[i] = fly;
        }
        ui.outputSlot = ArmorySlot.Build(t, "Result", ResultPlace, false, _ => { });
        ui.outputSlot.Size = new Vector2(280, 280);
        ui.outputSlot.Depth = 3;
        ui.outputSlot.GetComponent<UIButton>()!.PressScale = 1f;
        ui.outputScale = Pop(ui.outputSlot.GameObject, 0f, 0.45f);

        var titleLabel = ScreenKit.Label(t, "", new Vector2(0, 350), new Vector2(1300, 110), 88, ScreenKit.TextLight, bold: true, depth: 4);
        titleLabel.Effect = LabelEffect.Outline;
        titleLabel.EffectDistance = 4f;
        titleLabel.EffectColor = new Color(0, 0, 0, 0.55f);
        ui.titleText = titleLabel;
        ui.title = Pop(titleLabel.GameObject, 0f, 0.35f);
        ui.subtitle = ScreenKit.Label(t, "", new Vector2(0, -230), new Vector2(1200, 70), 50, ScreenKit.TextLight, bold: true, depth: 4);
        ui.subtitle.Effect = LabelEffect.Shadow;
        ui.subtitle.EffectDistance = 3f;

        var button = ScreenKit.Button(t, "button-green", "Continue", new Vector2(0, -400), new Vector2(440, 124), ui.Continue, 58);
        button.GameObject.Name = "Continue";
        ui.continueButton = Pop(button.GameObject, 0f, 0.35f);
        // Attached only after the fields are filled, since OnEnable and Reveal use them.
        go.AddComponent(ui);
        go.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Adds a disabled scale tween and rewinds it, so the object waits at its starting scale until
    /// Restart. BackOut overshoots full size slightly before settling at 1.
    /// </summary>
    private static TweenScale Pop(GameObject go, float from, float seconds)
    {
        var s = go.AddComponent<TweenScale>();
        s.From = new Vector3(from, from, 1);
        s.To = Vector3.One;
        s.Duration = seconds;
        s.Ease = Ease.BackOut;
        s.IgnoreTimeScale = true;
        s.Enabled = false;
        s.ResetToBeginning();
        return s;
    }

    /// <summary>Shows the consumed <paramref name="items"/> and <paramref name="resultItem"/>, then plays the reveal.</summary>
    public void ShowPanel(IReadOnlyList<InventoryItem> items, InventoryItem resultItem, ArmoryUI controller, bool success = true)
    {
        this.controller = controller;
        // Ends a reveal still running from an earlier call, which would otherwise go on driving
        // the tweens rewound below.
        StopAllRoutines();
        for (int i = 0; i < inputSlots.Length; i++)
        {
            var s = inputSlots[i];
            // Slots beyond the item count are switched off, and Reveal skips them; items beyond
            // the third are not shown.
            s.GameObject.SetActive(i < items.Count);
            if (i >= items.Count) continue;
            s.SetItem(items[i], null);
            // A previous reveal leaves the slot at the result's place, so its flight is stopped
            // and rewound as well as its scale.
            inputFly[i].Enabled = false;
            inputFly[i].ResetToBeginning();
            inputScale[i].Enabled = false;
            inputScale[i].ResetToBeginning();
        }
        // Must precede the rank and name lines below, which read the equipment data back from this
        // slot; without such data they fall back to rank 0 and an empty name.
        outputSlot.SetItem(resultItem, null);
        outputScale.Enabled = false;
        outputScale.ResetToBeginning();
        int rank = outputSlot.equimentData?.Rank ?? 0;
        titleText.Text = success ? "Forged!" : "Forged";
        titleText.Color = success ? Color.FromBytes(255, 214, 90) : Color.FromBytes(200, 210, 230);
        subtitle.Text = (outputSlot.equimentData?.EquipmentName ?? "") + (success ? "" : "  (the forge held back a star)");
        // Moves the rank colour 35% of the way to white: a channel at 0 becomes 0.35, one at 1
        // stays 1.
        subtitle.Color = Color.Lerp(EquipmentRank.RankColor(rank), Color.White, 0.35f);
        // The subtitle has no tween, so it is hidden by alpha until Reveal shows it with the
        // title.
        subtitle.Alpha = 0f;
        title.Enabled = false;
        title.ResetToBeginning();
        continueButton.Enabled = false;
        continueButton.ResetToBeginning();
        light.SetActive(false);
        if (IsLive) StartRoutine(Reveal());
    }

    protected override void OnEnable()
    {
        // Without an item in the first slot there is nothing to reveal, as when Build attaches the
        // component; once Continue is offered, enabling again doesn't replay the sequence.
        if (!ContinueOffered && inputSlots.Length > 0 && inputSlots[0].item != null) StartRoutine(Reveal());
    }

    /// <summary>
    /// With three items, flights start at 0.24 + 0.3 = 0.54 s, the light and result at about 0.89
    /// s, the title at 1.14 s and Continue at 1.74 s, plus one frame.
    /// </summary>
    private IEnumerator<object?> Reveal()
    {
        for (int i = 0; i < inputSlots.Length; i++)
        {
            // A skipped slot costs no wait either, so two items take 0.16 s here instead of 0.24
            // s.
            if (!inputSlots[i].GameObject.ActiveSelf) continue;
            inputScale[i].Restart();
            yield return Wait.RealSeconds(InputInterval);
        }
        yield return Wait.RealSeconds(FlyDelay);
        for (int i = 0; i < inputSlots.Length; i++)
            if (inputSlots[i].GameObject.ActiveSelf) inputFly[i].Restart();
        yield return Wait.Frame;
        // Equals the flight duration set in Build; change both together, or the items vanish
        // before landing or the light comes late.
        yield return Wait.RealSeconds(0.35f);
        HideOldItems();
        light.SetActive(true);
        lightScale.Restart();
        outputScale.Restart();
        yield return Wait.RealSeconds(0.25f);
        title.Restart();
        subtitle.Alpha = 1f;
        yield return Wait.RealSeconds(0.6f);
        continueButton.Restart();
    }

    /// <summary>
    /// Runs from the flight's Finished event and again from HideOldItems; repeating it changes
    /// nothing, so their order doesn't matter.
    /// </summary>
    private void HideOld(int i)
    {
        inputFly[i].Enabled = false;
        inputSlots[i].GameObject.SetActive(false);
    }

    /// <summary>Stops the consumed items' flight and hides them.</summary>
    public void HideOldItems()
    {
        for (int i = 0; i < inputSlots.Length; i++) HideOld(i);
    }

    /// <summary>Back to an empty forge with the list made anew.</summary>
    public void Continue()
    {
        StopAllRoutines();
        dialog.Close();
        // Uses the controller given to the latest ShowPanel call, which replaces the one from
        // Build.
        controller.ShowCraft();
        controller.ShowInventory();
    }
}
