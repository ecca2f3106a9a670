using Torvo.Game.Core;

namespace Torvo.Game.Workshop;

// Assembly and disassembly mode. The garage switches body units with the engine units: a body part that was taken
// off must be able to go back on in assembly mode exactly like an engine part.
public partial class UnitQel
{
    /// <summary>Stores the mode and shows the rest state that goes with it.</summary>
    public void SetAssemblyMode(bool isAssemblyMode)
    {
        this.isAssemblyMode = isAssemblyMode;
        if (isAttached) SetAttached();
        else SetDetached();
    }

    /// <summary>
    /// Switches every unit of the car to the garage's mode, the engine units first and then the body units, each
    /// list in order. Does nothing and returns false while any unit is moving, since a moving unit cannot change
    /// its rest state.
    /// </summary>
    public static bool SetCarAssemblyMode(IUnitCar car, bool isAssemblyMode)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (GameLogic.isAtachingDetaching) return false;
        foreach (var u in car.engineUnits)
            if (u) u.SetAssemblyMode(isAssemblyMode);
        foreach (var u in car.bodyUnits)
            if (u) u.SetAssemblyMode(isAssemblyMode);
        return true;
    }
}
