using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>
/// Sits on a collider and tells a touch ray what it hit: a unit, a rust spot, or (with neither) just a point the
/// camera should turn to.
/// </summary>
public class ColliderInfo : MonoBehaviour
{
    public UnitQel? unit;
    /// <summary>The point the camera turns to when this collider is picked; the collider's own transform when not set.</summary>
    public Transform? pivot;
    public DirtInfo? dirt;

    public override void Awake()
    {
        if (!pivot) pivot = transform;
    }

    public Transform GetPivot()
    {
        if (!pivot) pivot = transform;
        return pivot!;
    }
}
