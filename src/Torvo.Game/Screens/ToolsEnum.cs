namespace Torvo.Game.Screens;

/// <summary>What a tools entry shows: the level is owned, it is the next one to buy, or it waits behind it.</summary>
public enum ToolsEnum
{
    ToolsDone = 0,
    ToolsPrice = 1,
    ToolsLocked = 2,
}
