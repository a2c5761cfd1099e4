using Korvath.Engine.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Menus;

/// <summary>
/// The menu's calls into the shop, in one place: the energy counter with the background arena,
/// the currency bar, the purchase panel and the four pack dialogs. The shop is the persistent
/// single object that carries the currency bar and registers itself in <see cref="Current"/>; a
/// menu without it (a bare menu scene) still shows and hides its arena, and logs the rest.
/// </summary>
public static class MenuShop
{
    /// <summary>The running shop, or null.</summary>
    public static IMenuShop? Current;

    /// <summary>Shows or hides the energy counter and the background arena (showing restarts the arena).</summary>
    public static void ShowEnergy(bool flag)
    {
        if (Current != null) Current.ShowEnergy(flag);
        else ArenaStickBG.Show(flag);
    }

    public static void ShowCurrency(bool flag) => Current?.ShowCurrenncy(flag);

    public static void OpenShopChest() => Call(Current is { } s ? s.OpenShopChest : null, "the purchase panel");
    public static void OpenFirstTimePurchase() => Call(Current is { } s ? s.OpenFirstTimePurchase : null, "the first-time pack");
    public static void OpenStarterPack() => Call(Current is { } s ? s.OpenStarterPack : null, "the starter pack");
    public static void OpenXmas() => Call(Current is { } s ? s.OpenXmas : null, "the Christmas pack");
    public static void OpenAngelVsDemon() => Call(Current is { } s ? s.OpenAngelVsDemon : null, "the angel-versus-demon pack");

    private static void Call(Action? open, string what)
    {
        if (open != null) open();
        else Log.Warning($"No shop is running to open {what}");
    }
}
