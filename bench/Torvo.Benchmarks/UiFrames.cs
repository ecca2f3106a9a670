/*
 * Runs the game in this process, without BenchmarkDotNet, and prints one Markdown table row per
 * case. The setup order matters: the save is on disk before "Main" loads, and the Render hook is
 * set before the first frame. Each case then goes through opening, settling, a garbage collection
 * and the timed loop. The hook leaves its own time in drawTicks, which the loop subtracts from the
 * whole tick. The cases share one world, so each starts from the state the previous one left.
 */
using System.Diagnostics;
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Benchmarks;

/// <summary>
/// "ui": the shipped "Main" headless over the large save (250 warehouse parts, 20 parked cars, the full market),
/// each window opened in turn, then 1000 frames timed: the frame's logic (tick minus the UI pass), the UI draw list,
/// and gen-0 collections. Frames are stepped back to back, so the figures are CPU time, not waits.
/// </summary>
public static class UiFrames
{
    /// <summary>
    /// Settle frames run after the scene loads and again after each opening, outside the timed
    /// loop. Measured counts only when the arguments give no frame count.
    /// </summary>
    const int Settle = 180, Measured = 1000;

    public static int Run(string[] args)
    {
        // args[0] is "ui", so "ui 200 map" times 200 frames of the map alone. A count that does
        // not parse falls back to 1000 without a message.
        int frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : Measured;
        Console.WriteLine("| window | update p50 (ms) | update p99 (ms) | UI pass p50 (ms) | UI pass p99 (ms) | gen-0 per 1000 frames | KB allocated a frame | UI walks a frame | rows left out | longest frame opening it (ms) |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        using var world = TestWorld.Create();
        EngineLoop.RethrowExceptions = false;
        Screen.SetSize(1280, 720);
        Platform.isMobile = false;
        GameBoot.Register();
        Localization.language = "English";
        var save = LargeState.Build();
        save.DialyRewardDate = DateTime.Now.Date;
        SaveFileStore.WriteAtomic(PersistenceData.GetPath() + PersistenceData.SaveName, EasySerializer.SerializeToBytes(save));

        var list = new UIDrawList();
        // Length of the latest draw-list build, overwritten on each Render call; the timed loop
        // reads it straight after its Tick.
        long drawTicks = 0;
        EngineLoop.Render = () =>
        {
            long t = Stopwatch.GetTimestamp();
            list.Clear();
            UIRoot.BuildDrawList(list);
            drawTicks = Stopwatch.GetTimestamp() - t;
        };
        SceneManager.LoadSceneNow("Main");
        world.RunFrames(Settle);
        var ui = UIManager.Instance ?? throw new InvalidOperationException("Main has no window manager");

        // The names also steer the loop below: the start "garage with" turns on the car check and
        // the end "turning" the mouse wheel, so renaming a case can change what it measures.
        var cases = new (string name, Action open)[]
        {
            ("garage", ui.HideAllWindows),
            ("warehouse (250 parts)", ui.ShowWarehouse),
            ("market (full)", ui.ShowMarket),
            ("repair order", ui.ShowRepairOrder),
            ("parking (20 cars)", ui.ShowParking),
            ("map", ui.ShowMap),
            ("album", ui.ExecuteTrophies),
            ("warehouse (250 parts), wheel turning", ui.ShowWarehouse),
            ("garage with a car", () =>
            {
                ui.HideAllWindows();
                var gl = GameLogic.Instance!;
                gl.MoveCarToGarage(PersistenceData.Instance.SaveData.repairOrders[3], true);
            }),
        };
        var update = new double[frames];
        var draw = new double[frames];
        string? only = args.Length > 2 ? args[2] : null;
        foreach (var (name, open) in cases)
        {
            // Case-sensitive part of a name: "warehouse" picks both warehouse cases, "map" just
            // one.
            if (only is not null && !name.Contains(only, StringComparison.Ordinal)) continue;
            // The longest frame of the opening (the call and the frames after it).
            long o0 = Stopwatch.GetTimestamp();
            open();
            double opening = Ms(Stopwatch.GetTimestamp() - o0);
            for (int i = 0; i < Settle; i++)
            {
                long f0 = Stopwatch.GetTimestamp();
                EngineLoop.Tick(TestWorld.Dt);
                // Keeps the slowest single step, the open call included, so a hitch some frames
                // after the call still shows.
                opening = Math.Max(opening, Ms(Stopwatch.GetTimestamp() - f0));
            }
            // Without the car this row would show the figures of an empty garage, so the run stops
            // instead.
            if (name.StartsWith("garage with", StringComparison.Ordinal) && !GameLogic.Instance!.carQel)
                throw new InvalidOperationException("the car did not come into the garage");
            // The wheel over the list, a notch a frame, down and up again.
            var storage = name.EndsWith("turning", StringComparison.Ordinal) ? EngineObject.FindObjectOfType<UIUnitSorage>() : null;
            int frame = 0;
            EngineLoop.PollInput = storage?.scroll is { } view ? () =>
            {
                var middle = view.panel!.clipRect.center;
                Input.FeedMouse(UIRoot.list[0].WorldToScreen(view.transform.TransformPoint(new System.Numerics.Vector3(middle, 0f))));
                // Polls 0 to 59 feed -1 and polls 60 to 119 feed +1, then the pattern repeats.
                Input.FeedScroll(new System.Numerics.Vector2(0, frame++ % 120 < 60 ? -1 : 1));
            } : null;
            // Collecting first keeps garbage from the opening out of the gen-0 count of the timed
            // frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gen0 = GC.CollectionCount(0);
            // Counts this thread's allocations only, while the collection count covers the whole
            // process.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int walks = Walks();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Tick(TestWorld.Dt);
                long total = Stopwatch.GetTimestamp() - t0;
                update[i] = Ms(total - drawTicks);
                draw[i] = Ms(drawTicks);
            }
            // Unhooked here so the wheel does not turn over the next case's window.
            EngineLoop.PollInput = null;
            double kb = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024.0 / frames;
            int collections = GC.CollectionCount(0) - gen0;
            double walksPerFrame = (Walks() - walks) / (double)frames;
            // Read once after the last frame, not averaged, unlike the walks, which are a
            // difference divided by the frames.
            int culled = UIRoot.list.Sum(r => r.culledRows);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {P(update, 50):F3} | {P(update, 99):F3} | {P(draw, 50):F3} | {P(draw, 99):F3} | {collections * 1000.0 / frames:F1} | {kb:F1} | {walksPerFrame:F2} | {culled} | {opening:F1} |"));
        }
        return 0;
    }

    static int Walks() => UIRoot.list.Sum(r => r.frameBuilds);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest-rank percentile: the result is a measured sample, never a blend of two. With 1000
    /// samples, p = 50 gives rank 500, index 499; with 10 samples, p = 99 gives ceil(9.9) = 10, the
    /// largest.
    /// </summary>
    static double P(double[] samples, double p)
    {
        // Sorts a copy, because the caller's array is reused and should keep its frame order.
        var s = (double[])samples.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1)];
    }
}
