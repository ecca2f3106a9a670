namespace Torvo.Game.Core;

// The numbers of these enumerations are stored in saves and written in the data tables; never renumber them.

/// <summary>Part category. <see cref="ALL_PARTS"/> is the all-categories filter of the part lists; <see cref="Count"/> is not a category.</summary>
public enum UnitType
{
    ALL_PARTS = 0,
    ENGINE = 1,
    GEARBOX = 2,
    CHASSIS = 3,
    BREAKS = 4,
    EXHAUST = 5,
    OTHER = 6,
    BODY = 7,
    Count = 8,
}

/// <summary>Engine layout of a car and the engines a part fits. <see cref="ALL"/> is reported when no car is in the garage.</summary>
public enum EngineTypeQel
{
    ALL = 0,
    R4 = 1,
    R6 = 2,
    V8_OHV = 3,
    V8 = 4,
    R4_RWD = 5,
    V8_4x4 = 6,
    R6_4x4 = 7,
}

/// <summary>Paint category of a colour id, split by the tuning table's colour bounds.</summary>
public enum BodyColorType
{
    Color_None = 0,
    Color_Dirty = 1,
    Color_Basic = 2,
    Color_Standard = 3,
    Color_Metalic = 4,
    Color_Fluorescent = 5,
    Color_Cameleon = 6,
    Color_Pearl = 7,
    Color_Paterns = 8,
}

/// <summary>Currency of a daily reward.</summary>
public enum RewardType
{
    Money = 0,
    Gold = 1,
}

/// <summary>The eight trophy counters; indexes the trophy arrays of the save and the tuning table's trophy list.</summary>
public enum TrophyType
{
    PartsReplaceCount = 0,
    ToolsLevel = 1,
    CarSellIncome = 2,
    BarnBuyCount = 3,
    CarCardsCollected = 4,
    DirtRemoveCount = 5,
    PartsSellCount = 6,
    PartsBuyCost = 7,
}
