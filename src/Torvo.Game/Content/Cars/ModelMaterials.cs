using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Cars;

/// <summary>Material makers shared by the car and engine models.</summary>
public static class ModelMaterials
{
    public const string GlassShader = "Glass";
    public const string DecalShader = "Decal";

    public static Material Standard(string name, Color color, float metallic = 0f, float glossiness = 0.4f)
    {
        var m = new Material("Standard") { name = name };
        m.color = color;
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Glossiness", glossiness);
        return m;
    }

    /// <summary>A lamp lens: lit from inside, so it reads as on from any side.</summary>
    public static Material Lamp(string name, Color color, Color glow)
    {
        var m = Standard(name, color, 0f, 0.9f);
        m.SetColor("_EmissionColor", glow);
        return m;
    }

    /// <summary>
    /// The body paint. The name carries "carpaint", which is how the paint effect finds the painted renderers; the
    /// parameters are those of the tuning table's paints, so a paint put on later replaces them one for one.
    /// </summary>
    public static Material Paint(string name, Color color)
    {
        var m = new Material(GameLogicManager.PaintShader) { name = "carpaint_" + name };
        m.color = color;
        m.SetColor("_Color2", color);
        m.SetFloat("_PaintType", (float)BodyColorType.Color_Standard);
        m.SetFloat("_Metallic", 0.25f);
        m.SetFloat("_Smoothness", 0.75f);
        m.SetFloat("_Glossiness", 0.75f);
        m.SetFloat("_Emission", 0f);
        m.SetFloat("_Flip", 0f);
        m.SetFloat("_Pearl", 0f);
        m.SetFloat("_Pattern", 0f);
        m.SetColor("_ReflectionSpecular", Color.white);
        m.SetColor("_FresnelColor", color);
        return m;
    }

    /// <summary>Tinted glass. Every glass of a car is named with "window" so the dirty and clean window looks can replace it.</summary>
    public static Material Glass(string name)
    {
        var m = new Material(GlassShader) { name = "window_" + name, renderQueue = Material.TransparentQueue };
        m.color = new Color(0.5f, 0.64f, 0.72f, 0.38f);
        m.SetFloat("_Metallic", 0f);
        m.SetFloat("_Glossiness", 0.95f);
        return m;
    }
}
