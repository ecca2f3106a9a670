using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>One car of the car catalogue.</summary>
public sealed class CarDataPresetQel
{
    /// <summary>Display name, shown as it stands.</summary>
    public string name = "";
    /// <summary>0 to 19: also the index of the car's card in the collection.</summary>
    public int carDataId;
    /// <summary>The model is loaded from <see cref="Declarations.PATH_CARS"/> + this name.</summary>
    public string carResourceName = "";
    public EngineTypeQel engineType;
    public Sprite? carSprite;
    public Sprite? carMaskSprite;
    public Sprite? carRustSprite;
    /// <summary>Barns of a level offer the cars of that level.</summary>
    public int carLevel;
    /// <summary>Relative chance among the cars of a barn; also prices the special-car order (100 − chance gold).</summary>
    public int chance;
    public int carBodyPrice;
    /// <summary>Price of engine and parts when undamaged; a barn scales it by its damage.</summary>
    public int carEnginePartsPrice;

    /// <summary>Key of the car's name in the text table, for screens that show it in the interface language.</summary>
    public string nameKey => "name_" + carResourceName;

    public override string ToString() => $"{carDataId} {name}";
}
