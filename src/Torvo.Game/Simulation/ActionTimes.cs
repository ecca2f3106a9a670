namespace Torvo.Game.Simulation;

/// <summary>
/// Seconds a player spends on each kind of action. Measured on the scripted play-throughs in tests/scripts at
/// 60 frames a second (garage_walkthrough.txt for the garage, auction_to_sale.txt for the map, the auction and the
/// sale): the frames from one input line to the next that the script needs before the game is ready again.
/// </summary>
public sealed record ActionTimes
{
    /// <summary>A full-screen change behind the cover (market, warehouse, repair order, map): 80 frames.</summary>
    public double ScreenChange { get; init; } = 1.3;
    /// <summary>A tap that selects a part and the camera's turn to it: 70 frames.</summary>
    public double SelectPart { get; init; } = 1.2;
    /// <summary>Turning the car until a part shows: about one and a half 50-frame drags per part.</summary>
    public double TurnCamera { get; init; } = 1.25;
    /// <summary>The detach hold and the part's travel off the car: 102 frames.</summary>
    public double DetachHold { get; init; } = 1.7;
    /// <summary>Tap the empty place, hold, the warehouse opens, tap the part: 206 frames.</summary>
    public double AttachFromWarehouse { get; init; } = 3.4;
    /// <summary>The assembly/disassembly switch or the engine/body view: 60 frames.</summary>
    public double ModeSwitch { get; init; } = 1.0;
    /// <summary>Tap a market entry and confirm in its popup: 110 frames.</summary>
    public double MarketBuy { get; init; } = 1.8;
    /// <summary>The buy-all-missing button and its popup: 110 frames.</summary>
    public double BuyAllMissing { get; init; } = 1.8;
    /// <summary>Selling the broken parts from the warehouse in one go.</summary>
    public double SellWarehouseParts { get; init; } = 2.5;
    /// <summary>Rubbing putty over one rust spot and the camera moving on: 89 frames.</summary>
    public double PuttySpot { get; init; } = 1.5;
    /// <summary>The paint panel, a colour set, a swatch and the paint wave.</summary>
    public double Paint { get; init; } = 4.0;
    /// <summary>Open the map and tap a barn: 100 frames.</summary>
    public double ChooseBarn { get; init; } = 1.7;
    /// <summary>Pay and watch the spin come to rest: 300 frames.</summary>
    public double BuyAndSpin { get; init; } = 5.0;
    /// <summary>One gold bid in the auction.</summary>
    public double Bid { get; init; } = 0.8;
    /// <summary>From the won car to the garage: 160 frames.</summary>
    public double DeliverCar { get; init; } = 2.7;
    /// <summary>The repair order, "Sell" and a way to sell: 340 frames.</summary>
    public double Sell { get; init; } = 5.7;
    /// <summary>The sponsor video of the showroom sale or the doubled daily reward.</summary>
    public double WatchVideo { get; init; } = 15.0;
    /// <summary>The tools window, a level and its buy button.</summary>
    public double BuyTools { get; init; } = 4.0;
    /// <summary>A popup answered (exchange offer, colour set, daily reward).</summary>
    public double Popup { get; init; } = 1.5;
}
