using Korvath.Engine.Core;
using Korvath.Engine.UI;

namespace Korvath.Game.Menus;

/// <summary>
/// What a menu screen's builder is handed: the host, the menu canvas (its dialog layer takes the
/// menu's dialogs), the object the full-screen panels go under, the panel controller and the main
/// menu. A builder makes its panel under <see cref="PanelRoot"/> and the scene puts it in its slot
/// with <see cref="SetPanel"/>.
/// </summary>
public sealed class MenuContext
{
    public MenuContext(GameHost host, UICanvas canvas, Transform panelRoot, PanelsController panels, OutMenuUI menu)
    {
        Host = host;
        Canvas = canvas;
        PanelRoot = panelRoot;
        Panels = panels;
        Menu = menu;
    }

    public GameHost Host { get; }
    public UICanvas Canvas { get; }
    public Transform PanelRoot { get; }
    public PanelsController Panels { get; }
    public OutMenuUI Menu { get; }

    /// <summary>Puts <paramref name="panel"/> in slot <paramref name="index"/> of the panel table (hidden until shown).</summary>
    public void SetPanel(int index, GameObject panel)
    {
        var list = Panels.panels;
        while (list.Count <= index) list.Add(null);
        list[index] = panel;
        panel.SetActive(false);
    }
}
