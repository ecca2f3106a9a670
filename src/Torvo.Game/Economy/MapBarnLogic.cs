/*
 * Creates the barns on the map and looks after their number and slots. GenerateCars fills one
 * barn; its lists BarnCarsDataId and BarnCarChance run in parallel, so one index means the same
 * car in both. The static methods work on the shared SaveData.MapBarns list: AddBarn builds a
 * barn, appends it and has FixBarnsIs look for a slot of its own. OnGameStartRefreshBarns and
 * FindNewBarn go through that path and then save, while GenerateCars and FixBarnsIs leave saving
 * to their caller.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Economy;

/// <summary>A barn on the map: up to three cars with their winning chances, a price, a damage fraction and an end time.</summary>
public partial class MapBarnLogic
{
    public const int MapSlotCount = 16;
    public const int NoSpecialCar = -1;
    public const int SpecialBarnSpriteId = 10;

    /// <summary>Above this many barns on the map no further barn can be found.</summary>
    const int FindNewBarnLimit = 9;
    const int MaxBarnLevel = 3;
    const int MaxToolsLevel = 4;
    const int MaxOfferedCars = 3;
    const int StartPrice = 100000;

    public MapBarnLogic() { }

    public MapBarnLogic(int level, int specialCar)
    {
        GenerateCars(level, specialCar);
    }

    /// <summary>
    /// Expects BarnCarsDataId to be empty: ids are appended to it, while the chance list is started
    /// afresh.
    /// </summary>
    public void GenerateCars(int level, int specialCar)
    {
        BarnPrice = StartPrice;
        BarnLevel = Math.Clamp(level, 0, MaxBarnLevel);
        // Reads the unclamped argument: level -1 gives BarnLevel 0 with bidCount -1, level 5 gives
        // BarnLevel 3 with bidCount 0.
        bidCount = level < 0 ? -1 : 0;
        MapPositionId = Rng.Range(0, MapSlotCount - 1);
        specialCarId = specialCar;
        PartsDamage = Rng.Range(10, 90) / 100f;
        barnSpriteId = specialCar >= 0 ? SpecialBarnSpriteId : Rng.Range(2 * BarnLevel + 1, 2 * BarnLevel + 3);
        EndTime = GameLogic.Now.AddHours(StayHours(BarnLevel));

        BarnCarChance = new List<int>();
        var candidates = GameLogic.CarListManager?.GetCarDataPresetsByLevel(BarnLevel) ?? new List<CarDataPresetQel>();
        if (candidates.Count == 0) Log.Error($"No cars of level {BarnLevel} for a barn");
        int sum = 0;

        // The special car is looked up only among the presets of this barn's level; if it is not
        // there, the barn gets drawn cars alone but keeps the special sprite and specialCarId.
        var special = specialCar >= 0 ? candidates.Find(c => c.carDataId == specialCar) : null;
        if (special is not null)
        {
            BarnPrice = special.carBodyPrice + (int)(special.carEnginePartsPrice * (1f - PartsDamage));
            Offer(special);
            candidates.Remove(special);
            sum = special.chance;
        }

        for (int i = 0; i < MaxOfferedCars && candidates.Count > 0 && BarnCarsDataId.Count < MaxOfferedCars; i++)
        {
            var car = candidates[Rng.Range(0, candidates.Count)];
            // Compares the full price but stores the engine share reduced by the damage. With
            // PartsDamage 0.25, a body of 3000 and engine parts of 2000, 5000 is below the
            // starting 100000, so the price becomes 3000 + 1500 = 4500.
            if (car.carBodyPrice + car.carEnginePartsPrice < BarnPrice)
                BarnPrice = car.carBodyPrice + (int)(car.carEnginePartsPrice * (1f - PartsDamage));
            Offer(car);
            candidates.Remove(car);
            sum += car.chance;
        }

        // A zero sum cannot serve as the divisor below, so three cars get 33 each; with no cars
        // the loop body, and its division by Count, is not reached.
        if (sum <= 0)
        {
            if (BarnCarChance.Count > 0) Log.Warning($"Barn of level {BarnLevel}: its cars have no chances; shared equally");
            for (int i = 0; i < BarnCarChance.Count; i++) BarnCarChance[i] = 100 / BarnCarChance.Count;
            return;
        }
        // Turns the weights into whole percentages and drops the fractions, so the total may fall
        // short of 100: weights 1, 1, 1 become 33, 33, 33.
        for (int i = 0; i < BarnCarChance.Count; i++) BarnCarChance[i] = (int)(BarnCarChance[i] / (float)sum * 100f);
    }

    void Offer(CarDataPresetQel car)
    {
        BarnCarsDataId.Add(car.carDataId);
        BarnCarChance.Add(car.chance);
    }

    /// <summary>
    /// The caller has already clamped level to 0..3. A table that is too short lends its last entry
    /// and a missing or empty one gives 1 hour, so the barn still gets an end time.
    /// </summary>
    static int StayHours(int level)
    {
        var stay = GameLogic.GameLogicManager?.BarnStayTime;
        if (stay is not null && level < stay.Count) return stay[level];
        int fallback = stay is { Count: > 0 } ? stay[^1] : 1;
        Log.Error($"No barn stay time for level {level}; using {fallback} h");
        return fallback;
    }

    public int BarnCarCount() => BarnCarsDataId.Count;

    public CarDataPresetQel? GetBarnCar(int listId)
    {
        if (listId < 0 || listId >= BarnCarsDataId.Count) return null;
        return GameLogic.CarListManager?.GetCarDataPreset(BarnCarsDataId[listId]);
    }

    static SaveData Save => PersistenceData.Instance.SaveData;

    static int MaxBarns => GameLogic.GameLogicManager?.MaxBarns ?? 5;

    /// <summary>A level below the tools level that no barn on the map has yet; a random lower level when all are taken.</summary>
    public static int RandomizeCarLevel()
    {
        var save = Save;
        int fallbackCount = Math.Max(save.ToolsLevel - 1, 0);
        int fallback = Rng.Range(0, fallbackCount);
        var levels = new List<int>();
        for (int level = 0; level <= MaxToolsLevel; level++)
            if (level < save.ToolsLevel) levels.Add(level);
        foreach (var barn in save.MapBarns) levels.Remove(barn.BarnLevel);
        if (levels.Count == 0) return fallback;
        return levels[levels.Count > 1 ? Rng.Range(0, levels.Count - 1) : 0];
    }

    /// <summary>Gives <paramref name="fixObj"/> a map slot no other barn holds; with null, deals distinct slots to every barn.</summary>
    public static void FixBarnsIs(MapBarnLogic? fixObj)
    {
        var barns = Save.MapBarns;
        var free = Enumerable.Range(0, MapSlotCount).ToList();
        if (fixObj is not null)
        {
            // The barn's own slot stays in the pool, so it may draw it again. When the others hold
            // all 16, it stays where it was.
            foreach (var barn in barns)
                if (!ReferenceEquals(barn, fixObj)) free.Remove(barn.MapPositionId);
            if (free.Count == 0)
            {
                Log.Warning("No free map slot for a barn; it shares one");
                return;
            }
            fixObj.MapPositionId = free[Rng.Range(0, free.Count)];
            return;
        }
        foreach (var barn in barns)
        {
            if (free.Count == 0)
            {
                Log.Warning("No free map slot for a barn; it shares one");
                return;
            }
            int at = Rng.Range(0, free.Count);
            barn.MapPositionId = free[at];
            free.RemoveAt(at);
        }
    }

    /// <summary>One more barn, bought with gold on the map; none when more than nine are already there.</summary>
    public static MapBarnLogic? FindNewBarn()
    {
        var save = Save;
        if (save.MapBarns.Count > FindNewBarnLimit) return null;
        var barn = AddRandomBarn(save);
        PersistenceData.Instance.Save(false);
        return barn;
    }

    static MapBarnLogic AddRandomBarn(SaveData save) => AddBarn(save, RandomizeCarLevel());

    static MapBarnLogic AddBarn(SaveData save, int level)
    {
        var barn = new MapBarnLogic(level, NoSpecialCar);
        save.MapBarns.Add(barn);
        FixBarnsIs(barn);
        return barn;
    }

    /// <summary>Removes expired barns, refills the map and makes sure one barn matches the tools level.</summary>
    public static void OnGameStartRefreshBarns()
    {
        var save = Save;
        var barns = save.MapBarns;
        var now = GameLogic.Now;
        int max = MaxBarns;

        // Runs backwards because RemoveAt shifts later entries down and AddRandomBarn appends:
        // both touch only indexes already passed, so no old barn is skipped and no replacement is
        // checked.
        for (int i = barns.Count - 1; i >= 0; i--)
        {
            if (barns[i].EndTime >= now) continue;
            barns.RemoveAt(i);
            if (barns.Count < max) AddRandomBarn(save);
        }

        int added = 0;
        while (barns.Count < max)
        {
            AddRandomBarn(save);
            added++;
        }
        // Replacements for expired barns are not counted in added. With a maximum of 5, three
        // barns left and a NewBarnTime of 2, LastBarnBuy moves 2 * 2 = 4 hours on.
        int hours = (GameLogic.GameLogicManager?.NewBarnTime ?? 1) * added;
        if (hours != 0) save.LastBarnBuy = AddHoursClamped(save.LastBarnBuy, hours);

        // At the top tools level no barn can match (barn levels stop at 3), so nothing is added.
        if (save.ToolsLevel < MaxToolsLevel && !barns.Exists(b => b.BarnLevel >= save.ToolsLevel))
            AddBarn(save, save.ToolsLevel);

        PersistenceData.Instance.Save(false);
    }

    /// <summary>
    /// DateTime.AddHours throws when the result leaves the type's range, so the sum is made in
    /// ticks and held at the nearest limit.
    /// </summary>
    static DateTime AddHoursClamped(DateTime time, int hours)
    {
        long ticks = time.Ticks + hours * TimeSpan.TicksPerHour;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), time.Kind);
    }

    public override string ToString() =>
        $"Barn level:{BarnLevel} price:{BarnPrice} cars:[{string.Join(",", BarnCarsDataId)}] chances:[{string.Join(",", BarnCarChance)}] slot:{MapPositionId}";
}
