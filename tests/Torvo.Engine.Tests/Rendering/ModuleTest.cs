/*
 * Creates the world, resets the module statics and then attaches a log sink, and undoes these in
 * reverse order, so that derived tests can count messages through Logged.
 */
using System.Numerics;
using Torvo.Engine.Testing;

namespace Torvo.Engine.Tests;

/// <summary>A fresh engine and fresh module statics (render hook, codec, audio, texts) around each test.</summary>
public abstract class ModuleTest : IDisposable
{
    protected readonly TestWorld World;
    protected readonly List<(LogLevel level, string message)> Logged = [];
    /// <summary>
    /// Kept so that Dispose removes the same delegate that was added; a new lambda would not
    /// compare equal.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    protected ModuleTest()
    {
        World = TestWorld.Create();
        EngineModules.Reset();
        _sink = (l, m) => Logged.Add((l, m));
        Log.AddSink(_sink);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(_sink);
        EngineModules.Reset();
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    protected int Count(LogLevel level) => Logged.Count(e => e.level == level);
}
