namespace Torvo.Game.Screens;

// The exchange popup's typed field; the popup itself is built with the reward screens.
public partial class UIManager
{
    /// <summary>The gold-to-money exchange popup that purchases short of money open.</summary>
    public UIGoldToMoneyPopup? GoldToMoneyPopupUI;
}
