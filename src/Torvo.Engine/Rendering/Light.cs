namespace Torvo.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light source: a directional light shines along its object's forward (+Z) axis; a point light from its position up to <see cref="range"/>.</summary>
public sealed class Light : Behaviour
{
    internal static readonly ComponentRegistry<Light> registry = new();

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        registry.Add(this);
    }

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;

    /// <summary>Fills <paramref name="into"/> with the lights that are enabled on active objects, in creation order.</summary>
    public static void CollectActive(List<Light> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var l in registry.Live())
            if (l.isActiveAndEnabled) into.Add(l);
    }
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.212f, 0.227f, 0.259f, 1f);

    public static Color ambientLight { get; set; } = DefaultAmbient;
    /// <summary>Strength of environment reflections, 0..1.</summary>
    public static float reflectionIntensity { get; set; } = 1f;

    internal static void ResetState()
    {
        ambientLight = DefaultAmbient;
        reflectionIntensity = 1f;
    }
}

/// <summary>The graphics quality level, an index into <see cref="names"/>.</summary>
public static class QualitySettings
{
    private static readonly string[] DefaultNames = ["Low", "Medium", "High"];
    private static string[] _names = DefaultNames;
    private static int _level = DefaultNames.Length - 1;

    /// <summary>Raised with the new level when it changes; the renderer adjusts to it.</summary>
    public static event Action<int>? onQualityChanged;

    /// <summary>The level names, lowest first. Setting them keeps the current level within range.</summary>
    public static string[] names
    {
        get => (string[])_names.Clone();
        set
        {
            _names = value is { Length: > 0 } ? (string[])value.Clone() : DefaultNames;
            _level = Math.Clamp(_level, 0, _names.Length - 1);
        }
    }

    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level, clamped to the known levels; raises <see cref="onQualityChanged"/> when it changes.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int level = Math.Clamp(index, 0, _names.Length - 1);
        if (level != index) Log.Warning($"QualitySettings: level {index} out of range, using {level}");
        if (level == _level) return;
        _level = level;
        onQualityChanged?.Invoke(level);
    }

    internal static void ResetState()
    {
        _names = DefaultNames;
        _level = DefaultNames.Length - 1;
        onQualityChanged = null;
    }
}
