using Torvo.Engine;
using Torvo.Game.Workshop;

namespace Torvo.Game.Content.Materials;

/// <summary>
/// The state looks of unit pieces, registered under "Materials/…". Each has its own shader; until a renderer knows
/// a shader it draws it as Standard, so every template also carries a main colour that tells the state apart.
/// Pieces copy these and take over their own colour, surface and texture where the state keeps them.
/// </summary>
public static class MaterialLibrary
{
    public const string ShaderSelected = "Unit/Selected";
    public const string ShaderNeedDetach = "Unit/MustDetachFirst";
    public const string ShaderDetaching = "Unit/Detaching";
    public const string ShaderDetached = "Unit/Detached";
    public const string ShaderToFix = "Unit/ToFix";
    public const string ShaderBroken = "Unit/Broken";
    public const string ShaderBrokenDetaching = "Unit/BrokenDetaching";

    // Accents of the art direction, in linear 0..1.
    static readonly Color Cyan = new(0.18f, 0.86f, 0.95f, 1f);
    static readonly Color DangerRed = new(0.898f, 0.282f, 0.302f, 1f);
    static readonly Color GhostBlue = new(0.35f, 0.62f, 1f, 0.35f);
    static readonly Color FixOrange = new(1f, 0.55f, 0.12f, 1f);
    static readonly Color Rust = new(0.45f, 0.2f, 0.08f, 1f);
    static readonly Color EdgeGlow = new(1f, 0.78f, 0.35f, 1f);

    /// <summary>Registers the seven templates; called once at boot (again is harmless, it replaces the providers).</summary>
    public static void Register()
    {
        Resources.Register(UnitMaterialPaths.Detaching, () => Detaching("MatStandardDetaching", ShaderDetaching));
        Resources.Register(UnitMaterialPaths.Detached, Detached);
        Resources.Register(UnitMaterialPaths.NeedDetach, () => Tint("MatStandardNeedDetach", ShaderNeedDetach, DangerRed));
        Resources.Register(UnitMaterialPaths.ToFix, ToFix);
        Resources.Register(UnitMaterialPaths.Selected, () => Tint("MatStandardSelected", ShaderSelected, Cyan));
        Resources.Register(UnitMaterialPaths.Destroyed, () => Broken("MatDestroyed", ShaderBroken));
        Resources.Register(UnitMaterialPaths.NeedDetachDestro, () =>
        {
            var m = Broken("MatStandardDetachingDestro", ShaderBrokenDetaching);
            m.SetFloat("_Visible", 1f);
            m.SetColor("_EdgeColor", EdgeGlow);
            return m;
        });
    }

    static Material Surface(string name, string shader, Color color)
    {
        var m = new Material(shader) { name = name };
        m.color = color;
        m.SetFloat("_Metallic", 0f);
        m.SetFloat("_Glossiness", 0.5f);
        return m;
    }

    static Material Tint(string name, string shader, Color color)
    {
        var m = Surface(name, shader, color);
        // How strongly the state colour covers the piece's own texture in the state shader.
        m.SetFloat("_TintStrength", 0.6f);
        return m;
    }

    // The piece's own colour is copied in; the glowing edge eats it as "_Visible" falls.
    static Material Detaching(string name, string shader)
    {
        var m = Surface(name, shader, Color.white);
        m.SetFloat("_Visible", 1f);
        m.SetColor("_EdgeColor", EdgeGlow);
        m.SetFloat("_EdgeWidth", 0.08f);
        return m;
    }

    static Material Detached()
    {
        var m = Surface("MatStandardDetached", ShaderDetached, GhostBlue);
        m.renderQueue = Material.TransparentQueue;
        m.SetFloat("_Mode", 3f);
        m.SetColor("_OutlineColor", GhostBlue.WithAlpha(0.8f));
        return m;
    }

    static Material ToFix()
    {
        var m = Tint("MatStandardToFix", ShaderToFix, FixOrange);
        m.SetFloat("_PulseSpeed", 2f);
        return m;
    }

    // The piece's own colour is copied in; "_Destro" sets how much rust and scratching covers it.
    static Material Broken(string name, string shader)
    {
        var m = Surface(name, shader, Color.white);
        m.SetFloat("_Destro", 0f);
        m.SetColor("_DestroColor", Rust);
        return m;
    }
}
