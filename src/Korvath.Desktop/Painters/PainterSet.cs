namespace Korvath.Desktop.Painters;

/// <summary>Registers every painter of the window with the sprite registry; one line per painter file.</summary>
public static class PainterSet
{
    public static void RegisterAll()
    {
        UiPainters.Register();
        WorldPainters.Register();
        ScreenPainters.Register();
        ItemPainters.RegisterAll();
        FighterPainters.Register();
        FeedbackPainters.Register();
        PlatformPainters.Register();
        ShopPainters.Register();
        ArmoryPainters.Register();
        MenuPainters.Register();
        SceneryPainters.Register();
        ModePainters.Register();
        DailyPainters.Register();
        MatchPainters.Register();
        HudPainters.Register();
    }
}
