using Torvo.Game.Catalogue;

namespace Torvo.Game.Economy;

// The saved members of a part storage, in their stored order.
[Serializable]
public partial class UnitStorageQel
{
    public UnitStorageType storageType;
    public List<UnitDataQel> unitStorage = new();
    public bool isDirty;
    public string sortLanguage = "";
}
