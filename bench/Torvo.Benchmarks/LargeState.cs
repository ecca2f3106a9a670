/*
 * Builds one big SaveData graph for the benchmarks to serialise. Build fills the indexed
 * collections first, then adds the cars with their part lists, the warehouse stock and the barns.
 * Values come from loop indices and modulo arithmetic, so counts and numbers repeat on every call;
 * only the barn times, taken from the clock, differ.
 */
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Benchmarks;

/// <summary>
/// A late-game save: 20 cars, each with 150 current part records, 15 broken-at-purchase records and 12 rust spots;
/// 250 parts in the warehouse; 10 barns; every trophy, card and colour array filled.
/// </summary>
public static class LargeState
{
    static readonly string[] Names =
    {
        "Cylinder head", "Crankshaft", "Piston", "Connecting rod", "Camshaft", "Oil pump", "Water pump", "Radiator",
        "Gearbox", "Clutch disc", "Brake disc", "Brake caliper", "Shock absorber", "Exhaust manifold", "Muffler",
        "Front bumper", "Bonnet", "Door", "Wing", "Boot lid",
    };

    public static SaveData Build()
    {
        var s = new SaveData
        {
            Money = 2_345_678,
            Gold = 4_321,
            ToolsLevel = 4,
            RepairedCars = 87,
            TutorialState = 100,
            LastBarnBuy = DateTime.Now.AddMinutes(-17),
            ParkingSize = 20,
            colorsUnlocked = Enumerable.Range(0, 10).Select(i => i % 3 != 0).ToArray(),
        };
        // Writes by index, so a new SaveData must already hold at least 20 entries in each of
        // these three collections.
        for (int i = 0; i < 20; i++)
        {
            s.trophyList[i] = 1_000_000L * (i + 1) + i;
            s.trophyAchieved[i] = i % 4;
            s.cardsList[i] = i % 2 == 0;
        }
        for (int o = 0; o < 20; o++)
        {
            var order = new RepairOrderQel
            {
                carId = o,
                isRusted = o % 3 == 0,
                carFileName = $"car2406{o:00}101010.png",
                colorId = o * 3 % 40,
                carCost = 25_000 + 1_500 * o,
                PaintCost = 1_200,
                sellCarType = SellCarType.Free,
            };
            // Id and sub-id together stay unique: p = 130 gives unitDataId 10 and unitSubId 2. The
            // status stays within 0 to 100, e.g. p = 3 on car 2 gives 113 % 101 = 12.
            for (int p = 0; p < 150; p++)
                order.allOrderUnitQel.Add(new UnitDataQel { LocalizedName = Names[p % Names.Length], unitDataId = p % 60, unitSubId = p / 60, unitStatus = (p * 37 + o) % 101 });
            // The step of 7 shares no factor with the 20 names, so the 15 records get 15 different
            // names.
            for (int p = 0; p < 15; p++)
                order.repairOrderUnitQel.Add(new UnitDataQel { LocalizedName = Names[(p * 7) % Names.Length], unitDataId = p * 4, unitSubId = 0, unitStatus = p * 6 });
            for (int d = 0; d < 12; d++) order.dirtsToFix.Add(new DirtData(d, d % 3));
            s.repairOrders.Add(order);
        }
        s.unitWarehouseStorage = new UnitStorageQel { storageType = UnitStorageType.WarehouseUnit, sortLanguage = "English" };
        for (int i = 0; i < 250; i++)
            s.unitWarehouseStorage.unitStorage.Add(new UnitDataQel { LocalizedName = Names[i % Names.Length], unitDataId = i % 60, unitSubId = -1, unitStatus = 100 - i % 50 });
        for (int b = 0; b < 10; b++)
        {
            // The braces add to lists the new MapBarnLogic already owns, so those must not be
            // null. Car ids wrap at 20: barn 9 gets 9, 14 and 0.
            s.MapBarns.Add(new MapBarnLogic
            {
                BarnLevel = b % 4,
                BarnPrice = 30_000 + 2_500 * b,
                BarnCarsDataId = { b, (b + 5) % 20, (b + 11) % 20 },
                BarnCarChance = { 55, 30, 15 },
                EndTime = DateTime.Now.AddHours(b),
                barnSpriteId = b % 3,
                MapPositionId = b,
                PartsDamage = 0.1f + b * 0.07f,
                specialCarId = -1,
            });
        }
        return s;
    }
}
