namespace Torvo.Game.Workshop;

/// <summary>
/// Along which axis the model tools set a piece's <see cref="UnitObjectQel.moveVec"/>. Only the vector is read
/// while the game runs; the label just tells the tools how the vector was made.
/// </summary>
public enum AxisDirType
{
    X = 0,
    Minus_X = 1,
    Y = 2,
    Minus_Y = 3,
    Z = 4,
    Minus_Z = 5,
    /// <summary>A free vector.</summary>
    Custom = 6,
    /// <summary>The piece does not move.</summary>
    Zero = 7,
}
