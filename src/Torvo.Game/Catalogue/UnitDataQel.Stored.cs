namespace Torvo.Game.Catalogue;

// The saved members of a part record, in their stored order. The cached catalogue entry is
// declared with the behaviour and is not saved.
[Serializable]
public partial class UnitDataQel
{
    public string LocalizedName = "";
    public int unitDataId;
    public int unitSubId;
    public int unitStatus;
}
