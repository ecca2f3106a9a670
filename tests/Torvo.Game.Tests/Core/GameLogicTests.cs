/*
 * Tests the GameLogic controller: loading the save, balances, buying and selling cars, and
 * emptying the garage. Each test gets its own EconomyWorld and UIManager, then creates the
 * controller, so anything the controller should pick up at its start must be put into the save
 * first. Results are checked in three places: the controller's lists, the save behind them, and
 * the analytics events read back from a file in the data folder. Work the controller leaves to the
 * frame, such as filling the map or destroying the car, appears only after RunFrames.
 */
using System.Text.Json;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Core;

[Collection("Engine")]
public sealed class GameLogicTests : IDisposable
{
    readonly EconomyWorld _w = new();
    readonly UIManager _ui;

    public GameLogicTests()
    {
        // Must exist before Controller() runs, as the controller is expected to hold this very
        // UIManager.
        _ui = new GameObject("UI").AddComponent<UIManager>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Tests use the controller right after this call without running a frame, so its lists and
    /// storages have to be ready by then.
    /// </summary>
    GameLogic Controller() => new GameObject("GameLogic").AddComponent<GameLogic>();

    (GameLogic gl, RepairOrderQel order) CarInGarage()
    {
        // Sets up the garage by hand: one order is both in the parking list and current, and a car
        // object hangs under the container. A sale must then clear all three.
        var gl = Controller();
        gl.carContainer = new GameObject("Cars").transform;
        var order = gl.AddCarToParking(0, 1, 5000, 0.5f);
        gl.currentRepairOrder = order;
        gl.currentCar = new GameObject("car0", gl.carContainer);
        return (gl, order);
    }

    /// <summary>
    /// Reads one JSON object per line, in the order written. A missing file means that no event was
    /// reported and gives an empty list. Parameter values must be JSON strings, as GetString throws
    /// on numbers.
    /// </summary>
    List<(string name, Dictionary<string, string> parameters)> Events()
    {
        var path = Path.Combine(_w.DataDir, DesktopAnalyticsService.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var p = doc.RootElement.GetProperty("params").EnumerateObject().ToDictionary(x => x.Name, x => x.Value.GetString()!);
            return (doc.RootElement.GetProperty("event").GetString()!, p);
        }).ToList();
    }

