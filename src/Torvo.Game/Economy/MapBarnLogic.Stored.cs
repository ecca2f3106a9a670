namespace Torvo.Game.Economy;

// The saved members of a barn on the map, in their stored order.
[Serializable]
public partial class MapBarnLogic
{
    public int BarnLevel;
    public int BarnPrice;
    public List<int> BarnCarsDataId = new();
    public List<int> BarnCarChance = new();
    public DateTime EndTime;
    public int bidCount;
    public int spinCount;
    public int barnSpriteId;
    public int MapPositionId;
    public float PartsDamage;
    public int specialCarId;
    public bool TutorialBarn;
}
