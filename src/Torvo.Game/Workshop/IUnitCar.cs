namespace Torvo.Game.Workshop;

/// <summary>
/// The car controller as its units see it: the lists whose highlights a selection clears, and the selected unit
/// that gates an attach. A unit finds it among its ancestors (the body and the engine model sit under the car's
/// root), else in the scene; a bare model has none.
/// </summary>
public interface IUnitCar
{
    /// <summary>Units of the engine model, in hierarchy order; empty until the engine is loaded.</summary>
    List<UnitQel> engineUnits { get; }

    /// <summary>Units of the body, in hierarchy order.</summary>
    List<UnitQel> bodyUnits { get; }

    /// <summary>The unit the player has selected, or null.</summary>
    UnitQel? selectedUnit { get; }
}
