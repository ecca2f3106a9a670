using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>
/// The read-only balance sheet: every price, time and limit of the economy. The shipped values come from
/// Content/Data/tuning.json; the initialisers below are what a new, unedited table holds.
/// </summary>
public sealed partial class GameLogicManager : EngineObject
{
    /// <summary>Money price of each tools level, by level; its length − 1 is the highest level.</summary>
    public List<int> ToolsPrice = new();

    /// <summary>Daily rewards by daily-reward day 0 to 4.</summary>
    public List<Reward> dialyRewards = new();

    /// <summary>The warehouse is full at this many parts.</summary>
    public int StorageMax = 250;

    /// <summary>The next parking slot costs this × the current parking size in gold.</summary>
    public int GarageExpandBase = 10;

    /// <summary>Gold price of each colour set 0 to 5 (standard, metallic, fluorescent, chameleon, pearl, patterns).</summary>
    public int[] ColorTypesCosts = Array.Empty<int>();

    /// <summary>Money per gold in the money-shortfall offer.</summary>
    public float PremiumToMoney = 100f;

    /// <summary>Money of each gold-to-money pack; same index as <see cref="MoneyPremiumCost"/>.</summary>
    public List<int> MoneyShopValue = new();

    /// <summary>Gold price of each gold-to-money pack.</summary>
    public List<int> MoneyPremiumCost = new();

    /// <summary>Hours a barn stays on the map, by barn level.</summary>
    public List<int> BarnStayTime = new();

    /// <summary>Hours between two barn refills.</summary>
    public int NewBarnTime = 1;

    public int FindNewBarnCost = 10;

    /// <summary>Another spin costs this × (spins so far + 1) gold.</summary>
    public int SpinAgainBaseCost = 5;

    public int SellPremiumCost = 10;

    public int MaxBarns = 5;

    /// <summary>Bonus money per repaired part, times the part's tools level + 1.</summary>
    public int RepairBonusPerPartBase = 20;

    public Material? windowClearMaterial;

    public Material? windowDirtyMaterial;

    /// <summary>One paint per colour id; entries may be empty.</summary>
    public List<Material?> CarPainMaterials = new();

    /// <summary>Increasing colour-id bounds: colour id c has paint type k + 1 for the first k with c &lt; bound k.</summary>
    public List<int> PaintTypeRange = new();

    /// <summary>Trophy thresholds and rewards, by <see cref="TrophyType"/> value.</summary>
    public List<TrophyValues> trophyValues = new();

    public GameLogicManager() { name = "GameLogicManager"; }

    /// <summary>Gold price of ordering a specific car: rarer cars cost more.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the table like its other values")]
    public int CarSerchPrice(int carChance) => 100 - carChance;

    /// <summary>
    /// The paint type of a colour id by <see cref="PaintTypeRange"/>: k + 1 for the first bound k above it,
    /// <see cref="BodyColorType.Color_Basic"/> at or above the last bound.
    /// </summary>
    public BodyColorType GetPaintType(int colorId)
    {
        for (int k = 0; k < PaintTypeRange.Count; k++)
            if (colorId < PaintTypeRange[k]) return (BodyColorType)(k + 1);
        return BodyColorType.Color_Basic;
    }
}

/// <summary>One daily reward: its currency and amount.</summary>
[Serializable]
public sealed class Reward
{
    public RewardType dialyRewardType;
    public int value;
}

/// <summary>The three thresholds of one trophy counter and the gold each pays.</summary>
[Serializable]
public sealed class TrophyValues
{
    /// <summary>Labels the entry; the list is indexed by type.</summary>
    public TrophyType trophyType;
    public int step1Value;
    public int step1Reward;
    /// <summary>Also the value that unlocks the platform achievement.</summary>
    public int step2Value;
    public int step2Reward;
    public int step3Value;
    public int step3Reward;
}
