namespace Torvo.Game.Core;

// Balances write through to the save record and schedule a save. They do not clamp: callers check affordability.
public partial class GameLogic
{
    public int Money
    {
        get => saveData.Money;
        set
        {
            saveData.Money = value;
            RequestSave();
        }
    }

    public int Gold
    {
        get => saveData.Gold;
        set
        {
            saveData.Gold = value;
            RequestSave();
        }
    }

    public int ToolsLevel
    {
        get => saveData.ToolsLevel;
        set
        {
            saveData.ToolsLevel = value;
            RequestSave();
        }
    }

    public int ParkingSize
    {
        get => saveData.ParkingSize;
        set
        {
            saveData.ParkingSize = value;
            RequestSave();
        }
    }

    /// <summary>Hold time in seconds before a unit comes off.</summary>
    public float DeatachTime => 0.5f;

    /// <summary>Hold time in seconds before a unit goes on.</summary>
    public float AtachTime => 0.4f;
}
