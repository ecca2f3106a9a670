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
    /// <summary>
    /// What one quality level costs: the share of the window's pixels drawn, edge smoothing (at the picture's own
    /// size before it is scaled up when <paramref name="smoothFirst"/>, with the tone and vignette, else in the pass
    /// into the window), effect samples, and whether a CPU rasteriser lights the room per vertex
    /// (<see cref="SceneRenderer.VertexLitParam"/>).
    /// </summary>
    public readonly record struct Level(float renderScale, bool fxaa, int chromaSamples, bool smoothFirst = false, bool vertexLight = false);

    // Every level smooths edges: without it the lowest looks jagged. At the lowest, smoothing a quarter of the
    // pixels first and scaling up with one lookup costs a fraction of smoothing at the window's size.
    public static readonly Level[] Levels =
    [
        new(0.5f, true, 1, smoothFirst: true, vertexLight: true),
        new(0.75f, true, 2),
        new(1f, true, 4),
    ];

    /// <summary>The pass compiled for one set of effects, with its uniform locations.</summary>
    sealed class Pass
    {
        public Shader shader;
        public int texel, aspect, tone, exposure, saturation, vignette, vignetteSmooth, chroma, chromaSamples;
    }

    [Flags]
    internal enum Effects { None = 0, Fxaa = 1, Chroma = 2, Tone = 4, Vignette = 8, Aligned = 16 }

    readonly string? _vs, _fs;
    readonly Dictionary<Effects, Pass?> _passes = new();
    RenderTexture2D _target, _smoothed;
    bool _hasTarget, _hasSmoothed;

    public PostProcessor()
    {
        try
        {
            _vs = ShaderLibrary.ReadSource("post.vs");
            _fs = ShaderLibrary.ReadSource("post.fs");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"renderer: the image-effect pass is missing ({e.Message}); effects are off");
            _vs = _fs = null;
            return;
        }
        // The pass the garage starts with, compiled now so a broken pass shows at start-up.
        For(Effects.Fxaa | Effects.Tone);
    }

    /// <summary>The pass with only <paramref name="effects"/> compiled in (null when it does not compile; logged once).</summary>
    Pass? For(Effects effects)
    {
        if (_passes.TryGetValue(effects, out var pass)) return pass;
        pass = null;
        if (_vs is not null && _fs is not null)
        {
            string[] defines =
            [
                $"#define FXAA {((effects & Effects.Fxaa) != 0 ? 1 : 0)}",
                $"#define CHROMA {((effects & Effects.Chroma) != 0 ? 1 : 0)}",
                $"#define TONE {((effects & Effects.Tone) != 0 ? 1 : 0)}",
                $"#define VIGNETTE {((effects & Effects.Vignette) != 0 ? 1 : 0)}",
                $"#define ALIGNED {((effects & Effects.Aligned) != 0 ? 1 : 0)}",
            ];
            var shader = Raylib.LoadShaderFromMemory(_vs, ShaderProgram.WithTier(_fs, false, defines));
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                Log.Error($"renderer: the image-effect pass ({effects}) did not compile; those effects are off");
            else
            {
                int L(string name) => Raylib.GetShaderLocation(shader, name);
                pass = new Pass
                {
                    shader = shader, texel = L("_Texel"), aspect = L("_Aspect"), tone = L("_Tone"),
                    exposure = L("_Exposure"), saturation = L("_Saturation"), vignette = L("_Vignette"),
                    vignetteSmooth = L("_VignetteSmooth"), chroma = L("_Chroma"), chromaSamples = L("_ChromaSamples"),
                };
            }
        }
        _passes[effects] = pass;
        return pass;
    }

    public static Level Current => Levels[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Levels.Length - 1)];

    /// <summary>
    /// A window camera's frame under a cover: the scene is made ready to draw (<see cref="SceneRenderer.Prepare"/>)
    /// in the framebuffer <see cref="DrawCamera"/> would draw it into, and nothing is drawn.
    /// </summary>
    public void PrepareCamera(SceneRenderer scene, Camera camera, int width, int height)
    {
        if (!scene.warmUp) return;
        if (!Offscreen(camera, width, height, out _, out var effects, out bool smooth, out _, out int sw, out int sh))
        {
            scene.Prepare(camera);
            return;
        }
        EnsureTarget(ref _target, ref _hasTarget, sw, sh);
        Raylib.BeginTextureMode(_target);
        scene.Prepare(camera);
        Raylib.EndTextureMode();
        // A view opened behind the cover may switch effects (the engine view has no tone mapping): new passes too.
        if (warmUp && smooth && _warmedFor != effects)
        {
            _warmedFor = effects;
            WarmUpLevels(effects, sw, sh);
            // The passes are drawn at no size; the UI drawn next needs the whole window back.
            Rlgl.Viewport(0, 0, width, height);
        }
    }

    // Whether the camera is drawn into the off-screen picture (sw×sh) and passed through its effects into the window.
    bool Offscreen(Camera camera, int width, int height, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Pass? pass, out Effects effects, out bool smooth,
        out (bool tone, bool vignette, bool chroma, PostProcessingProfile? profile, CameraRigGrading? grading) look, out int sw, out int sh)
    {
        var behaviour = camera.GetComponent<PostProcessingBehaviour>();
        var grading = camera.GetComponent<CameraRigGrading>();
        bool hasEffects = behaviour is not null || grading is not null;
        var profile = behaviour is { enabled: true } ? behaviour.profile : null;
        bool tone = grading is { enabled: true };
        bool vignette = profile?.vignette.enabled == true && profile.vignette.intensity > 0f;
        bool chroma = profile?.chromaticAberration.enabled == true && profile.chromaticAberration.intensity > 0f;
        var level = Current;
        bool anyEffect = tone || vignette || chroma;
        // Without multisampling (a CPU rasteriser) the level's edge smoothing is this pass's job even with no effect on.
        smooth = level.fxaa && (anyEffect || RenderTier.software);
        effects = (smooth ? Effects.Fxaa : 0) | (chroma ? Effects.Chroma : 0) | (tone ? Effects.Tone : 0) | (vignette ? Effects.Vignette : 0);
        look = (tone, vignette, chroma, profile, grading);
        pass = hasEffects ? For(effects) : null;
        sw = Math.Max(1, (int)MathF.Round(width * level.renderScale));
        sh = Math.Max(1, (int)MathF.Round(height * level.renderScale));
        return pass is not null && (anyEffect || smooth || level.renderScale < 1f) && width > 0 && height > 0;
    }

    /// <summary>Draws a window camera of a <paramref name="width"/>×<paramref name="height"/> window, with its effects.</summary>
    public void DrawCamera(SceneRenderer scene, Camera camera, int width, int height)
    {
        if (!Offscreen(camera, width, height, out var pass, out var effects, out bool smooth, out var fx, out int sw, out int sh))
        {
            scene.DrawCamera(camera, width, height);
            return;
        }
        var (tone, vignette, chroma, profile, grading) = fx;
        var level = Current;
        EnsureTarget(ref _target, ref _hasTarget, sw, sh);
        Raylib.BeginTextureMode(_target);
        scene.DrawCamera(camera, sw, sh);
        Raylib.EndTextureMode();
        var look = new Look(tone, grading?.exposure ?? 1f, grading?.saturation ?? 1f,
            vignette ? Math.Clamp(profile!.vignette.intensity, 0f, 1f) : 0f, Math.Clamp(profile?.vignette.smoothness ?? 0.5f, 0.01f, 1f),
            chroma ? Math.Clamp(profile!.chromaticAberration.intensity, 0f, 50f) / 1000f : 0f, level.chromaSamples);

        if (warmUp && smooth && _warmedFor != effects)
        {
            _warmedFor = effects;
            WarmUpLevels(effects, sw, sh);
        }

        var source = _target.Texture;
        if (smooth && level.smoothFirst && level.renderScale < 1f && For(SmallEffects(effects)) is { } edges && For(effects & Effects.Chroma) is { } rest)
        {
            // Edges are smoothed at the picture's own size, before it is scaled up, and toned there too: a fraction
            // of the window's pixels pay for the filter's nine lookups and the grade, and the scaling pass costs one.
            EnsureTarget(ref _smoothed, ref _hasSmoothed, sw, sh);
            Raylib.BeginTextureMode(_smoothed);
            Blit(edges, _target.Texture, sw, sh, sw, sh, look);
            Raylib.EndTextureMode();
            // With nothing left for the window pass, the framebuffer blit scales up cheaper than a textured pass
            // (on llvmpipe 5.5 against 7.5 ms of CPU a 720p frame) and clamps the border instead of wrapping it.
            if ((effects & Effects.Chroma) == 0 && blitUp && Gl.BlitToWindow(_smoothed.Id, sw, sh, width, height)) return;
            source = _smoothed.Texture;
            pass = rest;
        }
        Blit(pass, source, sw, sh, width, height, look);
    }

    // A CPU rasteriser compiles a pass for the target it draws into at its first draw: the start-up probe stepping
    // down to the lowest level cost that frame 120 ms. The passes of every level are drawn once, at no size, with
    // the first smoothed frame.
    Effects? _warmedFor;
    /// <summary>
    /// Whether a smoothed small picture is scaled up by a framebuffer blit rather than a textured pass: only where the
    /// window has no multisampling (a CPU rasteriser), since GL refuses a blit into a multisampled framebuffer.
    /// </summary>
    public bool blitUp = RenderTier.software;
    public bool warmUp = RenderTier.software;
    /// <summary>Sets of effects whose passes were warmed up so far.</summary>
    public int WarmUps { get; private set; }

    // The effects applied to the small picture before it is scaled up; the colour split stays in the window pass,
    // where it reads the smoothed picture.
    // The pass draws at the picture's own size, so it reads the filter's neighbours as whole texels.
    static Effects SmallEffects(Effects effects) => (effects & ~Effects.Chroma) | Effects.Aligned;

    void WarmUpLevels(Effects effects, int sw, int sh)
    {
        if (For(SmallEffects(effects)) is not { } edges || For(effects & Effects.Chroma) is not { } rest || For(effects) is not { } whole) return;
        WarmUps++;
        EnsureTarget(ref _smoothed, ref _hasSmoothed, sw, sh);
        Raylib.BeginTextureMode(_smoothed);
        Blit(edges, _target.Texture, sw, sh, sw, sh, default, nothing: true);
        Raylib.EndTextureMode();
        Blit(rest, _smoothed.Texture, sw, sh, 1, 1, default, nothing: true);
        Blit(whole, _target.Texture, sw, sh, 1, 1, default, nothing: true);
    }

    /// <summary>What the effects other than edge smoothing are set to for a frame.</summary>
    readonly record struct Look(bool tone, float exposure, float saturation, float vignette, float vignetteSmooth, float chroma, int chromaSamples);

    /// <summary>Draws a <paramref name="sw"/>×<paramref name="sh"/> picture through a pass into the bound <paramref name="width"/>×<paramref name="height"/> target.</summary>
    void Blit(Pass pass, Raylib_cs.Texture2D source, int sw, int sh, int width, int height, Look look, bool nothing = false)
    {
        Rlgl.Viewport(0, 0, width, height);
        Raylib.BeginShaderMode(pass.shader);
        // Uniforms go to the program in use; the batch only switches to it when it draws.
        Rlgl.EnableShader(pass.shader.Id);
        SetFloat2(pass.texel, 1f / sw, 1f / sh);
        SetFloat(pass.aspect, (float)width / height);
        SetFloat(pass.tone, look.tone ? 1f : 0f);
        SetFloat(pass.exposure, look.exposure);
        SetFloat(pass.saturation, look.saturation);
        SetFloat(pass.vignette, look.vignette);
        SetFloat(pass.vignetteSmooth, look.vignetteSmooth);
        SetFloat(pass.chroma, look.chroma);
        int samples = look.chromaSamples;
        if (pass.chromaSamples >= 0) Rlgl.SetUniform(pass.chromaSamples, &samples, (int)ShaderUniformDataType.Int, 1);
        // GL keeps a picture bottom row first: flip it on the way.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sw, -sh), nothing ? default : new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    static void EnsureTarget(ref RenderTexture2D target, ref bool has, int w, int h)
    {
        if (has && target.Texture.Width == w && target.Texture.Height == h) return;
        if (has) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        has = true;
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
        if (_hasSmoothed) Raylib.UnloadRenderTexture(_smoothed);
        _hasTarget = _hasSmoothed = false;
        foreach (var p in _passes.Values)
            if (p is not null) Raylib.UnloadShader(p.shader);
        _passes.Clear();
    }
}
