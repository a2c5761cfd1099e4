namespace Korvath.Game.Menus;

/// <summary>Today's deal dialog as the main menu uses it: the daily roll, the dialog and whether today's deal was bought.</summary>
public interface ITodayDeal
{
    /// <summary>Rolls a new deal when today is later than the stored deal's date.</summary>
    void CheckToLoadNewDeal();

    /// <summary>Opens the deal dialog.</summary>
    void ShowDealPanel();

    bool IsDealPurchased { get; }
}
