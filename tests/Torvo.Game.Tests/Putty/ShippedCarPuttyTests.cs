using Torvo.Game.Content.Cars;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Putty;

/// <summary>The putty mode on the game's own car models: every spot a fully rusted car has can be framed and filled.</summary>
[Collection("Engine")]
public sealed class ShippedCarPuttyTests : IDisposable
{
    readonly PuttyWorld _w = new(shippedContent: true);

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var spec in CarModels.All) data.Add(spec.Resource);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_spot_of_a_fully_rusted_car_can_be_puttied_in_turn(string resource)
    {
        var preset = GameLogic.CarListManager!.carList.Single(c => c.carResourceName == resource);
        var order = new RepairOrderQel { carId = preset.carDataId, isRusted = true };
        for (int i = 0; i < CarBuilder.RustSpotCount; i++) order.dirtsToFix.Add(new DirtData(i, DirtData.Rusty));
        _w.Save.repairOrders.Add(order);
        _w.BringIn(order);
        Assert.Equal(CarBuilder.RustSpotCount, _w.Car.dirts.Count);

        _w.Car.SetDirtFixing(true);
        foreach (var spot in _w.Car.dirts.ToList())
        {
            Assert.Same(spot, _w.Car.selectedDirt);
            _w.Settle();
            _w.StrokeOver(spot, 1f);
            Assert.True(spot.GetStatus() == DirtData.Puttied, $"{spot.name} of {resource} took no putty");
        }

        Assert.False(_w.Car.IsDirtFixMode());
        Assert.All(order.dirtsToFix, r => Assert.Equal(DirtData.Puttied, r.status));
        Assert.True(_w.Car.IsAllDirtReadyToRemove());
        _w.Logic.SetBodyColorId(2, 30);
        Assert.False(order.isRusted);
        Assert.All(order.dirtsToFix, r => Assert.Equal(DirtData.Repaired, r.status));
    }
}
