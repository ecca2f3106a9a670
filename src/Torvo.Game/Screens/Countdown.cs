using System.Globalization;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>The map's and the auction's countdown texts: hours, minutes and seconds, two digits each.</summary>
public static class Countdown
{
    public const string Ended = "--:--:--";

    /// <summary>
    /// The time left until <paramref name="end"/>, or null when none is left. Hours are the total hours, so a barn
    /// that closes in 26 hours reads 26:00:00, not 02:00:00.
    /// </summary>
    public static string? TimeLeft(DateTime end) => Format(end - GameLogic.Now);

    public static string? Format(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return null;
        long hours = (long)left.TotalHours;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            hours.ToString("00", CultureInfo.InvariantCulture),
            left.Minutes.ToString("00", CultureInfo.InvariantCulture),
            left.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Counts frame time and says when a second has passed since the last rewrite.</summary>
    public static bool Tick(ref float accumulator, float frameTime)
    {
        accumulator += frameTime;
        if (accumulator < 1f) return false;
        accumulator = 0f;
        return true;
    }
}
