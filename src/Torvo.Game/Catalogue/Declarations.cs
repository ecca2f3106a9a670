using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

/// <summary>Resource folders of the car and engine models, and the engine model of each engine type.</summary>
public static class Declarations
{
    public const string PATH_CARS = "Cars/";
    public const string PATH_ENGINES = "Engines/";

    /// <summary>The engine model name of a layout; empty for <see cref="EngineTypeQel.ALL"/> and unknown values.</summary>
    public static string GetEngineName(EngineTypeQel engineType) => engineType switch
    {
        EngineTypeQel.R4 => "Engine_R4",
        EngineTypeQel.R6 => "Engine_R6",
        EngineTypeQel.V8_OHV => "Engine_V8_OHV",
        EngineTypeQel.V8 => "Engine_V8",
        EngineTypeQel.R4_RWD => "Engine_R4_RWD",
        EngineTypeQel.V8_4x4 => "Engine_V8_4x4",
        EngineTypeQel.R6_4x4 => "Engine_R6_4x4",
        _ => "",
    };
}
