using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Engines;

/// <summary>How an engine model is laid out: cylinders and banks, valve train, ignition, fuel and what is bolted behind.</summary>
public sealed record EngineLayout
{
    public required EngineTypeQel Type { get; init; }
    public required int Cylinders { get; init; }
    /// <summary>1 for an inline engine, 2 for a V.</summary>
    public int Banks { get; init; } = 1;
    /// <summary>Overhead camshafts per bank; 0 is a pushrod engine with one camshaft in the block.</summary>
    public int CamsPerBank { get; init; } = 2;
    /// <summary>A coil on every plug; otherwise a distributor.</summary>
    public bool CoilOnPlug { get; init; } = true;
    /// <summary>A carburettor under a round air filter; otherwise injectors and a throttle body.</summary>
    public bool Carburettor { get; init; }
    public bool TimingChain { get; init; }
    public bool TransferCase { get; init; }
    /// <summary>Distance between cylinders along the crankshaft, metres.</summary>
    public float Pitch { get; init; } = 0.1f;

    public string Name => Declarations.GetEngineName(Type);
    public int PerBank => Cylinders / Banks;
    public int Camshafts => CamsPerBank == 0 ? 1 : CamsPerBank * Banks;
    public bool IsV => Banks == 2;
}

/// <summary>The seven engine models, one per layout of the part table.</summary>
public static class EngineLayouts
{
    public static readonly IReadOnlyList<EngineLayout> All =
    [
        new EngineLayout { Type = EngineTypeQel.R4, Cylinders = 4 },
        new EngineLayout { Type = EngineTypeQel.R6, Cylinders = 6, Pitch = 0.092f },
        new EngineLayout { Type = EngineTypeQel.V8_OHV, Cylinders = 8, Banks = 2, CamsPerBank = 0, CoilOnPlug = false, Carburettor = true, TimingChain = true, Pitch = 0.105f },
        new EngineLayout { Type = EngineTypeQel.V8, Cylinders = 8, Banks = 2, TimingChain = true, Pitch = 0.105f },
        new EngineLayout { Type = EngineTypeQel.R4_RWD, Cylinders = 4, CamsPerBank = 1, CoilOnPlug = false, Carburettor = true },
        new EngineLayout { Type = EngineTypeQel.V8_4x4, Cylinders = 8, Banks = 2, TimingChain = true, TransferCase = true, Pitch = 0.105f },
        new EngineLayout { Type = EngineTypeQel.R6_4x4, Cylinders = 6, TransferCase = true, Pitch = 0.092f },
    ];

    /// <summary>The layout of an engine model name ("Engine_R4" …), or null.</summary>
    public static EngineLayout? Find(string name)
    {
        foreach (var l in All)
            if (l.Name == name) return l;
        return null;
    }
}
