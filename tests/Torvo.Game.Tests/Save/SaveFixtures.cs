/*
 * Builds filled save states for the save tests, turns them into byte images and back, and renders
 * them as text. State gives the same result for the same arguments, since its values come from
 * constants and loop counters, so tests can assert literal numbers. A round trip is checked by
 * comparing Describe of the state before Image with Describe of what Read returns. State and
 * Describe have to grow together with the record, as a stored member missing from Describe could
 * be lost unnoticed.
 */
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Save;

/// <summary>Save states built without catalogues: every stored member set to something other than its default.</summary>
internal static class SaveFixtures
{
    /// <summary>
    /// The counts set the size of the state, and a zero adds nothing to the matching list. Tests
    /// rely on constants in here, such as money 123456, so changing one means changing their
    /// expectations.
    /// </summary>
    public static SaveData State(int orders = 3, int partsPerOrder = 12, int rustSpots = 4, int warehouseParts = 9, int barns = 2)
    {
        // The 1234567 extra ticks on LastBarnBuy are 0.1234567 seconds, so a format that rounds
        // times to milliseconds would be caught.
        var s = new SaveData
        {
            Version = 1.5f,
            CameraRotate = false,
            Sfx = false,
            Music = true,
            FasterTools = true,
            Money = 123_456,
            Gold = 789,
            ToolsLevel = 3,
            RepairedCars = 17,
            Language = "Japanese",
            TutorialState = 100,
            LastBarnBuy = new DateTime(2024, 3, 9, 14, 30, 5, DateTimeKind.Local).AddTicks(1234567),
            DialyRewardDate = new DateTime(2024, 3, 9, 0, 0, 0, DateTimeKind.Local),
            DialyRewardDay = 3,
            ParkingSize = 9,
        };
        s.colorsUnlocked[2] = true;
        // Larger than int.MaxValue (2147483647), so passing the list through 32 bits would change
        // the value.
        s.trophyList[(int)TrophyType.CarSellIncome] = 9_876_543_210L;
        s.trophyAchieved[(int)TrophyType.BarnBuyCount] = 2;
        s.cardsList[5] = true;

        for (int o = 0; o < orders; o++)
        {
            var order = new RepairOrderQel
            {
                carId = o % 20,
                isRusted = o % 2 == 0,
                carFileName = $"car2403091430{o:00}.png",
                colorId = 7 + o,
                carCost = 10_000 + o,
                PaintCost = 500 + o,
                SellPrice = -1 - o,
                sellCarType = (SellCarType)(o % 3),
                SellFinish = DateTime.MinValue,
            };
            for (int p = 0; p < partsPerOrder; p++)
            {
                // Ids run from 0 to 39 and start again with the next sub id: p = 45 gives id 5,
                // sub id 1. The status stays within 0 to 100; for p = 3 in order 0 it is 111 % 101
                // = 10.
                var part = new UnitDataQel { LocalizedName = PartName(p), unitDataId = p % 40, unitSubId = p / 40, unitStatus = (p * 37 + o) % 101 };
                order.allOrderUnitQel.Add(part);
                // Parts 0, 10, 20 and so on also go into the repair list, as new objects with half
                // the status, so the two lists share no part object.
                if (p % 10 == 0)
                    order.repairOrderUnitQel.Add(new UnitDataQel { LocalizedName = part.LocalizedName, unitDataId = part.unitDataId, unitSubId = part.unitSubId, unitStatus = part.unitStatus / 2 });
            }
            for (int d = 0; d < rustSpots; d++) order.dirtsToFix.Add(new DirtData(d, d % 3));
            s.repairOrders.Add(order);
        }

        s.unitWarehouseStorage = new UnitStorageQel { storageType = UnitStorageType.WarehouseUnit, isDirty = false, sortLanguage = "Japanese" };
        // The status falls from 100 to 41 and starts again at 100 for i = 60.
        for (int i = 0; i < warehouseParts; i++)
            s.unitWarehouseStorage.unitStorage.Add(new UnitDataQel { LocalizedName = PartName(i), unitDataId = i % 40, unitSubId = -1, unitStatus = 100 - i % 60 });

        for (int b = 0; b < barns; b++)
        {
            // The braces after BarnCarsDataId and BarnCarChance add to the collections the new
            // object already holds; they do not assign new ones. Barn 0 alone has special car 19
            // and barn 1 alone is the tutorial barn, so the default of two barns covers both.
            s.MapBarns.Add(new MapBarnLogic
            {
                BarnLevel = b % 4,
                BarnPrice = 20_000 + 1000 * b,
                BarnCarsDataId = { b, b + 1, b + 2 },
                BarnCarChance = { 50, 30, 20 },
                EndTime = new DateTime(2024, 3, 10, 8, 0, 0, DateTimeKind.Local).AddMinutes(b),
                bidCount = b,
                spinCount = 2 * b,
                barnSpriteId = b % 3,
                MapPositionId = b,
                PartsDamage = 0.25f + b / 100f,
                specialCarId = b == 0 ? 19 : -1,
                TutorialBarn = b == 1,
            });
        }
        return s;
    }

