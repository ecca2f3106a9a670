using Torvo.Engine;

namespace Torvo.Game.Workshop;

// What a ColliderInfo can point at. Both components are partial: the unit's attach/detach model and the rust
// spot's putty stages are written in their own files.

/// <summary>One removable part group of the car or engine model.</summary>
public partial class UnitQel : MonoBehaviour
{
}

/// <summary>One rust spot of the body model.</summary>
public partial class DirtInfo : MonoBehaviour
{
}
