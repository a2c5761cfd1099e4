namespace Korvath.Game.Menus;

/// <summary>The shop as the menu reaches it; the shop registers itself in <see cref="MenuShop.Current"/>.</summary>
public interface IMenuShop
{
    /// <summary>Shows or hides the energy counter and the background arena; showing restarts the arena.</summary>
    void ShowEnergy(bool flag);

    /// <summary>Shows or hides the currency bar.</summary>
    void ShowCurrenncy(bool flag);

    /// <summary>Opens the purchase panel on its chest page.</summary>
    void OpenShopChest();

    void OpenStarterPack();
    void OpenFirstTimePurchase();
    void OpenXmas();
    void OpenAngelVsDemon();
}
