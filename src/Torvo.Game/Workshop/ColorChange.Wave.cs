using System.Collections;
using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

// The wave: one routine per wave, frame-stepped, and the four per-material steps it is made of.
public partial class ColorChange
{
    static readonly string[] SurfaceFloats = ["_FresnelPower", "_BumpScale", "_Metallic", "_Glossiness", "_ReflectionGlossiness"];
    static readonly string[] SurfaceTextures = ["_MainTex", "_BumpMap"];

    // The look parameters of the game's own paints (the tuning table's materials). They carry over with the
    // paint so the category's look (pattern, flip, pearl, glow) follows the chosen paint, not the old one.
    static readonly string[] PaintLookFloats = ["_PaintType", "_Smoothness", "_Emission", "_Flip", "_Pearl", "_Pattern"];
    static readonly string[] PaintLookColors = ["_Color2"];

    enum WaveKind { RandomColor, Color, Material }

    Coroutine? _wave;

    /// <summary>True while a wave routine runs.</summary>
    public bool isWaving => _wave is { isDone: false };

    /// <summary>Stops any running wave and starts a material wave towards <paramref name="destMaterial"/>.</summary>
    public void StartAnimEffectCustomMaterial(Material destMaterial)
    {
        StopWave();
        if (destMaterial is null) { Log.Warning($"ColorChange on '{name}': no paint material for the wave"); return; }
        StartWave(WaveKind.Material, default, destMaterial);
    }

    public void StartAnimEffectCustomColor(Color destColor)
    {
        StopWave();
        StartWave(WaveKind.Color, destColor, null);
    }

    public void StartAnimEffectRandomColor()
    {
        Log.Debug("StartAnimEffect");
        StopWave();
        var c = new Color(Rng.Range(0f, 1f), Rng.Range(0f, 1f), Rng.Range(0f, 1f), 1f);
        StartWave(WaveKind.RandomColor, c, null);
    }

    /// <summary>
    /// Completes every paint material in the wave shader in its target look. With <paramref name="matDest"/> that
    /// material also becomes each paint renderer's first material; custom renderers keep their slots.
    /// </summary>
    public void FinishAnimEffect(Material? matDest)
    {
        foreach (var r in renderers)
        {
            if (!r) continue;
            var mat = r.material;
            if (mat is not null) OnFinishAnim(mat, matDest);
            if (matDest is not null) r.sharedMaterial = matDest;
        }
        foreach (var c in customRenderers ?? [])
        {
            if (c is null) continue;
            foreach (var mat in c.GetMaterials(false)) OnFinishAnim(mat, matDest);
        }
        RememberPaint();
    }

    void StopWave()
    {
        if (_wave is not null) StopCoroutine(_wave);
        _wave = null;
    }

    void StartWave(WaveKind kind, Color color, Material? material)
    {
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"ColorChange on '{name}': the car is not active; the paint is applied without a wave");
            ApplyAtOnce(kind, color, material);
            return;
        }
        _wave = StartCoroutine(Wave(kind, color, material));
    }

    // Without a running object there are no frames to animate in; the car still must end in its new paint.
    void ApplyAtOnce(WaveKind kind, Color color, Material? material)
    {
        foreach (var mat in PaintMaterials())
        {
            if (kind == WaveKind.Material) OnBeginStartAnim(mat, material!);
            else OnBeginStartAnim(mat, color);
        }
        Complete(kind, material);
    }

    IEnumerator Wave(WaveKind kind, Color color, Material? material)
    {
        var p = baseColorEffectParams ?? new ColorEffectParams();
        foreach (var mat in PaintMaterials())
        {
            if (kind == WaveKind.Material) OnBeginStartAnim(mat, material!);
            else OnBeginStartAnim(mat, color);
        }
        float radius = 0f;
        yield return null;

        while (radius < p.range)
        {
            radius += p.speedChange * Time.deltaTime;
            foreach (var mat in PaintMaterials()) OnUpdateAnim(mat, radius);
            yield return null;
        }
        yield return null;

        _wave = null;
        Complete(kind, material);
    }

    void Complete(WaveKind kind, Material? material)
    {
        FinishAnimEffect(kind == WaveKind.Material ? material : null);
        if (kind == WaveKind.Color) return;
        var action = OnFinishAction;
        OnFinishAction = null;
        action?.Invoke();
    }

    // ---- per-material steps ----

    /// <summary>Wave start towards a colour: the old paint stays visible ahead of the front.</summary>
    public void OnBeginStartAnim(Material mat, Color colDest)
    {
        ToWaveShader(mat);
        mat.SetColor(ColorDestProp, colDest);
        mat.SetColor(FresnelColorProp, colDest);
        mat.SetColor(ReflectionSpecularProp, colDest);
        SetWaveParams(mat);
    }

    /// <summary>Wave start towards a paint material: its textures, fresnel, surface values, colour and reflection become the target look.</summary>
    public void OnBeginStartAnim(Material mat, Material matDest)
    {
        ToWaveShader(mat);
        foreach (var t in SurfaceTextures) mat.SetTexture(t, matDest.GetTexture(t));
        mat.SetColor(FresnelColorProp, matDest.GetColor(FresnelColorProp));
        mat.SetFloat("_FresnelPower", matDest.GetFloat("_FresnelPower"));
        mat.SetColor(ColorDestProp, matDest.GetColor(ColorProp));
        mat.SetColor(ReflectionSpecularDestProp, matDest.GetColor(ReflectionSpecularProp));
        foreach (var f in SurfaceFloats) mat.SetFloat(f, matDest.GetFloat(f));
        foreach (var f in PaintLookFloats)
            if (matDest.HasProperty(f)) mat.SetFloat(f, matDest.GetFloat(f));
        foreach (var c in PaintLookColors)
            if (matDest.HasProperty(c)) mat.SetColor(c, matDest.GetColor(c));
        SetWaveParams(mat);
    }

    /// <summary>One frame of the wave: the front's radius.</summary>
    public void OnUpdateAnim(Material mat, float range)
    {
        if (mat.shader != shaderEffect) mat.shader = shaderEffect;
        mat.SetFloat(RangeProp, range);
    }

    /// <summary>Back to the paint shader in the wave's target look; a material not in the wave shader is left alone.</summary>
    public void OnFinishAnim(Material mat, Material? matDest)
    {
        if (mat.shader != shaderEffect) return;
        var c = mat.GetColor(ColorDestProp);
        var r = mat.GetColor(ReflectionSpecularDestProp);
        mat.shader = shaderReal;
        mat.SetColor(ColorProp, c);
        mat.SetColor(ReflectionSpecularProp, r);
    }

    void ToWaveShader(Material mat)
    {
        if (mat.shader == shaderEffect) return;
        // Switching shaders keeps the parameters, so the old paint colour stays visible ahead of the front.
        var old = mat.GetColor(ColorProp);
        mat.shader = shaderEffect;
        mat.SetColor(ColorProp, old);
    }

    void SetWaveParams(Material mat)
    {
        var p = baseColorEffectParams ?? new ColorEffectParams();
        mat.SetFloat(RangeProp, 0f);
        mat.SetVector(WorldTouchPosProp, new Vector4(worldTouchPos, 0f));
        mat.SetFloat(SpreadProp, p.spread);
        mat.SetFloat(StrengthProp, p.strength);
        mat.SetFloat(SinProp, p.sinStr);
    }
}
