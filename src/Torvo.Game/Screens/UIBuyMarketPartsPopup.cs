using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// Buys every part a car still lacks in one go: their market price in money plus a fee in gold, the parts arriving
/// as perfect copies in the warehouse.
/// </summary>
public sealed class UIBuyMarketPartsPopup : MonoBehaviour
{
    public int partsCost;
    public int goldCost;
    public UILabel? PartsCostLabel;
    public UILabel? PartsGoldCostLabel;

    public RepairOrderQel? repairOrder;

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    /// <summary>The gold fee for missing parts worth <paramref name="partsCost"/>: nothing for nothing, else 10 plus one per whole 500.</summary>
    public static int GoldCostOf(int partsCost) => partsCost <= 0 ? 0 : (int)(partsCost / 500f) + 10;

    /// <summary>Prices what <paramref name="order"/> still lacks beyond the perfect parts in the warehouse.</summary>
    public void SetPartsCost(RepairOrderQel? order)
    {
        repairOrder = order;
        var warehouse = GameLogic.Instance?.unitWarehouseStorage;
        partsCost = order is not null && warehouse is not null ? warehouse.GetMissingUnitsCost(order) : 0;
        goldCost = GoldCostOf(partsCost);
        if (PartsCostLabel) PartsCostLabel!.text = partsCost.ToString(CultureInfo.InvariantCulture);
        if (PartsGoldCostLabel) PartsGoldCostLabel!.text = goldCost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickYes()
    {
        var gl = GameLogic.Instance;
        var warehouse = gl?.unitWarehouseStorage;
        if (gl is null || warehouse is null || repairOrder is null)
        {
            Log.Warning("Missing parts: no controller, warehouse or order; nothing bought");
            OnClose();
            return;
        }
        if (gl.Gold < goldCost)
        {
            OnClose();
            return;
        }
        if (gl.Money < partsCost)
        {
            var exchange = UIManager.Instance?.GoldToMoneyPopupUI;
            if (exchange) exchange!.ShowBuy(partsCost - gl.Money, OnClickYes);
            else Log.Warning("Missing parts: no gold exchange popup in the scene");
            OnClose();
            return;
        }
        gl.Gold -= goldCost;
        gl.Money -= partsCost;
        var save = PersistenceData.Instance.SaveData;
        save.trophyList[(int)TrophyType.PartsBuyCost] += partsCost;
        TrophyManager.Instance.OnTrophy(TrophyType.PartsBuyCost);
        warehouse.BuyAllMissingUnits(repairOrder);
        // Paid once: a late retry from the exchange popup must not charge again for parts already delivered.
        repairOrder = null;
        partsCost = goldCost = 0;
        OnClose();
    }

    public void OnClose() => gameObject.SetActive(false);
}
