using System.Collections.Concurrent;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Engines;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

/// <summary>
/// Serves the car models under "Cars/" and the engine models under "Engines/" as prefabs: every instance is built
/// afresh, so each car in the garage has its own units and materials. The meshes are drawn once per design and
/// shared by every later instance of it (nothing changes a model's meshes after the build).
/// </summary>
public static class ModelLibrary
{
    /// <summary>Registers both folders; called once at boot (again is harmless, it replaces the providers).</summary>
    public static void Register()
    {
        Resources.RegisterPrefix(Declarations.PATH_CARS, CarPrefab);
        Resources.RegisterPrefix(Declarations.PATH_ENGINES, EnginePrefab);
    }

    /// <summary>The prefab of a car model name, or null (with a log line) for a name no car uses.</summary>
    public static Prefab? CarPrefab(string resource)
    {
        var design = CarModels.Find(resource);
        if (design is null)
        {
            Log.Error($"Models: no car model named '{resource}'");
            return null;
        }
        return new Prefab(resource, parent => BuildShared(design, resource, parent, p => CarBuilder.Build(design, p)));
    }

    /// <summary>The prefab of an engine model name ("Engine_R4" …), or null (with a log line).</summary>
    public static Prefab? EnginePrefab(string name)
    {
        var layout = EngineLayouts.Find(name);
        if (layout is null)
        {
            Log.Error($"Models: no engine model named '{name}'");
            return null;
        }
        return new Prefab(name, parent => BuildShared(layout, name, parent, p => EngineBuilder.Build(layout, p)));
    }

    // Keyed by the design record (value equality): a design edited at run time is a new key. A recording is replayed
    // once a second build drew the same: a first build may draw meshes that a builder keeps for itself afterwards.
    static readonly ConcurrentDictionary<object, (MeshMemo memo, bool confirmed)> Memos = new();

    /// <summary>
    /// Builds a model with the meshes an earlier build of <paramref name="design"/> drew, or draws them and keeps them.
    /// A replay that does not match its recording (a builder that drew differently) is dropped and built afresh.
    /// </summary>
    internal static GameObject BuildShared(object design, string label, Transform? parent, Func<Transform?, GameObject> build)
    {
        Memos.TryGetValue(design, out var kept);
        if (kept.confirmed)
        {
            // Built in a holder at the parent's pose, so a failed replay leaves nothing behind under the parent.
            var holder = new GameObject("model-build", parent);
            try
            {
                var go = MeshMemo.Replay(kept.memo, () => build(holder.transform));
                go.transform.SetParent(parent, false);
                return go;
            }
            catch (MeshMemoMismatchException e)
            {
                Log.Warning($"Models: the kept meshes of '{label}' no longer fit its build ({e.Message}); drawing them again");
                kept = default;
            }
            finally { EngineObject.DestroyImmediate(holder); }
        }
        var fresh = new MeshMemo();
        var made = MeshMemo.Record(fresh, () => build(parent));
        Memos[design] = (fresh, kept.memo is { } before && before.SameShapes(fresh));
        return made;
    }
}
