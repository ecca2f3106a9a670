using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Engines;

namespace Torvo.Game.Content.Cars;

/// <summary>
/// Serves the car models under "Cars/" and the engine models under "Engines/" as prefabs: every instance is built
/// afresh, so each car in the garage has its own units and materials.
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
        return new Prefab(resource, parent => CarBuilder.Build(design, parent));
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
        return new Prefab(name, parent => EngineBuilder.Build(layout, parent));
    }
}
