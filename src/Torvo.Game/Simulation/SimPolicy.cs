namespace Torvo.Game.Simulation;

/// <summary>How a simulated player sells a car.</summary>
public enum SaleChoice
{
    /// <summary>The plain sale at once.</summary>
    Plain,
    /// <summary>The premium sale when the gold is there, else the showroom.</summary>
    Best,
    /// <summary>The showroom, or the premium sale when its extra money is worth more than its gold at the exchange rate.</summary>
    PayingBack,
}

/// <summary>
/// A simulated player's habits. The simulator asks it what to do; what each choice costs and pays is left to the
/// game's own screens.
/// </summary>
public sealed record SimPolicy
{
    public required string Name { get; init; }
    /// <summary>Buys every missing part at once with the market's gold fee, instead of one by one.</summary>
    public bool BuyAllMissingAtOnce { get; init; }
    public bool FillRust { get; init; } = true;
    public bool Paint { get; init; } = true;
    /// <summary>Unlocks the next colour set with gold when the gold left still pays a premium sale.</summary>
    public bool BuyColorSets { get; init; }
    public SaleChoice Sale { get; init; } = SaleChoice.Best;
    /// <summary>Watches the video that doubles the daily reward.</summary>
    public bool DoubleDailyReward { get; init; } = true;
    /// <summary>Accepts the gold-for-money offer when money runs short.</summary>
    public bool ExchangeGold { get; init; } = true;
    /// <summary>Money kept back after buying a tools level, for the next car and its parts.</summary>
    public int ReserveAfterTools { get; init; } = 30000;
    /// <summary>Share of the money a barn may take, so that parts can still be bought.</summary>
    public double BarnShare { get; init; } = 0.65;

    public static readonly SimPolicy Careful = new()
    {
        Name = "careful", BuyColorSets = true, Sale = SaleChoice.Best,
    };

    public static readonly SimPolicy Flipper = new()
    {
        Name = "flipper", BuyAllMissingAtOnce = true, FillRust = false, Paint = false, Sale = SaleChoice.Plain,
        DoubleDailyReward = false, ReserveAfterTools = 20000, BarnShare = 0.6,
    };

    public static readonly SimPolicy Thrifty = new()
    {
        Name = "thrifty", Sale = SaleChoice.PayingBack, ExchangeGold = false, ReserveAfterTools = 35000, BarnShare = 0.7,
    };

    public static readonly IReadOnlyList<SimPolicy> All = [Careful, Flipper, Thrifty];

    /// <summary>The policy of that name (case-insensitive), or null.</summary>
    public static SimPolicy? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));
}
