using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Economy;

/// <summary>One owned car: what it is, what was broken at purchase, its current parts and rust, and its value.</summary>
public partial class RepairOrderQel
{
    /// <summary>Damage code of the car the tutorial hands out.</summary>
    public const float TutorialCarDamage = -1f;
    /// <summary>The engine part broken on the tutorial car.</summary>
    public const int TutorialBrokenPartId = 2;

    /// <summary>Damage code of a car bought at the tutorial barn.</summary>
    public const float TutorialBarnDamage = -2f;

    const int RustSpotsAtFullRange = 12;

    [NotStored] CarDataPresetQel? _carDataPreset;

    public CarDataPresetQel? carDataPreset
    {
        get
        {
            if (_carDataPreset is null)
            {
                var cars = GameLogic.CarListManager;
                if (cars is not null) _carDataPreset = cars.GetCarDataPreset(carId);
            }
            return _carDataPreset;
        }
    }

    /// <summary>The car's photo file in the data folder, named once per order.</summary>
    public string carSpriteFileName
    {
        get
        {
            if (string.IsNullOrEmpty(carFileName)) carFileName = NewPhotoFileName();
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "FILe name :{0}", carFileName));
            return carFileName;
        }
    }

    /// <summary>The paint of <see cref="colorId"/>, or null when the tuning table has none for it.</summary>
    public Material? carMaterial
    {
        get
        {
            var paints = GameLogic.GameLogicManager?.CarPainMaterials;
            if (paints is null || colorId < 0 || colorId >= paints.Count)
            {
                Log.Error($"No paint material for colour id {colorId} of car {carId}");
                return null;
            }
            return paints[colorId];
        }
    }

    /// <summary>Fills a freshly bought order: broken parts, rust spots, colour and price.</summary>
    /// <param name="carDamage">0.10 to 0.89 for a barn car, or <see cref="TutorialCarDamage"/> / <see cref="TutorialBarnDamage"/>.</param>
    public void Generate(int carId, int carNewColorId, int price, float carDamage)
    {
        var save = PersistenceData.Instance.SaveData;
        _carDataPreset = GameLogic.CarListManager?.GetCarDataPreset(carId);
        this.carId = carId;
        carFileName = carSpriteFileName;
        colorId = carNewColorId;
        if (_carDataPreset is null) Log.Error($"No car preset found with Id: {carId}");
        var engine = _carDataPreset?.engineType ?? EngineTypeQel.ALL;

        int maxTools = carDamage > 0 ? BreakableToolsLevel(save.RepairedCars, save.ToolsLevel) : 0;
        var candidates = GameLogic.UnitDataManager?.AllUnitDataPresetsForRepairList(engine, maxTools) ?? new List<UnitDataPresetQel>();

        int brokenBase = (int)MathF.Min((1f - carDamage) * 100f, 70f);
        float range = Rng.Range(MathF.Max(carDamage - 0.1f, 0.01f), MathF.Min(carDamage + 0.1f, 0.9f));
        int draws = (int)MathF.Max(range * candidates.Count, 1f);
        int RandomCondition() => Rng.Range(Math.Max(brokenBase - 30, 1), Math.Min(brokenBase + 20, 80));

        if (carDamage == TutorialBarnDamage)
        {
            Break(1, 0, RandomCondition());
            // The draw below must not hand out the same part a second time: the duplicate would be counted twice
            // as a missing part and charged twice by buy-all-missing.
            candidates.RemoveAll(p => p.unitDataPresetId == 1);
        }

        if (carDamage != TutorialCarDamage)
        {
            for (int i = 0; i < draws && candidates.Count > 0; i++)
            {
                var preset = candidates[Rng.Range(0, candidates.Count)];
                int instances = InstanceCount(preset, engine);
                for (int sub = 0; sub < instances; sub++)
                {
                    if (sub == 0 || Rng.Range(0, 100) > brokenBase)
                        repairOrderUnitQel.Add(new UnitDataQel(preset, sub) { unitStatus = RandomCondition() });
                }
                candidates.Remove(preset);
            }
        }
        else
        {
            Break(TutorialBrokenPartId, 0, RandomCondition());
        }

        carCost = price;
        isRusted = false;
        if (carDamage == TutorialBarnDamage)
        {
            dirtsToFix.Add(new DirtData(0, DirtData.Rusty));
            isRusted = true;
        }
        else if (carDamage != TutorialCarDamage)
        {
            for (int n = 0; n < range * RustSpotsAtFullRange; n++) dirtsToFix.Add(new DirtData(n, DirtData.Rusty));
            isRusted = dirtsToFix.Count > 0;
        }

        save.repairOrders.Add(this);
    }

    /// <summary>The highest tools level a newly bought car may have broken parts of.</summary>
    public static int BreakableToolsLevel(int carsBought, int toolsLevel)
    {
        if (carsBought >= 20 || toolsLevel >= 4) return 4;
        if (carsBought >= 15 || toolsLevel >= 3) return 3;
        if (carsBought >= 7 || toolsLevel >= 2) return 2;
        if (carsBought >= 2 || toolsLevel >= 1) return 1;
        return 0;
    }

    void Break(int presetId, int subId, int condition) =>
        repairOrderUnitQel.Add(new UnitDataQel(presetId, subId) { unitStatus = condition });

    static int InstanceCount(UnitDataPresetQel preset, EngineTypeQel engine)
    {
        int at = preset.engineType.IndexOf(engine);
        if (at >= 0 && at < preset.subIdCount.Count) return preset.subIdCount[at];
        Log.Warning($"Part {preset.unitDataPresetId} has no instance count for {engine}; breaking one");
        return 1;
    }

    /// <summary>The current state of the part that <paramref name="unit"/> denotes, or null before the car was in the garage.</summary>
    public UnitDataQel? GetAllUnitDataElementForRepairOrderData(UnitDataQel unit)
    {
        foreach (var e in allOrderUnitQel)
            if (e.unitDataId == unit.unitDataId && e.unitSubId == unit.unitSubId) return e;
        return null;
    }

    UnitDataQel? GetBrokenPart(UnitDataQel unit)
    {
        foreach (var b in repairOrderUnitQel)
            if (b.unitDataId == unit.unitDataId && b.unitSubId == unit.unitSubId) return b;
        return null;
    }

    static int PriceOf(UnitDataQel unit) => unit.unitDataPreset?.price ?? 0;

    /// <summary>Value of the work done: each part's price share of the condition it gained (or lost) since purchase.</summary>
    public int GetUnitsValue()
    {
        int sum = 0;
        foreach (var e in allOrderUnitQel)
        {
            int before = GetBrokenPart(e)?.unitStatus ?? 100;
            int product = PriceOf(e) * (e.unitStatus - before);
            sum += (int)(product / 100.0);
        }
        return sum;
    }

    public int GetTotalCost() => carCost + GetUnitsValue();

    public int GetAllPartsValue()
    {
        int sum = 0;
        foreach (var e in allOrderUnitQel) sum += PriceOf(e) * e.unitStatus;
        return sum;
    }

    /// <summary>100 per paint type above the basic one.</summary>
    public int GetPaintingBonus()
    {
        var bounds = GameLogic.GameLogicManager?.PaintTypeRange;
        if (bounds is null) return 0;
        for (int k = 0; k < bounds.Count; k++)
            if (colorId < bounds[k]) return 100 * k;
        return 0;
    }

    /// <summary>A bonus per repaired broken part, by its tools level; nothing at all while any opened one is below 100.</summary>
    public int GetPartsBonusValue()
    {
        int perPart = GameLogic.GameLogicManager?.RepairBonusPerPartBase ?? 0;
        int sum = 0;
        foreach (var b in repairOrderUnitQel)
        {
            var state = GetAllUnitDataElementForRepairOrderData(b);
            if (state is null) continue;
            if (state.unitStatus < 100) return 0;
            sum += perPart * ((b.unitDataPreset?.toolsRequired ?? 0) + 1);
        }
        return sum;
    }

    public int GetRepairBonusValue() => GetPaintingBonus() + GetPartsBonusValue();

    public int GetSellPrice() => carCost + GetUnitsValue() + GetPaintingBonus() + GetPartsBonusValue();

    /// <summary>0 to 1: half a point per puttied spot, a whole one per repaired spot, averaged.</summary>
    public float GetDirtStatus()
    {
        if (dirtsToFix.Count == 0) return 0f;
        float sum = 0f;
        foreach (var d in dirtsToFix) sum += d.status * 0.5f;
        return sum / dirtsToFix.Count;
    }

    /// <summary>0 to 1: mean current condition of the parts broken at purchase; unopened ones count as 0.</summary>
    public float GetPartsStatus()
    {
        if (repairOrderUnitQel.Count == 0) return 0f;
        float sum = 0f;
        foreach (var b in repairOrderUnitQel)
        {
            var state = GetAllUnitDataElementForRepairOrderData(b);
            if (state is not null) sum += state.unitStatus / 100f;
        }
        return sum / repairOrderUnitQel.Count;
    }

    /// <summary>Repair status in percent. The first time it reaches 100 the car's card is granted.</summary>
    public int GetReparirStatus()
    {
        int status = (int)MathF.Floor((GetDirtStatus() + GetPartsStatus()) * 100f * 0.5f);
        if (status >= 100) GrantCard();
        return status;
    }

    void GrantCard()
    {
        var persistence = PersistenceData.Instance;
        var save = persistence.SaveData;
        if (carId < 0 || carId >= save.cardsList.Length)
        {
            Log.Error($"Car id {carId} has no place in the card collection of {save.cardsList.Length}");
            return;
        }
        if (save.cardsList[carId]) return;
        FileLoaderEditorHelper.CopyFiles(carSpriteFileName, TrophyPictureName(carId), true);
        save.cardsList[carId] = true;
        save.trophyList[(int)TrophyType.CarCardsCollected] += 1;
        persistence.Save(false);
        TrophyManager.Instance.OnTrophy(TrophyType.CarCardsCollected);
    }

    /// <summary>The card picture of a car in the data folder.</summary>
    public static string TrophyPictureName(int carId) => "trophy_car" + carId.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>"car{yyMMddHHmmss}.png", one second later while another owned car already has that name.</summary>
    static string NewPhotoFileName()
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var orders = PersistenceData.Instance.SaveData.repairOrders;
        if (orders is not null)
            foreach (var o in orders)
                if (!string.IsNullOrEmpty(o.carFileName)) taken.Add(o.carFileName);
        var time = GameLogic.Now;
        string name;
        do
        {
            name = string.Format(CultureInfo.InvariantCulture, "car{0}.png", time.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture));
            time = time.AddSeconds(1);
        }
        while (taken.Contains(name));
        return name;
    }

    public override string ToString() =>
        $"RepairOrder car:{carId} broken:{repairOrderUnitQel.Count} parts:{allOrderUnitQel.Count} dirts:{dirtsToFix.Count} cost:{carCost}";
}
