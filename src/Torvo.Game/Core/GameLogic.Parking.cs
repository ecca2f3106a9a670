using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Economy;
using Torvo.Game.Services;

namespace Torvo.Game.Core;

// Buying cars onto the parking and selling them.
public partial class GameLogic
{
    /// <summary>True while the parking has a free slot.</summary>
    public bool IsParkingEmpty() => parkingRepairOrderList.Count < ParkingSize;

    /// <summary>A car won at a barn: creates its repair order and counts the purchase.</summary>
    public RepairOrderQel AddCarToParking(int carId, int carColorId, int price, float carDamage)
    {
        saveData.PadTables();
        var order = new RepairOrderQel();
        order.Generate(carId, carColorId, price, carDamage);
        parkingRepairOrderList.Add(order);

        var save = saveData;
        save.RepairedCars += 1;
        save.trophyList[(int)TrophyType.BarnBuyCount] += 1;
        AnalyticsLogic.Instance.LogCarBuy(save.RepairedCars, ParkingSize, Money, Gold, ToolsLevel);
        TrophyManager.Instance.OnTrophy(TrophyType.BarnBuyCount);
        RequestSave();
        return order;
    }

    /// <summary>Sells a car at its <see cref="RepairOrderQel.SellPrice"/>, set by the sale screen beforehand.</summary>
    /// <param name="instant">Sales always complete at once; kept for the callers' signature.</param>
    public void RemoveCarFromParking(RepairOrderQel carRepair, bool instant)
    {
        var save = saveData;
        // A second sale of the same car (a double tap on the sale button) would pay it out twice.
        if (!parkingRepairOrderList.Contains(carRepair) && !save.repairOrders.Contains(carRepair))
        {
            Log.Warning($"Car {carRepair.carId} is not owned any more; sale ignored");
            return;
        }
        if (ReferenceEquals(carRepair, currentRepairOrder)) RemoveCarFromGarage();

        // The sale itself changes nothing until it cannot fail any more: paid, counted and gone from the lists
        // together, so a car is never both paid for and still owned.
        save.PadTables();
        Money = Screens.CurrencyExchange.Credit(Money, carRepair.SellPrice);
        save.trophyList[(int)TrophyType.CarSellIncome] += carRepair.SellPrice;
        save.repairOrders.Remove(carRepair);
        parkingRepairOrderList.Remove(carRepair);

        AnalyticsLogic.Instance.LogCarSell(save.RepairedCars, carRepair.sellCarType, ParkingSize, Money, Gold, ToolsLevel);
        TrophyManager.Instance.OnTrophy(TrophyType.CarSellIncome);
        if (!FileLoaderEditorHelper.RemoveSpriteFile(carRepair.carSpriteFileName, true))
            Log.Debug($"No photo to delete for car {carRepair.carId}");
        RequestSave();
    }
}
