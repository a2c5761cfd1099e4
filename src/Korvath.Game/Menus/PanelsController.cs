using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Game.Menus;

/// <summary>
/// The menu's panels, one full-screen panel at a time over the background arena. Panel numbers
/// are fixed: 0 main menu, 1 daily reward calendar, 2 settings, 3 daily missions, 4 armory
/// (loadout or forge), 5 campaign world map. A slot may be empty (no screen built for it): showing
/// it is logged and the main menu stays. Dialogs are not panels: they stack on the menu canvas's
/// dialog layer over whichever panel is shown.
/// <para>Lifecycle: Start (the menu scene's first frame) sets the time scale to 1, shows panel 0
/// and turns the currency bar, energy counter and background arena on. The back action with no
/// dialog open goes to the shown panel's <see cref="IPanelBack"/> (else to panel 0); on panel 0
/// it raises <see cref="BackOnMainMenu"/> (the quit question).</para>
/// </summary>
public sealed class PanelsController : Component
{
    public const int MainMenu = 0;
    public const int DailyReward = 1;
    public const int Settings = 2;
    public const int DailyMissions = 3;
    public const int Armory = 4;
    public const int Campaign = 5;
    public const int PanelCount = 6;

    /// <summary>The panel objects by panel number; null where no screen is built.</summary>
    public List<GameObject?> panels = new();

    /// <summary>The armory screen on panel 4 (loadout and forge views).</summary>
    public IArmoryScreen? armory;

    private UICanvas? canvas;

    /// <summary>Raised by the back action on the main menu with no dialog open.</summary>
    public event Action? BackOnMainMenu;

    /// <summary>Raised after a panel was shown, with its number (−1 for a panel given as an object outside the table).</summary>
    public event Action<int>? PanelShown;

    /// <summary>The number of the panel shown last, or −1 before the first.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>The panel object shown last.</summary>
    public GameObject? CurrentPanel { get; private set; }

    /// <summary>The menu canvas's screen back (what Esc does when no dialog or cover takes it) is <see cref="HandleBack"/>.</summary>
    protected override void OnEnable()
    {
        canvas = GameObject.GetComponentInParent<UICanvas>();
        if (canvas != null) canvas.OnBack = HandleBack;
    }

    protected override void OnDisable()
    {
        if (canvas != null) canvas.OnBack = null;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        ShowPanel(MainMenu);
        MenuShop.ShowCurrency(true);
        ShowEnergy(true);
    }

    /// <summary>
    /// Shows or hides the energy counter and the background arena; showing restarts the arena
    /// from an empty field. The main menu's buttons that leave for a full-screen panel or a match
    /// turn it off, and those panels turn it on again on their way back.
    /// </summary>
    public static void ShowEnergy(bool flag) => MenuShop.ShowEnergy(flag);

    /// <summary>Hides every panel, then shows panel <paramref name="i"/>; an empty or unknown slot keeps what is shown.</summary>
    public void ShowPanel(int i)
    {
        var panel = (uint)i < (uint)panels.Count ? panels[i] : null;
        if (panel == null || panel.IsDestroyed)
        {
            Log.Warning($"Menu panel {i} has no screen; staying on panel {Current}");
            return;
        }
        Switch(panel, i);
    }

    /// <summary>Hides every panel, then shows <paramref name="o"/> (one of the panels, or another full-screen object).</summary>
    public void ShowPanel(GameObject o)
    {
        if (o == null || o.IsDestroyed) return;
        Switch(o, panels.IndexOf(o));
    }

    public void ShowOutMenu() => ShowPanel(MainMenu);

    /// <summary>Opens the armory on its loadout view.</summary>
    public void ShowLoadout() => armory?.ShowLoadOut(false);

    /// <summary>Opens the armory on its forge view.</summary>
    public void ShowCraft() => armory?.ShowCraft();

    private void Switch(GameObject panel, int index)
    {
        foreach (var p in panels)
            if (p != null && p != panel && !p.IsDestroyed) p.SetActive(false);
        if (CurrentPanel != null && CurrentPanel != panel && !CurrentPanel.IsDestroyed) CurrentPanel.SetActive(false);
        Current = index;
        CurrentPanel = panel;
        // Re-showing the shown panel runs its refresh and entrance again, as returning to it does.
        if (panel.ActiveSelf) panel.SetActive(false);
        panel.SetActive(true);
        PanelShown?.Invoke(index);
    }

    /// <summary>The back action with no dialog open: the shown panel's own way back, the main menu, or on it the quit question.</summary>
    public void HandleBack()
    {
        if (Current == MainMenu || CurrentPanel == null)
        {
            BackOnMainMenu?.Invoke();
            return;
        }
        var back = CurrentPanel.GetComponent<IPanelBack>();
        if (back != null) back.Back();
        else ShowOutMenu();
    }
}
