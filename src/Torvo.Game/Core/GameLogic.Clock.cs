namespace Torvo.Game.Core;

// Barn end times, photo names and the daily check read the wall clock through here, so tests can fix "now".
public partial class GameLogic
{
    internal static Func<DateTime> clock = () => DateTime.Now;

    /// <summary>The local wall-clock time.</summary>
    public static DateTime Now => clock();
}
