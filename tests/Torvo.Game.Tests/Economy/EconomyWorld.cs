/*
 * Sets up the complete state that the economy tests run on and publishes it through the static
 * members of GameLogic and the service classes. The constructor creates the engine world, seeds
 * the random numbers, fixes the clock, loads texts, then builds the catalogues and tuning before
 * assigning them. Tests reach the result through the properties and use Unit, Order and Car to
 * make further data. Because the state is static, only one instance may be in use at a time, and
 * Dispose must run before the next test builds its own.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Economy;

/// <summary>
/// A fresh engine with a small catalogue, a tuning table, a new save and a fixed clock.
/// Parts: 0 block, 1 door, 2 spark plug (tools 0), 3 gearbox (1), 4 brake disc (2), 5 turbo (3, V8 only),
/// 6 oil filter (4), 7 inline-six head (R6 only). Cars: level 0 ids 0-2, level 1 ids 3-4, level 2 ids 5-7, level 3 ids 8-9.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    /// <summary>
    /// Tests rely on this exact moment: generated photo names contain it, and barn end times are
    /// counted from it.
    /// </summary>
    public static readonly DateTime FixedNow = new(2024, 5, 17, 14, 30, 0, DateTimeKind.Local);

    public TestWorld World { get; }
    public UnitDataManagerQel Parts { get; }
    public CarsDataListQelSO Cars { get; }
    public GameLogicManager Tuning { get; }
    /// <summary>
    /// The clock delegate reads this property at each call, so a test can move time forward by
    /// assigning it after construction.
    /// </summary>
    public DateTime Now { get; set; } = FixedNow;

    public EconomyWorld(int seed = 1)
    {
        World = TestWorld.Create();
        // Seeding here gives repeatable draws even to tests that do not reseed.
        Rng.InitState(seed);
        GameLogic.clock = () => Now;
        Localization.Load(Texts);
        Localization.language = "English";

        Parts = new UnitDataManagerQel();
        // Each pair names an engine the part fits and how many instances that engine has. The door
        // has 2 on an R4 and 4 on a V8, so its instance numbers run to 1 and 3.
        Parts.unitDataPresetList.AddRange(new[]
        {
            Part(0, "part_block", 1000, UnitType.ENGINE, 0, (EngineTypeQel.R4, 1), (EngineTypeQel.V8, 1)),
            Part(1, "part_door", 200, UnitType.BODY, 0, (EngineTypeQel.R4, 2), (EngineTypeQel.V8, 4)),
            Part(2, "part_spark", 10, UnitType.ENGINE, 0, (EngineTypeQel.R4, 4), (EngineTypeQel.V8, 8)),
            Part(3, "part_gearbox", 800, UnitType.GEARBOX, 1, (EngineTypeQel.R4, 1), (EngineTypeQel.V8, 1)),
            Part(4, "part_disc", 150, UnitType.BREAKS, 2, (EngineTypeQel.R4, 4), (EngineTypeQel.V8, 4)),
            Part(5, "part_turbo", 2000, UnitType.ENGINE, 3, (EngineTypeQel.V8, 1)),
            Part(6, "part_oil", 90, UnitType.OTHER, 4, (EngineTypeQel.R4, 1), (EngineTypeQel.V8, 1)),
            Part(7, "part_head6", 700, UnitType.ENGINE, 0, (EngineTypeQel.R6, 1)),
        });

        Cars = new CarsDataListQelSO();
        // The chances within a level add up to 100, so in a barn they come out unchanged as
        // percentages. Prices are chosen values that the barn tests calculate with, so changing
        // one can alter which car sets a barn's price.
        Cars.carList.AddRange(new[]
        {
            Car(0, 0, EngineTypeQel.R4, 50, 5000, 3000),
            Car(1, 0, EngineTypeQel.R4, 30, 6000, 2000),
            Car(2, 0, EngineTypeQel.V8, 20, 7000, 4000),
            Car(3, 1, EngineTypeQel.R4, 60, 9000, 5000),
            Car(4, 1, EngineTypeQel.V8, 40, 11000, 5000),
            Car(5, 2, EngineTypeQel.V8, 50, 15000, 8000),
            Car(6, 2, EngineTypeQel.R4, 30, 14000, 9000),
            Car(7, 2, EngineTypeQel.V8, 20, 18000, 9000),
            Car(8, 3, EngineTypeQel.V8, 70, 25000, 12000),
            Car(9, 3, EngineTypeQel.V8, 30, 30000, 15000),
        });

        // NewBarnTime is in hours per new barn, and BarnStayTime gives the hours a barn stays
        // open, starting with level 0.
        Tuning = new GameLogicManager
        {
            StorageMax = 250,
            MaxBarns = 5,
            NewBarnTime = 1,
            RepairBonusPerPartBase = 20,
            BarnStayTime = new List<int> { 4, 6, 8, 12 },
            PaintTypeRange = new List<int> { 0, 0, 10, 20, 30, 40, 50, 60, 70 },
        };
        // The enum is filled by casting 0 to 7, so each of these eight trophy types gets the same
        // three steps.
        for (int t = 0; t < 8; t++)
            Tuning.trophyValues.Add(new TrophyValues
            {
                trophyType = (TrophyType)t,
                step1Value = 10, step1Reward = 1,
                step2Value = 20, step2Reward = 2,
                step3Value = 30, step3Reward = 3,
            });

        GameLogic.UnitDataManager = Parts;
        GameLogic.CarListManager = Cars;
        GameLogic.GameLogicManager = Tuning;
        // The desktop service writes its events to a file in DataDir, which is how tests can read
        // back what was reported.
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
    }

    public string DataDir => World.DataDir;

    /// <summary>
    /// Fetched from the persistence singleton on each access, so no stale copy is held here.
    /// </summary>
    public SaveData Save => PersistenceData.Instance.SaveData;

    public static UnitDataQel Unit(int id, int sub, int status) => new(id, sub) { unitStatus = status };

    /// <summary>An order of car 0 without generation: the given broken parts, nothing opened yet.</summary>
    public static RepairOrderQel Order(int carCost, params UnitDataQel[] broken)
    {
        // Skipping Generate means no random parts or rust; the order is not put in the save, so a
        // test that needs it there adds it.
        var order = new RepairOrderQel { carId = 0, carCost = carCost };
        order.repairOrderUnitQel.AddRange(broken);
        return order;
    }

    public void Dispose()
    {
        // Clears the statics so that a later test cannot pick up this catalogue by accident. The
        // clock is put back as well, since its delegate would otherwise keep pointing at this
        // instance.
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        GameLogic.clock = () => DateTime.Now;
        World.Dispose();
    }

    static UnitDataPresetQel Part(int id, string key, int price, UnitType type, int tools, params (EngineTypeQel engine, int count)[] fits)
    {
        var p = new UnitDataPresetQel { unitDataPresetId = id, unitName = key, spriteName = key, price = price, unitType = type, toolsRequired = tools };
        foreach (var (engine, count) in fits)
        {
            // The two lists run in parallel: an engine and its count share an index, so both must
            // be added in the same pass. The door ends up with R4, V8 beside 2, 4.
            p.engineType.Add(engine);
            p.subIdCount.Add(count);
        }
        return p;
    }

    /// <summary>
    /// Public because tests also add cars of their own to the catalogue. The display and resource
    /// names follow from the id, so id 3 gives "Car 3" and "car3".
    /// </summary>
    public static CarDataPresetQel Car(int id, int level, EngineTypeQel engine, int chance, int body, int parts) => new()
    {
        carDataId = id,
        name = "Car " + id,
        carResourceName = "car" + id,
        engineType = engine,
        carLevel = level,
        chance = chance,
        carBodyPrice = body,
        carEnginePartsPrice = parts,
    };

    /// <summary>
    /// Tab-separated, with the languages in the header row. The keys must match the unitName values
    /// given to the parts above.
    /// </summary>
    const string Texts =
        "key\tEnglish\tGerman\n" +
        "part_block\tBlock\tMotorblock\n" +
        "part_door\tDoor\tTür\n" +
        "part_spark\tSpark plug\tZündkerze\n" +
        "part_gearbox\tGearbox\tGetriebe\n" +
        "part_disc\tBrake disc\tBremsscheibe\n" +
        "part_turbo\tTurbo\tTurbolader\n" +
        "part_oil\tOil filter\tÖlfilter\n" +
        "part_head6\tCylinder head\tZylinderkopf\n";
}
