using Raylib_cs;
using Torvo.Engine;
using Torvo.Game.Presentation;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// The garage camera's image effects and the quality levels. A window camera with an image-effect component or a
/// tone-mapping effect is drawn into an off-screen picture at the level's render scale, then one full-screen pass
/// runs the switched-on effects over it into the window. A camera with nothing switched on at full scale is drawn
/// straight into the window with its multisampling, as before.
/// </summary>
internal sealed unsafe class PostProcessor : IDisposable
{
    /// <summary>What one quality level costs: the share of the window's pixels drawn, edge smoothing, effect samples.</summary>
    public readonly record struct Level(float renderScale, bool fxaa, int chromaSamples);

    public static readonly Level[] Levels =
    [
        new(0.5f, false, 1),
        new(0.75f, true, 2),
        new(1f, true, 4),
    ];

    readonly Shader _shader;
    readonly int _locTexel, _locAspect, _locFxaa, _locTone, _locExposure, _locSaturation, _locVignette, _locVignetteSmooth, _locChroma, _locChromaSamples;
    RenderTexture2D _target;
    bool _hasTarget;

    public PostProcessor()
    {
        string vs, fs;
        try
        {
            vs = ShaderLibrary.ReadSource("post.vs");
            fs = ShaderLibrary.ReadSource("post.fs");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"renderer: the image-effect pass is missing ({e.Message}); effects are off");
            return;
        }
        _shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("renderer: the image-effect pass did not compile; effects are off");
            _shader = default;
            return;
        }
        _locTexel = Raylib.GetShaderLocation(_shader, "_Texel");
        _locAspect = Raylib.GetShaderLocation(_shader, "_Aspect");
        _locFxaa = Raylib.GetShaderLocation(_shader, "_Fxaa");
        _locTone = Raylib.GetShaderLocation(_shader, "_Tone");
        _locExposure = Raylib.GetShaderLocation(_shader, "_Exposure");
        _locSaturation = Raylib.GetShaderLocation(_shader, "_Saturation");
        _locVignette = Raylib.GetShaderLocation(_shader, "_Vignette");
        _locVignetteSmooth = Raylib.GetShaderLocation(_shader, "_VignetteSmooth");
        _locChroma = Raylib.GetShaderLocation(_shader, "_Chroma");
        _locChromaSamples = Raylib.GetShaderLocation(_shader, "_ChromaSamples");
    }

    public static Level Current => Levels[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Levels.Length - 1)];

    /// <summary>Draws a window camera of a <paramref name="width"/>×<paramref name="height"/> window, with its effects.</summary>
    public void DrawCamera(SceneRenderer scene, Camera camera, int width, int height)
    {
        var effects = camera.GetComponent<PostProcessingBehaviour>();
        var grading = camera.GetComponent<CameraRigGrading>();
        bool hasEffects = effects is not null || grading is not null;
        var profile = effects is { enabled: true } ? effects.profile : null;
        bool tone = grading is { enabled: true };
        bool vignette = profile?.vignette.enabled == true && profile.vignette.intensity > 0f;
        bool chroma = profile?.chromaticAberration.enabled == true && profile.chromaticAberration.intensity > 0f;
        var level = Current;
        bool anyEffect = tone || vignette || chroma;
        // Without multisampling (a CPU rasteriser) the level's edge smoothing is this pass's job even with no effect on.
        bool smooth = level.fxaa && (anyEffect || RenderTier.software);
        if (_shader.Id == 0 || !hasEffects || (!anyEffect && !smooth && level.renderScale >= 1f) || width <= 0 || height <= 0)
        {
            scene.DrawCamera(camera, width, height);
            return;
        }

        int sw = Math.Max(1, (int)MathF.Round(width * level.renderScale));
        int sh = Math.Max(1, (int)MathF.Round(height * level.renderScale));
        EnsureTarget(sw, sh);
        Raylib.BeginTextureMode(_target);
        scene.DrawCamera(camera, sw, sh);
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, width, height);

        Raylib.BeginShaderMode(_shader);
        // Uniforms go to the program in use; the batch only switches to it when it draws.
        Rlgl.EnableShader(_shader.Id);
        SetFloat2(_locTexel, 1f / sw, 1f / sh);
        SetFloat(_locAspect, (float)width / height);
        SetFloat(_locFxaa, smooth ? 1f : 0f);
        SetFloat(_locTone, tone ? 1f : 0f);
        SetFloat(_locExposure, grading?.exposure ?? 1f);
        SetFloat(_locSaturation, grading?.saturation ?? 1f);
        SetFloat(_locVignette, vignette ? Math.Clamp(profile!.vignette.intensity, 0f, 1f) : 0f);
        SetFloat(_locVignetteSmooth, Math.Clamp(profile?.vignette.smoothness ?? 0.5f, 0.01f, 1f));
        SetFloat(_locChroma, chroma ? Math.Clamp(profile!.chromaticAberration.intensity, 0f, 50f) / 1000f : 0f);
        int samples = level.chromaSamples;
        if (_locChromaSamples >= 0) Rlgl.SetUniform(_locChromaSamples, &samples, (int)ShaderUniformDataType.Int, 1);
        // GL keeps the picture bottom row first: flip it on the way to the window.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    void SetFloat2(int loc, float x, float y)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector2(x, y);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
