/*
 * Works out by hand what a repair order should report about its money and progress, and compares
 * that with the order's own figures. The parts passed to Order are the broken ones as bought,
 * while allOrderUnitQel holds the state of parts the garage has opened; the valuation methods
 * compare the two lists. Prices, paint bonuses and the tool level come from the EconomyWorld built
 * for each test, so changing that data moves the expected numbers here. The last tests show that
 * reading the repair status has a side effect: at 100 it grants the car's card.
 */
using Torvo.Game.Core;
using Torvo.Game.Economy;
using static Torvo.Game.Tests.Economy.EconomyWorld;

namespace Torvo.Game.Tests.Economy;

[Collection("Engine")]
public sealed class RepairOrderValuationTests : IDisposable
{
    readonly EconomyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Car 0 bought for 10000 with the block at 40 and brake disc 1 at 60; both now perfect, the door untouched,
    /// spark plug 3 left at 55 (it was not broken); painted with colour 12 (paint type 4, metallic).
    /// </summary>
    static RepairOrderQel Repaired()
    {
        var order = Order(10000, Unit(0, 0, 40), Unit(4, 1, 60));
        // An opened part without a broken record is measured against 100, so the door adds nothing
        // and the plug at 55 lowers the value.
        order.allOrderUnitQel.AddRange(new[] { Unit(0, 0, 100), Unit(4, 1, 100), Unit(1, 0, 100), Unit(2, 3, 55) });
        order.colorId = 12;
        return order;
    }

    [Fact]
    public void Fully_repaired_order_sells_for_cost_plus_gain_plus_paint_and_parts_bonus()
    {
        var order = Repaired();

        // Block 1000 × 60 / 100 + disc 150 × 40 / 100 + door 0 + plug 10 × (55 − 100) / 100 = −4.5, truncated to −4.
        Assert.Equal(600 + 60 + 0 - 4, order.GetUnitsValue());
        // Purchase price plus units value, 10000 + 656; paint and parts bonus come in only with
        // the sell price.
        Assert.Equal(10656, order.GetTotalCost());
        Assert.Equal(300, order.GetPaintingBonus());
        // 20 × (tools 0 + 1) for the block, 20 × (tools 2 + 1) for the disc.
        Assert.Equal(80, order.GetPartsBonusValue());
        Assert.Equal(380, order.GetRepairBonusValue());
        Assert.Equal(10000 + 656 + 300 + 80, order.GetSellPrice());
        // Catalogue price times condition, not divided by 100: 100000 + 15000 + 20000 + 550 =
        // 135550.
        Assert.Equal(1000 * 100 + 150 * 100 + 200 * 100 + 10 * 55, order.GetAllPartsValue());
    }

    [Fact]
    public void Parts_bonus_is_lost_while_any_opened_broken_part_is_below_perfect()
    {
        var order = Repaired();
        // Index 1 is the brake disc. One point below perfect costs the whole 80, including the 20
        // the perfect block had earned.
        order.allOrderUnitQel[1].unitStatus = 99;
        Assert.Equal(0, order.GetPartsBonusValue());

        // A broken part the garage has not seen yet neither adds nor spoils the bonus.
        order.allOrderUnitQel[1].unitStatus = 100;
        order.repairOrderUnitQel.Add(Unit(3, 0, 10));
        Assert.Equal(80, order.GetPartsBonusValue());
    }

    [Theory]
    [InlineData(5, 200)]   // standard
    [InlineData(12, 300)]  // metallic
    [InlineData(25, 400)]  // fluorescent
    [InlineData(69, 800)]  // patterns
    [InlineData(70, 0)]    // at the last bound: no paint type
    public void Painting_bonus_follows_the_paint_type(int colorId, int bonus)
    {
        var order = Order(0);
        order.colorId = colorId;
        Assert.Equal(bonus, order.GetPaintingBonus());
    }

    [Theory]
    [InlineData(new int[0], 25)]              // no spots: dirt 0, part share 0.5
    [InlineData(new[] { 2, 2, 1, 0 }, 56)]  // dirt 0.625, part share 0.5 → 56.25
    [InlineData(new[] { 2 }, 75)]           // dirt 1, part share 0.5
    public void Repair_status_averages_rust_and_parts(int[] spots, int expected)
    {
        // Two broken parts with one of them back at 100 give the part share 1/2. Spots {2, 2, 1,
        // 0} give 5 of 8 possible points, 0.625, and the mean (0.625 + 0.5) / 2 is cut to 56.
        var order = Order(1000, Unit(0, 0, 40), Unit(3, 0, 20));
        order.allOrderUnitQel.Add(Unit(0, 0, 100));
        for (int i = 0; i < spots.Length; i++) order.dirtsToFix.Add(new DirtData(i, spots[i]));
        Assert.Equal(expected, order.GetReparirStatus());
    }

    [Fact]
    public void Car_without_rust_spots_never_passes_fifty()
    {
        // The broken part has no opened record yet, so both shares are 0; with the perfect record
        // added the status is (0 + 1) / 2.
        var order = Order(1000, Unit(2, 0, 50));
        Assert.Equal(0, order.GetReparirStatus());
        order.allOrderUnitQel.Add(Unit(2, 0, 100));
        Assert.Equal(50, order.GetReparirStatus());
    }

    [Fact]
    public void Full_repair_grants_the_card_once_and_copies_the_photo()
    {
        var save = _w.Save;
        // Lowers the first step to a single card, so that this one grant also pays a trophy reward
        // of 5 gold.
        _w.Tuning.trophyValues[(int)TrophyType.CarCardsCollected].step1Value = 1;
        _w.Tuning.trophyValues[(int)TrophyType.CarCardsCollected].step1Reward = 5;
        var order = Order(1000, Unit(2, 0, 50));
        order.carId = 3;
        order.allOrderUnitQel.Add(Unit(2, 0, 100));
        order.dirtsToFix.Add(new DirtData(0, DirtData.Repaired));
        File.WriteAllBytes(Path.Combine(_w.DataDir, order.carSpriteFileName), new byte[] { 1, 2, 3 });
        int gold = save.Gold;

        Assert.Equal(100, order.GetReparirStatus());
        // The repeated read must change nothing: the counter stays at 1 and the 5 gold are paid
        // once.
        Assert.Equal(100, order.GetReparirStatus());

        Assert.True(save.cardsList[3]);
        Assert.Equal(1, save.trophyList[(int)TrophyType.CarCardsCollected]);
        Assert.Equal(gold + 5, save.Gold);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(_w.DataDir, "trophy_car3.png")));
    }

    [Fact]
    public void Card_of_a_car_id_outside_the_collection_is_refused_without_a_crash()
    {
        var order = Order(1000, Unit(2, 0, 50));
        // The status still reaches 100, but the id has no place in the collection, so the card
        // counter stays at 0.
        order.carId = 25;
        order.allOrderUnitQel.Add(Unit(2, 0, 100));
        order.dirtsToFix.Add(new DirtData(0, DirtData.Repaired));

        Assert.Equal(100, order.GetReparirStatus());
        Assert.Equal(0, _w.Save.trophyList[(int)TrophyType.CarCardsCollected]);
    }
}
