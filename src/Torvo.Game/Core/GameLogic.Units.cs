using Torvo.Game.Workshop;

namespace Torvo.Game.Core;

// Units with a running attach or detach animation; mode switches and new holds wait until the list is empty.
public partial class GameLogic
{
    /// <summary>A unit adds itself when its animation starts and removes itself when it ends.</summary>
    public static readonly List<UnitQel> attachingDetechingUnits = new();

    public static bool isAtachingDetaching => attachingDetechingUnits.Count > 0;
}
