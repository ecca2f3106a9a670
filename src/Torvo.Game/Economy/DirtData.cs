/*
 * Defines a rust spot's status codes and constructors; the parameterless one leaves both fields at
 * zero, so that spot starts out Rusty.
 */
namespace Torvo.Game.Economy;

public partial class DirtData
{
    public const int Rusty = 0;
    public const int Puttied = 1;
    public const int Repaired = 2;

    public DirtData() { }

    public DirtData(DirtData other)
    {
        dirtDataId = other.dirtDataId;
        status = other.status;
    }

    public DirtData(int dirtDataId, int status)
    {
        this.dirtDataId = dirtDataId;
        this.status = status;
    }

    public override string ToString() => $"dirt:{dirtDataId} status:{status}";
}
