/*
 * Runs the game's main scene through MainWorld to check two things: that install attribution is
 * running from the start, and that a reset leaves the controller working on the new save. The
 * reset test first fills the warehouse and parking, then resets, and finally stores a part to see
 * where it lands.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Diagnostics;
using Torvo.Game.Services;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Core;

/// <summary>What the shipped scene starts with, and starting over.</summary>
[Collection("Engine")]
public sealed class ResetAndLaunchTests
{
    [Fact]
    public void The_install_attribution_starts_with_the_game()
    {
        using var w = new MainWorld();
        // Inactive objects are searched too, so the test does not depend on the component's object
        // being switched on.
        var attribution = EngineObject.FindObjectOfType<AttributionLogic>(includeInactive: true);
        Assert.NotNull(attribution);
        var service = Assert.IsType<DesktopAttributionService>(attribution!.service);
        Assert.True(service.isStarted);
    }

    [Fact]
    public void After_a_reset_the_game_works_on_the_new_warehouse_and_parking()
    {
        using var w = new MainWorld(save: s => s.unitWarehouseStorage!.AddUnitToStorage(0, 80));
        DevGarage.BringIn(w.Logic, 3);
        // Taking the car out of the garage leaves its order in the parking, so the reset has
        // something to clear there.
        w.Logic.RemoveCarFromGarage();
        Assert.NotEmpty(w.Logic.parkingRepairOrderList);
        Assert.NotEmpty(w.Logic.unitWarehouseStorage!.unitStorage);

        PersistenceData.Instance.ResetSave();

        Assert.NotNull(w.Save.unitWarehouseStorage);
        // The reset replaces the warehouse object. A controller that held on to the old one would
        // fill a storage that is no longer saved.
        Assert.Same(w.Save.unitWarehouseStorage, w.Logic.unitWarehouseStorage);
        Assert.Empty(w.Logic.unitWarehouseStorage!.unitStorage);
        Assert.Empty(w.Logic.parkingRepairOrderList);
        // What the game stores now lands in the save that is written.
        w.Logic.unitWarehouseStorage.AddUnitToStorage(1, 50);
        // One entry, the part just added through the controller; the 80 put in before the reset is
        // gone.
        Assert.Single(w.Save.unitWarehouseStorage!.unitStorage);
    }
}
