namespace Torvo.Game.Core;

/// <summary>A save image that cannot be read; the message is the one-line reason shown to the player's log and by the save checker.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException() { }
    public SaveFormatException(string message) : base(message) { }
    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
