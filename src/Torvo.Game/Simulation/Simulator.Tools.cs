/*
 * Raises the tools level step by step before each car: BuyToolsWhileAffordable decides by price
 * and reserve and records each level reached, and BuyTools works the windows and reports whether
 * the level changed, which ends the loop when it did not.
 */
using Torvo.Game.Screens;

namespace Torvo.Game.Simulation;

// Tools levels, bought in order through the tools window and its level popup.
public sealed partial class Simulator
{
    void BuyToolsWhileAffordable()
    {
        while (true)
        {
            int next = Logic.ToolsLevel + 1;
            if (next >= Tuning.ToolsPrice.Count) return;
            if (UITools.PriceOf(next) is not { } price) return;
            // The full price must be in hand, but the reserve is checked against the net cost:
            // with 6000 money, price 5000, net cost 4000 and reserve 1500, 2000 remains and it
            // buys.
            if (Logic.Money < price || Logic.Money - UIToolsPopup.NetCost(next, price) < _policy.ReserveAfterTools) return;
            if (!BuyTools(next)) return;
            _result.ToolsReached[next] = PlayedHours;
            Point();
        }
    }

    bool BuyTools(int level)
    {
        Ui.OnTools();
        var window = Ui.toolsUI ?? throw new InvalidOperationException("sim: Main has no tools window");
        Action[] entries = [window.OnTools1, window.OnTools2, window.OnTools3, window.OnTools4, window.OnTools5];
        if (level >= entries.Length) return false;
        entries[level]();
        var popup = Ui.ToolsPopupUI ?? throw new InvalidOperationException("sim: Main has no tools popup");
        Gold("tools", popup.OnToolsBuyClicked);
        Spend(_settings.Times.BuyTools);
        if (popup.gameObject.activeSelf) popup.OnClose();
        if (window.gameObject.activeSelf) window.OnClose();
        Ui.OnBackMap();
        return Logic.ToolsLevel == level;
    }
}
