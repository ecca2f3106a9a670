using Torvo.Engine;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// Picks the starting quality level when none was asked for: the first frames that draw the garage are timed, and
/// while their median misses the frame budget the level steps down and the next frames are timed again. It only
/// ever steps down, only at start-up, and stops at the lowest level or once a level holds.
/// </summary>
internal sealed class QualityProbe
{
    /// <summary>What a 60 fps frame may spend drawing, with a margin for the frame's other work.</summary>
    public const double BudgetMs = 15.0;
    /// <summary>Frames left alone after a level change (new targets, shader warm-up), then frames timed.</summary>
    public const int SettleFrames = 20, TimedFrames = 30;

    readonly List<double> _times = new(TimedFrames);
    int _settle = SettleFrames;

    public bool done { get; private set; }

    /// <summary>One frame's drawing time; <paramref name="drewScene"/> when a window camera drew the 3D scene.</summary>
    public void Add(double renderMs, bool drewScene)
    {
        if (done || !drewScene) return;
        if (_settle > 0) { _settle--; return; }
        _times.Add(renderMs);
        if (_times.Count < TimedFrames) return;
        _times.Sort();
        double median = _times[_times.Count / 2];
        _times.Clear();
        int level = QualitySettings.GetQualityLevel();
        if (median <= BudgetMs || level == 0)
        {
            done = true;
            Log.Info($"quality: {QualitySettings.names[level]} draws the garage in {median:F1} ms (median of {TimedFrames} frames); kept");
            return;
        }
        Log.Info($"quality: {QualitySettings.names[level]} draws the garage in {median:F1} ms, over the {BudgetMs:F0} ms budget; one level lower");
        QualitySettings.SetQualityLevel(level - 1);
        _settle = SettleFrames;
    }
}
