using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>One entry of the part catalogue.</summary>
public sealed class UnitDataPresetQel
{
    /// <summary>Unique within the catalogue; part records refer to it.</summary>
    public int unitDataPresetId;
    /// <summary>Localisation key of the part's name.</summary>
    public string unitName = "";
    /// <summary>Name of the part's picture in the sprite table.</summary>
    public string spriteName = "";
    public Sprite? sprite;
    /// <summary>Money price of a new part; never negative.</summary>
    public int price;
    public UnitType unitType;
    /// <summary>The engine types the part belongs to.</summary>
    public List<EngineTypeQel> engineType = new();
    /// <summary>Parallel to <see cref="engineType"/>: how many of the part an engine of that type carries.</summary>
    public List<int> subIdCount = new();
    /// <summary>Tools level needed to take the part off or put it on.</summary>
    public int toolsRequired;

    /// <summary>How many instances an engine of the given type carries; 0 when the part does not fit it.</summary>
    public int GetSubIdCount(EngineTypeQel engine)
    {
        int at = engineType.IndexOf(engine);
        return at >= 0 && at < subIdCount.Count ? subIdCount[at] : 0;
    }

    public override string ToString() => $"{unitDataPresetId} {unitName}";
}
