/*
 * Starts the main scene on a deliberately damaged save and checks that loading repairs it, then
 * sells a car against a nearly full balance and shortened trophy arrays. Both tests build a
 * MainWorld, act through its Logic and read the outcome from its Save. The first also reads the
 * copy left beside the save file, to see that the entries cut away were kept.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The shipped "Main" on saves that passed their checksum but hold nonsense.</summary>
public sealed class RepairedSaveSceneTests
{
    static string SavePath => PersistenceData.GetPath() + PersistenceData.SaveName;

    [Fact]
    public void Main_starts_on_a_save_with_holes_and_excess_and_keeps_what_it_cut()
    {
        int carId = 0;
        using var main = new MainWorld(s =>
        {
            var order = new RepairOrderQel { carId = carId, SellPrice = 700 };
            s.repairOrders.Add(null!);
            s.repairOrders.Add(order);
            s.MapBarns.Add(null!);
            s.unitWarehouseStorage!.unitStorage.Add(null!);
            // The remainder cycles through ten ids, so 300 real entries follow the null one. The
            // running game must cut them to StorageMax, while the kept copy must still hold all
            // 300.
            for (int i = 0; i < 300; i++) s.unitWarehouseStorage.AddUnitToStorage(i % 10, 80);
            s.trophyList = new long[1];
            s.cardsList = new bool[1];
            s.Money = 1000;
        });
        // Exceptions in the scene are rethrown in tests, so getting here means the start went through.
        var save = main.Save;
        Assert.Single(save.repairOrders);
        Assert.DoesNotContain(null, save.MapBarns);
        Assert.Equal(GameLogic.GameLogicManager!.StorageMax, main.Logic.unitWarehouseStorage!.unitStorage.Count);
        Assert.Equal(20, save.trophyList.Length);
        var kept = Directory.GetFiles(Path.GetDirectoryName(SavePath)!, PersistenceData.SaveName + ".bad-*");
        var original = Assert.IsType<SaveData>(EasySerializer.DeserializeObjectFromFile(Assert.Single(kept)));
        Assert.Equal(300, original.unitWarehouseStorage!.unitStorage.Count(p => p is not null));

        // Buying a car works on the repaired lists, and the warehouse screen lists its parts.
        var bought = main.Logic.AddCarToParking(GameLogic.CarListManager!.carList[0].carDataId, 0, 1000, 0.5f);
        Assert.Contains(bought, save.repairOrders);
        main.Manager.OnWarehouse();
        main.FinishFade();
        Assert.NotEmpty(main.Get<UIUnitSorage>().GetComponentsInChildren<UIUnitStorageElement>());
    }

    [Fact]
    public void A_sale_saturates_the_balance_and_completes_even_on_short_trophy_arrays()
    {
        using var main = new MainWorld();
        var logic = main.Logic;
        var order = logic.AddCarToParking(GameLogic.CarListManager!.carList[0].carDataId, 0, 1000, 0.5f);
        order.SellPrice = 5000;
        // Ten below the limit, so adding the price of 5000 would wrap to a negative number unless
        // the sale stops at int.MaxValue.
        logic.Money = int.MaxValue - 10;
        // The arrays are shortened after the start, when the repair done on loading has already
        // run, so the sale itself has to cope with them.
        main.Save.trophyList = new long[1];
        main.Save.trophyAchieved = new int[1];

        logic.RemoveCarFromParking(order, true);

        Assert.Equal(int.MaxValue, logic.Money);
        Assert.DoesNotContain(order, main.Save.repairOrders);
        Assert.DoesNotContain(order, logic.parkingRepairOrderList);
        // The trophy counts the full price, although only 10 of it still fitted into the balance.
        Assert.Equal(5000, main.Save.trophyList[(int)TrophyType.CarSellIncome]);
        // Sold once: a second sale of the same car pays nothing.
        logic.RemoveCarFromParking(order, true);
        Assert.Equal(int.MaxValue, logic.Money);
    }
}