    [Fact]
    public void Start_takes_the_saved_orders_and_warehouse_opens_a_market_and_fills_the_map()
    {
        var saved = new RepairOrderQel { carId = 2 };
        // Added before the controller exists, because it takes the saved orders when it is
        // created.
        _w.Save.repairOrders.Add(saved);
        var gl = Controller();

        Assert.Same(saved, Assert.Single(gl.parkingRepairOrderList));
        // The controller keeps its own list of the same order objects, whereas the warehouse below
        // is the save's own object. Adding or removing an order therefore has to update both
        // lists.
        Assert.NotSame(_w.Save.repairOrders, gl.parkingRepairOrderList);
        Assert.Same(_w.Save.unitWarehouseStorage, gl.unitWarehouseStorage);
        Assert.Equal(UnitStorageType.MarketUnit, gl.unitMarketStorage!.storageType);
        Assert.Equal(_w.Parts.unitDataPresetList.Count, gl.unitMarketStorage.unitStorage.Count);
        Assert.Same(_ui, gl.uiManager);
        Assert.False(_ui.isTaskButtonEnabled);
        Assert.Empty(_w.Save.MapBarns);

        // The map is still empty after creation and is filled to MaxBarns by the first frame.
        _w.World.RunFrames(1);
        Assert.Equal(_w.Tuning.MaxBarns, _w.Save.MapBarns.Count);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public void Parking_has_room_while_cars_are_fewer_than_slots(int cars, bool room)
    {
        var gl = Controller();
        // With 6 slots, 5 cars leave room and 6 do not; 7 checks that an overfull parking also
        // reports no room.
        gl.ParkingSize = 6;
        for (int i = 0; i < cars; i++) gl.parkingRepairOrderList.Add(new RepairOrderQel());
        Assert.Equal(room, gl.IsParkingEmpty());
    }

    [Fact]
    public void Balances_write_through_to_the_save_without_clamping()
    {
        var gl = Controller();
        // A negative balance is stored as it is, so callers must check that the player can pay.
        gl.Money = -50;
        gl.Gold = 7;
        gl.ToolsLevel = 3;
        gl.ParkingSize = 2;
        Assert.Equal((-50, 7, 3, 2), (_w.Save.Money, _w.Save.Gold, _w.Save.ToolsLevel, _w.Save.ParkingSize));
        Assert.Equal((0.5f, 0.4f), (gl.DeatachTime, gl.AtachTime));
    }

    [Fact]
    public void Engine_type_is_all_while_the_garage_is_empty()
    {
        var gl = Controller();
        Assert.Equal(EngineTypeQel.ALL, gl.currentEngineType);
        gl.currentRepairOrder = new RepairOrderQel { carId = 2 };
        // Car 2 has a V8 in the test world's car table.
        Assert.Equal(EngineTypeQel.V8, gl.currentEngineType);
    }

    [Fact]
    public void Buying_a_car_creates_its_order_counts_it_and_reports_it()
    {
        var gl = Controller();
        gl.Money = 1234;
        var order = gl.AddCarToParking(3, 5, 9000, 0.4f);

        Assert.Same(order, Assert.Single(gl.parkingRepairOrderList));
        Assert.Same(order, Assert.Single(_w.Save.repairOrders));
        Assert.Equal((3, 5, 9000), (order.carId, order.colorId, order.carCost));
        Assert.Equal(1, _w.Save.RepairedCars);
        Assert.Equal(1, _w.Save.trophyList[(int)TrophyType.BarnBuyCount]);

        // The reported money is still 1234 although the car costs 9000, so adding a car does not
        // itself charge the player.
        var (name, p) = Assert.Single(Events());
        Assert.Equal("CAR_BUY", name);
        Assert.Equal(new Dictionary<string, string>
        {
            ["CAR_BUY_COUNT"] = "1", ["CAR_BUY_PARKING"] = "6", ["CAR_BUY_MONEY"] = "1234", ["CAR_BUY_GOLD"] = "0", ["CAR_BUY_TOOLS"] = "0",
        }, p);
    }

    [Fact]
    public void Selling_credits_the_price_counts_the_income_deletes_the_photo_and_reports_the_type()
    {
        var gl = Controller();
        var order = gl.AddCarToParking(0, 1, 5000, 0.5f);
        var photo = Path.Combine(_w.DataDir, order.carSpriteFileName);
        // The content does not matter; the sale only has to find and delete a file of this name.
        File.WriteAllBytes(photo, new byte[] { 9 });
        order.SellPrice = 7000;
        order.sellCarType = SellCarType.Premium;
        gl.Money = 100;

        gl.RemoveCarFromParking(order, true);

        Assert.Equal(7100, gl.Money);
        Assert.Empty(gl.parkingRepairOrderList);
        Assert.Empty(_w.Save.repairOrders);
        Assert.Equal(7000, _w.Save.trophyList[(int)TrophyType.CarSellIncome]);
        Assert.False(File.Exists(photo));
        // The purchase reported its own event first, so the sale is the last one.
        var (name, p) = Events()[^1];
        Assert.Equal("CAR_SELL", name);
        Assert.Equal("Premium", p["CAR_SELL_TYPE"]);
        // 100 + 7000: the event is sent after the price is credited.
        Assert.Equal("7100", p["CAR_SELL_MONEY"]);
        Assert.Equal("1", p["CAR_SELL_COUNT"]);
    }

    [Fact]
    public void Selling_the_car_in_the_garage_empties_the_garage_before_the_money_arrives()
    {
        var (gl, order) = CarInGarage();
        _ui.SetTaskButtonEnabled(true);
        // Stays null if the button is never switched off, so the comparison below also proves that
        // the event fired.
        int? moneyWhenEmptied = null;
        _ui.taskButtonChanged += enabled => { if (!enabled) moneyWhenEmptied = gl.Money; };
        order.SellPrice = 800;
        int before = gl.Money;

        gl.RemoveCarFromParking(order, true);

        Assert.Equal(before, moneyWhenEmptied);
        Assert.Equal(before + 800, gl.Money);
        Assert.Null(gl.currentRepairOrder);
        Assert.False(_ui.isTaskButtonEnabled);
        // The car object is removed only as the frame runs, so the container is counted
        // afterwards.
        _w.World.RunFrames(1);
        Assert.Equal(0, gl.carContainer!.childCount);
    }

    [Fact]
    public void The_car_leaving_gives_its_assets_back_and_collects_in_the_background_at_the_end_of_the_frame()
    {
        var (gl, order) = CarInGarage();
        int unloads = 0;
        Action onUnload = () => unloads++;
        var logged = new List<string>();
        // The lock guards the list in case messages arrive from another thread.
        Action<LogLevel, string> sink = (_, m) => { lock (logged) logged.Add(m); };
        Resources.unloadingUnused += onUnload;
        Log.AddSink(sink);
        try
        {
            // Taken before the sale, so that only a later background collection can raise the
            // index.
            long backgroundBefore = GC.GetGCMemoryInfo(GCKind.Background).Index;
            gl.RemoveCarFromParking(order, true);
            // The sale call itself must not unload; the work waits for the frame.
            Assert.Equal(0, unloads);

            _w.World.RunFrames(1);

            Assert.Equal(1, unloads);
            lock (logged) Assert.Equal(new[] { "Do_CleaningMemory", "Do_CleaningMemory Finish" }, logged.Where(m => m.StartsWith("Do_Cleaning", StringComparison.Ordinal)));
            // A blocking full collection of the car's heap held the frame for 30 ms; a background one does not.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // A background collection finishes on its own time, so the test polls every 5 ms for
            // up to 10 seconds.
            while (GC.GetGCMemoryInfo(GCKind.Background).Index == backgroundBefore && clock.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(5);
            Assert.True(GC.GetGCMemoryInfo(GCKind.Background).Index > backgroundBefore, "no background collection followed the car");
        }
        finally
        {
            Resources.unloadingUnused -= onUnload;
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Selling_a_parked_car_leaves_the_garage_car_alone()
    {
        var gl = Controller();
        var inGarage = gl.AddCarToParking(0, 1, 5000, 0.5f);
        var parked = gl.AddCarToParking(1, 1, 5000, 0.5f);
        gl.currentRepairOrder = inGarage;

        // Only the sale of the current order may empty the garage; here another order is sold.
        gl.RemoveCarFromParking(parked, true);

        Assert.Same(inGarage, gl.currentRepairOrder);
        Assert.Equal(new[] { inGarage }, gl.parkingRepairOrderList);
    }

    [Fact]
    public void A_car_sold_twice_is_paid_once()
    {
        var gl = Controller();
        var order = gl.AddCarToParking(0, 1, 5000, 0.5f);
        order.SellPrice = 900;
        gl.Money = 0;

        gl.RemoveCarFromParking(order, true);
        // The order has already left the parking list, so the second call must pay, count and
        // report nothing.
        gl.RemoveCarFromParking(order, true);

        Assert.Equal(900, gl.Money);
        Assert.Equal(900, _w.Save.trophyList[(int)TrophyType.CarSellIncome]);
        Assert.Single(Events(), e => e.name == "CAR_SELL");
    }
}
