using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Workshop;

/// <summary>
/// The paint effect of a car model: a wave that starts at a point in front of the car and spreads over the body,
/// showing the new paint behind its front. It switches the paint materials to the wave shader, feeds it the target
/// look and start point, grows the radius, and at the end switches back to the paint shader with the final look.
/// It also sets paint instantly when a car is loaded and swaps the window glass for rusted cars.
/// </summary>
/// <remarks>Split by concern: the wave (<c>ColorChange.Wave.cs</c>) and the desktop test mode (<c>ColorChange.TestMode.cs</c>).</remarks>
public partial class ColorChange : MonoBehaviour
{
    public const string ColorProp = "_Color";
    public const string WorldTouchPosProp = "_WorldTouchPos";
    public const string RangeProp = "_Range";
    public const string ColorDestProp = "_ColorDest";
    public const string SpreadProp = "_Spread";
    public const string StrengthProp = "_Str";
    public const string SinProp = "_Sin";
    public const string ReflectionSpecularProp = "_ReflectionSpecular";
    public const string ReflectionSpecularDestProp = "_ReflectionSpecularDest";
    public const string FresnelColorProp = "_FresnelColor";

    /// <summary>Shader of the wave; the renderer maps it to its wave program.</summary>
    public const string WaveShader = "CarPaintWave";

    /// <summary>The normal paint shader.</summary>
    public string shaderReal = GameLogicManager.PaintShader;
    /// <summary>The wave shader.</summary>
    public string shaderEffect = WaveShader;
    /// <summary>The car's glass renderer.</summary>
    public Renderer? window;
    /// <summary>Paint renderers whose first material is the paint.</summary>
    public List<Renderer> renderers = new();
    /// <summary>Renderers where only some material slots are paint.</summary>
    public List<CustomRenderer>? customRenderers;
    /// <summary>Click targets of the desktop test mode; empty, the test mode never fires.</summary>
    public List<Collider> colliders = new();
    /// <summary>Longest press in seconds that counts as a test-mode click.</summary>
    public float clickTime = 0.2f;
    /// <summary>Time of the test-mode press, then the press length.</summary>
    public float clickTimeDiff;
    public ColorEffectParams baseColorEffectParams = new();
    /// <summary>The wave's start point, world space.</summary>
    public Vector3 worldTouchPos;
    public Collider? clickedCollider;
    /// <summary>Run once when a random-colour or material wave ends, then cleared; a colour wave leaves it set.</summary>
    public Action? OnFinishAction;

    /// <summary>The look the last paint ended in (null before any); a panel going back to its own look takes it.</summary>
    public Material? paintLook { get; private set; }

    /// <summary>Gives a paint slot the car's present paint, so a panel that shows its own look again keeps the paint job.</summary>
    public void Repaint(Material slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var look = paintLook;
        if (look is null || ReferenceEquals(look, slot)) return;
        slot.shader = look.shader;
        slot.CopyPropertiesFromMaterial(look);
    }

    // Read without making instances: a panel may wear the tuning table's paint material itself.
    void RememberPaint()
    {
        Material? shown = null;
        foreach (var r in renderers)
            if (r && r.sharedMaterial is { } m) { shown = m; break; }
        if (shown is null && customRenderers is not null)
            foreach (var c in customRenderers)
                if (c is not null && c.GetMaterials(false).FirstOrDefault() is { } m) { shown = m; break; }
        if (shown is not null) paintLook = new Material(shown) { name = shown.name };
    }

    /// <summary>A paint material to show at once when the car is loaded: the renderers keep their own instances.</summary>
    public void SetMaterialInstant(Material matDest)
    {
        StopWave();
        if (matDest is null) { Log.Warning($"ColorChange on '{name}': no paint material to show"); return; }
        foreach (var r in renderers)
        {
            if (!r) continue;
            var mat = r.material;
            if (mat is null) continue;
            OnBeginStartAnim(mat, matDest);
            OnFinishAnim(mat, matDest);
        }
        RememberPaint();
    }

    /// <summary>
    /// Tells the renderer which paints the car may be given, so it can prepare them while the car comes in: the
    /// paint the player taps is known only then, and its first wave must not stall the frame.
    /// </summary>
    public void ExpectPaints(IEnumerable<Material?> paints)
    {
        ArgumentNullException.ThrowIfNull(paints);
        foreach (var r in renderers)
        {
            if (!r) continue;
            LaterLooks.Expect(r, paints);
            return;
        }
    }

    /// <summary>A material wave from <paramref name="startPos"/>; <paramref name="finishAction"/> runs once when it has covered the car.</summary>
    public void StartEffectWithCustomMaterial(Vector3 startPos, Material destColor, Action? finishAction)
    {
        OnFinishAction = finishAction;
        FinishAnimEffect(null);
        worldTouchPos = startPos;
        StartAnimEffectCustomMaterial(destColor);
    }

    public void StartEffectWithCustomColor(Vector3 startPos, Color destColor)
    {
        FinishAnimEffect(null);
        worldTouchPos = startPos;
        StartAnimEffectCustomColor(destColor);
    }

    public void StartEffectWithRandomColor(Vector3 startPos)
    {
        FinishAnimEffect(null);
        worldTouchPos = startPos;
        StartAnimEffectRandomColor();
    }

    /// <summary>Every paint material in the paint shader with the colour at once; stops a running wave.</summary>
    public void SetColorInstant(Color colDest)
    {
        StopWave();
        foreach (var mat in PaintMaterials())
        {
            if (mat.shader != shaderReal) mat.shader = shaderReal;
            mat.SetColor(ColorProp, colDest);
        }
        RememberPaint();
    }

    /// <summary>The window slots (materials named with "window") get the dirty glass.</summary>
    public void SetRust() => SwapWindows(GameLogic.GameLogicManager?.windowDirtyMaterial, "windowDirtyMaterial");

    /// <summary>The window slots get the clean glass.</summary>
    public void RemoveRust() => SwapWindows(GameLogic.GameLogicManager?.windowClearMaterial, "windowClearMaterial");

    void SwapWindows(Material? glass, string which)
    {
        if (!window) return;
        if (glass is null)
        {
            Log.Warning($"ColorChange on '{name}': the tuning table has no {which}; the windows stay as they are");
            return;
        }
        var slots = window!.sharedMaterials;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { } m && m.name.Contains("window", StringComparison.Ordinal)) slots[i] = glass;
        window.sharedMaterials = slots;
    }

    /// <summary>Collects the paint renderers: every mesh renderer here or below (active objects) with a shared material named with "carpaint".</summary>
    public void Find_Car_Paint()
    {
        renderers.Clear();
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (renderers.Contains(r)) continue;
            foreach (var m in r.GetSharedMaterialSpan())
            {
                if (m is null || !m.name.Contains("carpaint", StringComparison.Ordinal)) continue;
                renderers.Add(r);
                break;
            }
        }
    }

    /// <summary>The current first material of every paint renderer, then every custom renderer's paint slots.</summary>
    List<Material> PaintMaterials()
    {
        var list = new List<Material>();
        foreach (var r in renderers)
            if (r && r.material is { } m) list.Add(m);
        if (customRenderers is not null)
            foreach (var c in customRenderers)
                if (c is not null) list.AddRange(c.GetMaterials(false));
        return list;
    }
}
