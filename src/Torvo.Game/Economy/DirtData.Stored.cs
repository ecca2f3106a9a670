namespace Torvo.Game.Economy;

// The saved members of a rust spot record, in their stored order.
[Serializable]
public partial class DirtData
{
    public int dirtDataId;
    public int status;
}
