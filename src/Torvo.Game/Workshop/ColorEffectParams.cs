namespace Torvo.Game.Workshop;

/// <summary>The paint wave's shape and pace; editable per car model.</summary>
[Serializable]
public sealed class ColorEffectParams
{
    /// <summary>Final wave radius in world units ("_Range").</summary>
    public float range = 6f;
    /// <summary>Width of the wave front ("_Spread").</summary>
    public float spread = 0.7f;
    /// <summary>Strength of the front ("_Str").</summary>
    public float strength = 0.45f;
    /// <summary>Strength of the front's ripple ("_Sin").</summary>
    public float sinStr = 0.55f;
    /// <summary>Radius growth per second.</summary>
    public float speedChange = 2f;
}
