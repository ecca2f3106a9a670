namespace Torvo.Game.Economy;

/// <summary>How a car was sold; stored as its number.</summary>
public enum SellCarType
{
    Free = 0,
    Ads = 1,
    Premium = 2,
}

/// <summary>Which part storage a <see cref="UnitStorageQel"/> is; stored as its number.</summary>
public enum UnitStorageType
{
    MarketUnit = 0,
    WarehouseUnit = 1,
}
