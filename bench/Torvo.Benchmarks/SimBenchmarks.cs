using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Torvo.Engine;
using Torvo.Game.Simulation;

namespace Torvo.Benchmarks;

/// <summary>
/// The balance simulator on the shipped tuning: 1000 cars of one policy from a fresh save, seed 7, each run from
/// the scene's start. One run is long, so it is measured a few times without a warm-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class SimBenchmarks
{
    [Params("careful", "flipper", "thrifty")]
    public string Policy { get; set; } = "careful";

    [Params(1000)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup() => Log.ToConsole = false;

    [Benchmark]
    public int Simulate()
    {
        using var sim = new Simulator(new SimSettings { Cars = Cars, Seed = 7 }, SimPolicy.Find(Policy)!);
        return sim.Run().Cars.Count;
    }
}