    // Real-looking names in several scripts, so the encoding of non-ASCII text is exercised.
    static readonly string[] Names = { "Cylinder head", "Kolektor wydechowy", "Tête de delco", "Коленвал", "ブレーキディスク", "变速箱", "Pastiglie freno" };

    /// <summary>
    /// Cycles through the seven names and appends the round, so no two indexes share a text: 2
    /// gives "Tête de delco 0" and 9 gives "Tête de delco 1".
    /// </summary>
    static string PartName(int i) => Names[i % Names.Length] + " " + (i / Names.Length);

    public static byte[] Image(SaveData s) => EasySerializer.SerializeToBytes(s);

    /// <summary>
    /// IsType fails the test at once on null or on another root type, and returns the value already
    /// cast.
    /// </summary>
    public static SaveData Read(byte[] image) => Assert.IsType<SaveData>(EasySerializer.DeserializeFromBytes(image));

    /// <summary>Every stored value of two states, as text, for whole-state comparisons.</summary>
    public static string Describe(SaveData s)
    {
        var w = new StringWriter();
        // Invariant formatting keeps a number such as 1.5 the same under a culture with a decimal
        // comma.
        w.WriteLine(FormattableString.Invariant($"{s.Version} {s.CameraRotate} {s.Sfx} {s.Music} {s.FasterTools} {s.Money} {s.Gold} {s.ToolsLevel} {s.RepairedCars} {s.Language} {s.ParkingSize} {s.TutorialState}"));
        // Ticks compare the full precision. Kind is added because two dates with equal ticks can
        // still differ in being local or UTC.
        w.WriteLine(FormattableString.Invariant($"{s.LastBarnBuy.Ticks} {s.LastBarnBuy.Kind} {s.DialyRewardDate.Ticks} {s.DialyRewardDay}"));
        w.WriteLine(string.Join(",", s.colorsUnlocked) + "|" + string.Join(",", s.trophyList) + "|" + string.Join(",", s.trophyAchieved) + "|" + string.Join(",", s.cardsList));
        foreach (var o in s.repairOrders)
        {
            w.WriteLine(FormattableString.Invariant($"order {o.carId} {o.isRusted} {o.carFileName} {o.colorId} {o.carCost} {o.PaintCost} {o.SellPrice} {o.sellCarType} {o.SellFinish.Ticks}"));
            foreach (var u in o.repairOrderUnitQel) w.WriteLine(Part("  broken", u));
            foreach (var u in o.allOrderUnitQel) w.WriteLine(Part("  part", u));
            foreach (var d in o.dirtsToFix) w.WriteLine(FormattableString.Invariant($"  rust {d.dirtDataId} {d.status}"));
        }
        var ws = s.unitWarehouseStorage;
        // A null warehouse and an empty one give different text, so one turning into the other is
        // noticed.
        w.WriteLine(ws == null ? "no warehouse" : FormattableString.Invariant($"warehouse {ws.storageType} {ws.isDirty} {ws.sortLanguage}"));
        if (ws != null) foreach (var u in ws.unitStorage) w.WriteLine(Part("  stored", u));
        foreach (var b in s.MapBarns)
            w.WriteLine(FormattableString.Invariant($"barn {b.BarnLevel} {b.BarnPrice} {string.Join(",", b.BarnCarsDataId)} {string.Join(",", b.BarnCarChance)} {b.EndTime.Ticks} {b.bidCount} {b.spinCount} {b.barnSpriteId} {b.MapPositionId} {b.PartsDamage} {b.specialCarId} {b.TutorialBarn}"));
        return w.ToString();
    }

    static string Part(string label, UnitDataQel u) => FormattableString.Invariant($"{label} {u.LocalizedName} {u.unitDataId} {u.unitSubId} {u.unitStatus}");
}
