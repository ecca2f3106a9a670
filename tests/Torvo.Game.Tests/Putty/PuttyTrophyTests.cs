using Torvo.Game.Core;
using Torvo.Game.Diagnostics;
using Torvo.Game.Economy;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Putty;

/// <summary>The putty trophy counter of the shipped scene counts a spot once, when it is filled.</summary>
[Collection("Engine")]
public sealed class PuttyTrophyTests
{
    [Fact]
    public void Moving_a_car_in_and_out_of_the_garage_does_not_count_its_puttied_spots_again()
    {
        using var w = new MainWorld();
        var order = DevGarage.BringIn(w.Logic, 3)!;
        w.Frames(10);
        long Count() => w.Save.trophyList[(int)TrophyType.DirtRemoveCount];
        var spots = w.Logic.carQel!.dirts.Take(2).ToList();
        Assert.Equal(2, spots.Count);
        long before = Count();

        foreach (var spot in spots) spot.SetStatus(DirtData.Puttied, true);
        // Filling a spot that already holds putty is no new fill.
        spots[0].SetStatus(DirtData.Puttied, true);
        Assert.Equal(before + 2, Count());

        for (int trip = 0; trip < 3; trip++)
        {
            w.Logic.RemoveCarFromGarage();
            w.Frames(5);
            w.Logic.MoveCarToGarage(order, true);
            w.Frames(5);
        }
        Assert.Equal(2, w.Logic.carQel!.dirts.Count(d => d.GetStatus() == DirtData.Puttied));
        Assert.Equal(before + 2, Count());
    }
}
