/*
 * Gives catalogue tests an isolated engine, a record of the log and made-up pictures.
 * CatalogueWorld creates the engine and the recorder, then sets the static GameLogic caches, which
 * the catalogue code shares. Sprites swaps in a filled sprite table and is called after the world
 * exists, as the constructor installs an empty one. Disposing the world clears the caches and
 * detaches the recorder.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Catalogue;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogRecorder : IDisposable
{
    readonly List<(LogLevel level, string message)> _lines = new();
    /// <summary>
    /// Kept in a field because RemoveSink must be given the same delegate that AddSink received.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public LogRecorder()
    {
        // The lock keeps additions from different threads from corrupting the list.
        _sink = (level, message) => { lock (_lines) _lines.Add((level, message)); };
        Log.AddSink(_sink);
    }

    /// <summary>
    /// A live view and not a copy: lines logged later show up in it.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string message)> Lines => _lines;
    public IEnumerable<string> Errors => _lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);
    /// <summary>
    /// Relies on the order of LogLevel, so errors count as problems too. The query runs anew on
    /// each enumeration.
    /// </summary>
    public IEnumerable<string> Problems => _lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.message);

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>A fresh engine with empty catalogue caches and a log recorder; puts the caches back on dispose.</summary>
public sealed class CatalogueWorld : IDisposable
{
    /// <summary>
    /// Property initialisers run in order before the constructor body, so the engine exists before
    /// the recorder attaches and before the caches are set.
    /// </summary>
    public TestWorld World { get; } = TestWorld.Create();
    public LogRecorder Log { get; } = new();

    public CatalogueWorld()
    {
        GameLogic.SpriteManager = new SpriteManager();
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
    }

    public static Sprite Picture(string name, int width = 4, int height = 4)
    {
        var texture = new Texture2D(width, height) { name = name };
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        // The sprite's name is the key by which a table finds it and the text that a saved
        // catalogue contains.
        sprite.name = name;
        return sprite;
    }

    /// <summary>A sprite table holding pictures of the given names.</summary>
    public static SpriteManager Sprites(params string[] names)
    {
        var table = new SpriteManager();
        foreach (var n in names) table.SpritesList.Add(Picture(n));
        GameLogic.SpriteManager = table;
        return table;
    }

    public void Dispose()
    {
        // The caches end up null, whatever they held before this world was created.
        GameLogic.SpriteManager = null;
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        Log.Dispose();
        World.Dispose();
    }
}
