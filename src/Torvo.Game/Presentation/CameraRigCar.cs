using Torvo.Game.Workshop;

namespace Torvo.Game.Presentation;

/// <summary>
/// What the camera rig asks of the car in the garage: the rig orbits only while a touch that began on the car is in
/// progress, and it neither orbits nor circles by itself while a rust spot is being worked on. The rig looks for it
/// on the game controller's current car; a car without it counts as untouched, with no spot selected.
/// </summary>
public interface ICameraRigCar
{
    /// <summary>A touch that started on the car (not on a widget) is in progress.</summary>
    bool isTouch { get; }

    /// <summary>The rust spot being worked on, or null.</summary>
    DirtInfo? selectedDirt { get; }
}
