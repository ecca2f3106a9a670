using Torvo.Game.Catalogue;

namespace Torvo.Game.Economy;

// The saved members of a repair order, in their stored order. The cached catalogue entry is
// declared with the behaviour and is not saved.
[Serializable]
public partial class RepairOrderQel
{
    public int carId;
    public bool isRusted;
    public string carFileName = "";
    public int colorId;
    public List<UnitDataQel> repairOrderUnitQel = new();
    public List<UnitDataQel> allOrderUnitQel = new();
    public List<DirtData> dirtsToFix = new();
    public int carCost;
    public int PaintCost;
    public int SellPrice;
    public SellCarType sellCarType;
    public DateTime SellFinish;
}
