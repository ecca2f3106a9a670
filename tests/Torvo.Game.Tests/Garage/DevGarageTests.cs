/*
 * Follows the developer shortcut from a requested car id to a working garage. DevGarage.Request
 * must come before "Main" is loaded; the first frame after loading then buys the car and brings it
 * in. The constructor registers the plain scene, and a test may register another builder under the
 * same name before loading. Once the car is in, keys fed during a frame's input poll switch the
 * garage modes.
 */
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Garage;

/// <summary>The developer mode that puts a car into the garage before the map and auction screens exist.</summary>
[Collection("Engine")]
public sealed class DevGarageTests : IDisposable
{
    /// <summary>
    /// Nothing is built up front, so the scene first comes to life when LoadSceneNow runs the
    /// registered builder.
    /// </summary>
    readonly GarageWorld _g = new(withScene: false);

    public DevGarageTests() => SceneManager.RegisterScene("Main", _g.BuildScene);

    // Main's own save service loads the save, so a save with cars is made in the scene.
    void MainWithCarsInTheSave() => SceneManager.RegisterScene("Main", () =>
    {
        // Order and money are put in before BuildScene, so the scene already finds a save with a
        // car when it starts.
        _g.Save.repairOrders.Add(new RepairOrderQel { carId = 0 });
        _g.Save.Money = 7;
        _g.BuildScene();
    });

    public void Dispose()
    {
        // A request is kept outside this instance, so a pending one is withdrawn before the world
        // goes away.
        DevGarage.Cancel();
        _g.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_requested_car_is_bought_with_half_damage_and_brought_in_once_Main_starts(bool saveHasCars)
    {
        if (saveHasCars) MainWithCarsInTheSave();
        DevGarage.Request(0);

        SceneManager.LoadSceneNow("Main");
        // Loading alone brings in no car; that happens in the frame run next.
        Assert.Null(_g.Logic.currentCar);
        _g.Frames(1);

        var order = _g.Logic.currentRepairOrder!;
        Assert.NotNull(_g.Logic.currentCar);
        Assert.Same(_g.Logic.currentCar!.GetComponent<Torvo.Game.Workshop.CarQel>(), _g.Logic.carQel);
        Assert.Contains(order, _g.Logic.parkingRepairOrderList);
        Assert.Equal(4000 + 1000, order.carCost);
        // The tuples hold money, gold and parking size. The save that had a car still shows its 7
        // after the purchase, so the car was not charged to it.
        Assert.Equal(saveHasCars ? (7, 0, 6) : (50000, 100, 2), (_g.Logic.Money, _g.Logic.Gold, _g.Logic.ParkingSize));
        Assert.True(_g.Logic.isDisassemblyMode);
    }

    [Fact]
    public void Keys_stand_in_for_the_garage_buttons()
    {
        DevGarage.Request(0);
        SceneManager.LoadSceneNow("Main");
        _g.Frames(1);

        Press(KeyCode.Tab);
        Assert.True(_g.Logic.IsEngineVisible());
        Press(KeyCode.A);
        Assert.False(_g.Logic.isDisassemblyMode);
        Press(KeyCode.E);
        Assert.True(_g.Logic.isExplodeMode);
        // D has to end the explode mode as well as return to disassembly.
        Press(KeyCode.D);
        Assert.True(_g.Logic.isDisassemblyMode);
        Assert.False(_g.Logic.isExplodeMode);
        Press(KeyCode.Tab);
        Assert.False(_g.Logic.IsEngineVisible());
        Press(KeyCode.Alpha3);
        Assert.Equal(3, _g.Logic.currentRepairOrder!.colorId);
    }

    [Fact]
    public void A_car_missing_from_the_catalogue_is_reported_and_nothing_is_bought()
    {
        DevGarage.Request(42);
        SceneManager.LoadSceneNow("Main");
        _g.Frames(1);

        Assert.Null(_g.Logic.currentCar);
        Assert.Empty(_g.Logic.parkingRepairOrderList);
    }

    // Keys are fed while the frame polls its input.
    void Press(KeyCode key)
    {
        // The hook lasts for one frame; left in place, it would press the key again in the frames
        // that follow.
        EngineLoop.PollInput = () => Input.FeedKeyPress(key);
        _g.Frames(1);
        EngineLoop.PollInput = null;
    }
}
