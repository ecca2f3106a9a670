using System.Numerics;
using Raylib_cs;
using Torvo.Engine;
using Material = Torvo.Engine.Material;
using Mesh = Torvo.Engine.Mesh;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// Decides how BindMaterial uploads a value: one float, a vec4, or a texture bound to a unit whose
/// index goes into the uniform.
/// </summary>
internal enum ParamKind { Float, Vector, Texture }

/// <summary>A material parameter a program reads, with the value used when the material does not set it.</summary>
internal sealed record ParamSpec(string name, ParamKind kind, Vector4 fallback = default, string fallbackTexture = "white")
{
    /// <summary>
    /// Puts the value in all four components; BindMaterial reads X for a float slot.
    /// </summary>
    public static ParamSpec Float(string name, float value) => new(name, ParamKind.Float, new Vector4(value));
    public static ParamSpec Vector(string name, float x, float y, float z, float w) => new(name, ParamKind.Vector, new Vector4(x, y, z, w));
    /// <summary>
    /// The numeric fallback stays zero, as a texture slot uses only the string: "black", or
    /// anything else for the white default.
    /// </summary>
    public static ParamSpec Texture(string name, string fallback = "white") => new(name, ParamKind.Texture, default, fallback);
}

/// <summary>
/// A material parameter that picks a compiled variant of its program: <c>#define define pick(value)</c> goes into the
/// fragment source, which then drops the branches that value never takes (0..15). A <paramref name="transient"/>
/// parameter changes while the player watches (a part dissolving), so its other values are warmed up beforehand.
/// </summary>
internal sealed record VariantSpec(string param, string define, Func<float, int> pick, int values = 1, bool transient = false);

/// <summary>A program a material drawn with another may be switched to (a part selected, taken off, painted).</summary>
internal sealed record WarmSpec(string program, bool transparent = false);

/// <summary>
/// One shader program: the engine shader name, its GLSL files (embedded as "Torvo.Shaders.&lt;file&gt;"), its
/// parameters, the parameters that pick its variants and the programs its materials may turn into.
/// </summary>
internal sealed record ProgramSpec(string name, string vertexFile, string fragmentFile, ParamSpec[] parameters, VariantSpec[]? variants = null, WarmSpec[]? warms = null);

/// <summary>
/// The shader-name → program table and the generic binding of material parameters to uniforms: a float parameter
/// sets a float uniform of the same name, a colour or vector a vec4, a texture the next sampler slot. Parameters a
/// material sets that the table does not list are bound too when the program has a uniform of that name.
/// Unknown shader names draw with Standard (logged once per name).
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string Fallback = "Standard";
    /// <summary>Standard lit at the vertices instead of the pixels.</summary>
    public const string VertexLit = "Standard/VertexLit";

    /// <summary>
    /// Returns a new array per call, which the spreads copy into each list. The order of texture
    /// entries in a list decides their texture units.
    /// </summary>
    static ParamSpec[] SurfaceParams() =>
    [
        ParamSpec.Vector("_Color", 1, 1, 1, 1),
        ParamSpec.Texture("_MainTex"),
        ParamSpec.Vector("_MainTex_ST", 1, 1, 0, 0),
        ParamSpec.Float("_Mode", 0),
        ParamSpec.Float("_Cutoff", 0.5f),
    ];

    /// <summary>Adding a look is one entry here plus its GLSL files.</summary>
    public static readonly ProgramSpec[] Table =
    [
        new("Standard", "mesh.vs", "standard.fs",
        [
            .. SurfaceParams(),
            ParamSpec.Float("_Metallic", 0f),
            ParamSpec.Float("_Glossiness", 0.5f),
            ParamSpec.Vector("_EmissionColor", 0, 0, 0, 0),
        ], warms: PartLooks()),
        // Standard for the static room pieces at the levels that light them per vertex (see SceneRenderer).
        new(VertexLit, "standard_vertex.vs", "standard_vertex.fs",
        [
            .. SurfaceParams(),
            ParamSpec.Float("_Metallic", 0f),
            ParamSpec.Float("_Glossiness", 0.5f),
            ParamSpec.Vector("_EmissionColor", 0, 0, 0, 0),
        ]),
        new("Unlit", "mesh.vs", "unlit.fs", SurfaceParams()),

        // State looks of unit pieces. The state templates set the colour; rim, glow and pulse come from here.
        new("Unit/Selected", "surface.vs", "unit_state.fs", StateParams(rim: 1.4f, glow: 0.2f, pulseSpeed: 0f)),
        new("Unit/MustDetachFirst", "surface.vs", "unit_state.fs", StateParams(rim: 0.9f, glow: 0.14f, pulseSpeed: 0f)),
        new("Unit/ToFix", "surface.vs", "unit_state.fs", StateParams(rim: 0.7f, glow: 0.35f, pulseSpeed: 1f)),
        new("Unit/Detaching", "surface.vs", "unit_surface.fs", UnitSurfaceParams(), UnitSurfaceVariants()),
        new("Unit/Broken", "surface.vs", "unit_surface.fs", UnitSurfaceParams(), UnitSurfaceVariants(), PartLooks()),
        new("Unit/BrokenDetaching", "surface.vs", "unit_surface.fs", UnitSurfaceParams(), UnitSurfaceVariants()),
        new("Unit/Detached", "surface.vs", "unit_ghost.fs",
        [
            ParamSpec.Vector("_Color", 0.35f, 0.62f, 1f, 0.35f),
            ParamSpec.Vector("_OutlineColor", 0.35f, 0.62f, 1f, 0.8f),
            ParamSpec.Float("_OutlinePower", 2.5f),
        ]),

        new("CarPaint", "surface.vs", "carpaint.fs", PaintParams(), PaintVariants(), [new("CarPaintWave")]),
        new("CarPaintWave", "surface.vs", "carpaint_wave.fs",
        [
            .. PaintParams(),
            ParamSpec.Vector("_ColorDest", 1, 1, 1, 1),
            ParamSpec.Vector("_ReflectionSpecularDest", 0, 0, 0, 0),
            ParamSpec.Vector("_WorldTouchPos", 0, 0, 0, 0),
            ParamSpec.Float("_Range", 0f),
            ParamSpec.Float("_Spread", 0.7f),
            ParamSpec.Float("_Str", 0.45f),
            ParamSpec.Float("_Sin", 0.55f),
        ], PaintVariants()),
        new("Glass", "surface.vs", "glass.fs",
        [
            ParamSpec.Vector("_Color", 0.5f, 0.64f, 0.72f, 0.38f),
            ParamSpec.Texture("_MainTex"),
            ParamSpec.Vector("_MainTex_ST", 1, 1, 0, 0),
            ParamSpec.Float("_Glossiness", 0.95f),
            ParamSpec.Float("_Dirt", -1f), // unset: the dirt follows the glass's opacity
        ]),
        new("Decal", "surface.vs", "decal.fs",
        [
            .. SurfaceParams(),
            ParamSpec.Float("_Blend", 0f),
            ParamSpec.Vector("_PuttyColor", 0.78f, 0.78f, 0.76f, 1f),
        ]),
    ];

    static int Round(float v) => (int)MathF.Round(v);

    // What a piece of the car turns into while the player works on it; the state looks share one program.
    static WarmSpec[] PartLooks() =>
    [
        new("Unit/Selected"), new("Unit/Detaching"), new("Unit/BrokenDetaching"), new("Unit/Detached", transparent: true),
    ];

    static VariantSpec[] PaintVariants() =>
    [
        new("_PaintType", "PAINT_TYPE", v => Math.Clamp(Round(v), 0, 15)),
        new("_Pattern", "PATTERN", v => Math.Clamp(Round(v), 0, 15)),
        new("_Pearl", "PEARL", v => v > 0f ? 1 : 0),
    ];

    // The thresholds are the shader's own: a part counts as whole, undamaged or only lightly broken as it does there.
    static VariantSpec[] UnitSurfaceVariants() =>
    [
        new("_Visible", "DISSOLVE", v => v < 0.999f ? 1 : 0, values: 2, transient: true),
        new("_Destro", "DAMAGE", v => v > 0.001f ? (v > 0.5f ? 2 : 1) : 0),
        new("_Wear", "WEAR", v => Math.Clamp(Round(v), 0, 3)),
    ];

    /// <summary>
    /// Parameters for the unit_state.fs looks. Rim, glow and pulse differ per Table entry; like the
    /// other values they are fallbacks that a material can override.
    /// </summary>
    static ParamSpec[] StateParams(float rim, float glow, float pulseSpeed) =>
    [
        .. SurfaceParams(),
        ParamSpec.Float("_Metallic", 0f),
        ParamSpec.Float("_Glossiness", 0.5f),
        ParamSpec.Float("_TintStrength", 0.6f),
        ParamSpec.Float("_Rim", rim),
        ParamSpec.Float("_Glow", glow),
        ParamSpec.Float("_PulseSpeed", pulseSpeed),
    ];

    static ParamSpec[] UnitSurfaceParams() =>
    [
        .. SurfaceParams(),
        ParamSpec.Float("_Metallic", 0f),
        ParamSpec.Float("_Glossiness", 0.5f),
        ParamSpec.Float("_Destro", 0f),
        ParamSpec.Vector("_DestroColor", 0.45f, 0.2f, 0.08f, 1f),
        ParamSpec.Float("_Visible", 1f),
        ParamSpec.Vector("_EdgeColor", 1f, 0.78f, 0.35f, 1f),
        ParamSpec.Float("_EdgeWidth", 0.08f),
        ParamSpec.Float("_NoiseScale", 4f),
        ParamSpec.Float("_Wear", 0f),
    ];

    // Colours left at (0,0,0,0) mean "not set": the paint then uses white reflections and its own colour for the fresnel.
    static ParamSpec[] PaintParams() =>
    [
        ParamSpec.Vector("_Color", 1, 1, 1, 1),
        ParamSpec.Texture("_MainTex"),
        ParamSpec.Vector("_MainTex_ST", 1, 1, 0, 0),
        ParamSpec.Vector("_Color2", 1, 1, 1, 1),
        ParamSpec.Float("_PaintType", 3f),
        ParamSpec.Float("_Metallic", 0f),
        ParamSpec.Float("_Smoothness", 0.6f),
        ParamSpec.Float("_Emission", 0f),
        ParamSpec.Float("_Flip", 0f),
        ParamSpec.Float("_Pearl", 0f),
        ParamSpec.Float("_Pattern", 0f),
        ParamSpec.Vector("_FresnelColor", 0, 0, 0, 0),
        ParamSpec.Float("_FresnelPower", 5f),
        ParamSpec.Vector("_ReflectionSpecular", 0, 0, 0, 0),
    ];

    readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    // Programs whose parameters and GLSL are the same text share one GL program (the looks of a part differ only in
    // their fallbacks): a CPU rasteriser compiles each GL program again for its first draw.
    internal readonly Dictionary<string, GlProgram> compiled = new(StringComparer.Ordinal);
    readonly Dictionary<string, ShaderProgram?> _byName = new(StringComparer.Ordinal);
    uint _black;

    public ShaderLibrary()
    {
        // A program that fails is left out instead of stopping start-up; For then draws its name
        // with Standard.
        foreach (var spec in Table)
        {
            var p = ShaderProgram.Compile(spec, this);
            if (p is not null) _programs[spec.name] = p;
        }
        if (!_programs.ContainsKey(Fallback)) Log.Error("renderer: the Standard program did not compile; meshes of unknown shaders are not drawn");
    }

    /// <summary>The program for a material's shader name; Standard for names without a program (logged once).</summary>
    public ShaderProgram? For(string shaderName)
    {
        // A stored null is a hit too, so the warning is not repeated. Callers must expect null
        // when Standard itself is missing; SceneRenderer skips such items.
        if (_byName.TryGetValue(shaderName, out var p)) return p;
        if (!_programs.TryGetValue(shaderName, out p))
        {
            Log.Warning($"renderer: no program for shader '{shaderName}'; drawing it with {Fallback}");
            _programs.TryGetValue(Fallback, out p);
        }
        _byName[shaderName] = p;
        return p;
    }

    /// <summary>
    /// Whether materials draw with the variant their values pick. A CPU rasteriser runs both sides of every branch of
    /// a shader, so there the branches a material never takes are compiled out; a graphics card skips them cheaply.
    /// </summary>
    public bool useVariants = RenderTier.software;

    /// <summary>The variant of <paramref name="program"/> that the material's values pick (the program itself without variants).</summary>
    public ShaderProgram Variant(ShaderProgram program, Material m)
    {
        var variants = program.spec.variants;
        if (!useVariants || variants is null || variants.Length == 0 || program.isVariant) return program;
        int key = 0;
        foreach (var v in variants) key = key * 16 + Math.Clamp(v.pick(program.ValueOf(m, v.param)), 0, 15);
        return VariantOf(program, key);
    }

    /// <summary>
    /// The variants of <paramref name="program"/> the material may be drawn with while it changes: the one its values
    /// pick now and every value of the transient parameters (the program itself when it has no variants).
    /// </summary>
    public void TransientVariants(ShaderProgram program, Material m, List<ShaderProgram> into)
    {
        var variants = program.spec.variants;
        if (!useVariants || variants is null || variants.Length == 0 || program.isVariant)
        {
            into.Add(program);
            return;
        }
        int combos = 1;
        foreach (var v in variants) if (v.transient) combos *= Math.Max(1, v.values);
        for (int c = 0; c < combos; c++)
        {
            int key = 0, rest = c;
            foreach (var v in variants)
            {
                int value;
                if (v.transient)
                {
                    value = rest % Math.Max(1, v.values);
                    rest /= Math.Max(1, v.values);
                }
                else value = v.pick(program.ValueOf(m, v.param));
                key = key * 16 + Math.Clamp(value, 0, 15);
            }
            into.Add(VariantOf(program, key));
        }
    }

    ShaderProgram VariantOf(ShaderProgram program, int key)
    {
        var variants = program.spec.variants!;
        if (!program.variants.TryGetValue(key, out var variant))
        {
            var defines = new string[variants.Length];
            for (int i = 0, k = key; i < variants.Length; i++)
            {
                int shift = (variants.Length - 1 - i) * 4;
                defines[i] = $"#define {variants[i].define} {(k >> shift) & 15}";
            }
            variant = ShaderProgram.Compile(program.spec, this, defines);
            if (variant is null) Log.Warning($"renderer: a variant of {program.name} ({string.Join(", ", defines)}) did not compile; drawing it with the general program");
            program.variants[key] = variant;
        }
        return variant ?? program;
    }

    internal unsafe uint FallbackTexture(string kind)
    {
        // Raylib's default texture is a single white pixel that Raylib owns, so Dispose leaves it
        // alone.
        if (kind != "black") return Rlgl.GetTextureIdDefault();
        if (_black == 0)
        {
            // On a little-endian machine the bytes are 00 00 00 FF, which in R8G8B8A8 order is
            // black with full alpha.
            uint px = 0xFF000000;
            _black = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        return _black;
    }

    /// <summary>
    /// The GLSL text of an embedded file with its <c>#include "file"</c> lines replaced by those files, so the looks
    /// share one lighting and noise code. Each file is pasted once; a file that includes itself is an error.
    /// </summary>
    internal static string ReadSource(string file) => ReadSource(file, new HashSet<string>(StringComparer.Ordinal), new List<string>());

    /// <summary>
    /// pasted holds the files read so far, chain the ones still being expanded, outermost first. If
    /// a.fs includes noise and then light, and light includes noise too, the noise text appears
    /// once, at the first include. Failures are thrown as InvalidOperationException, the type
    /// Compile catches.
    /// </summary>
    static string ReadSource(string file, HashSet<string> pasted, List<string> chain)
    {
        if (chain.Contains(file)) throw new InvalidOperationException($"shader source {file} includes itself ({string.Join(" → ", chain)} → {file})");
        var name = "Torvo.Shaders." + file;
        string text;
        using (var s = typeof(ShaderLibrary).Assembly.GetManifestResourceStream(name))
        {
            if (s is null) throw new InvalidOperationException($"shader source {name} is not embedded");
            using var r = new StreamReader(s);
            text = r.ReadToEnd();
        }
        pasted.Add(file);
        // Text without includes goes back untouched and never enters chain, as it cannot be part
        // of a cycle.
        if (!text.Contains("#include", StringComparison.Ordinal)) return text;
        chain.Add(file);
        var sb = new System.Text.StringBuilder(text.Length * 2);
        foreach (var raw in text.Split('\n'))
        {
            // Expanded text ends its lines with \n alone. Line numbers in GL messages count lines
            // of this expanded text, not of the embedded file.
            var line = raw.TrimEnd('\r');
            var t = line.Trim();
            if (t.StartsWith("#include", StringComparison.Ordinal))
            {
                // For #include "noise.glsl" the quotes sit at 9 and 20, and the range 10..20 is
                // noise.glsl. A missing or single quote fails the check below.
                int a = t.IndexOf('"'), b = t.LastIndexOf('"');
                if (a < 0 || b <= a) throw new InvalidOperationException($"shader source {file}: bad include line '{t}'");
                var inc = t[(a + 1)..b];
                // Files in chain are in pasted as well, so this test must come before the pasted
                // test; otherwise a cycle would be skipped silently instead of reported.
                if (chain.Contains(inc)) throw new InvalidOperationException($"shader source {inc} includes itself ({string.Join(" → ", chain)} → {inc})");
                if (!pasted.Contains(inc)) sb.Append(ReadSource(inc, pasted, chain)).Append('\n');
                continue;
            }
            sb.Append(line).Append('\n');
        }
        // Without this, a later file that includes this one again would be reported as a cycle
        // instead of being skipped as already pasted.
        chain.RemoveAt(chain.Count - 1);
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            foreach (var v in p.variants.Values) v?.Dispose();
            p.Dispose();
        }
        _programs.Clear();
        compiled.Clear();
        if (_black != 0) Rlgl.UnloadTexture(_black);
        _black = 0;
    }
}

/// <summary>One GL program and the uniforms found on it beyond the listed parameters, shared by the programs built from the same text.</summary>
internal sealed class GlProgram(Shader shader)
{
    public Shader shader = shader;
    public int users;
    public readonly List<ShaderProgram.Slot> found = new();
    public readonly Dictionary<string, ShaderProgram.Slot?> foundByName = new(StringComparer.Ordinal);
    public int samplers = -1;
}

/// <summary>A compiled program with its uniform locations and the material binding state.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    internal sealed class Slot
    {
        public required string name;
        public required ParamKind kind;
        public required int location;
        /// <summary>
        /// Stays zero for slots added by Discover, which have no ParamSpec to take a value from.
        /// </summary>
        public Vector4 fallback;
        public string fallbackTexture = "white";
        /// <summary>
        /// Texture unit of a texture slot; floats and vectors keep -1.
        /// </summary>
        public int sampler = -1;
    }

    readonly ShaderLibrary _library;
    readonly List<Slot> _slots = new();
    readonly Dictionary<string, Slot?> _lookup = new(StringComparer.Ordinal);
    readonly GlProgram _gl;
    int _samplers;
    public Shader shader => _gl.shader;
    /// <summary>The GL program, shared with every program built from the same parameters and GLSL.</summary>
    internal GlProgram gl => _gl;
    public string name { get; }
    public ProgramSpec spec { get; }
    /// <summary>Compiled with the defines of one choice of its variant parameters.</summary>
    public bool isVariant { get; }
    /// <summary>This program's compiled variants by key (null: that one failed to compile).</summary>
    public readonly Dictionary<int, ShaderProgram?> variants = new();

    // Built-in uniforms.
    public int locMvp, locModel, locNormal, locView, locProjection, locViewPos, locLightCount, locLightVec, locLightColor,
        locAmbient, locReflection, locOpaque, locTwoSided, locTime;

    /// <summary>The camera pass that last set this program's per-camera uniforms.</summary>
    public int framePass = -1;
    public Material? boundMaterial;

    ShaderProgram(ProgramSpec spec, GlProgram gl, ShaderLibrary library, bool isVariant)
    {
        name = spec.name;
        this.spec = spec;
        this.isVariant = isVariant;
        _gl = gl;
        _library = library;
        locMvp = Loc("mvp"); locModel = Loc("matModel"); locNormal = Loc("matNormal");
        locView = Loc("matView"); locProjection = Loc("matProjection");
        locViewPos = Loc("uViewPos"); locLightCount = Loc("uLightCount"); locLightVec = Loc("uLightVec");
        locLightColor = Loc("uLightColor"); locAmbient = Loc("uAmbient"); locReflection = Loc("uReflection");
        locOpaque = Loc("uOpaque"); locTwoSided = Loc("uTwoSided"); locTime = Loc("_Time");
        foreach (var p in spec.parameters)
        {
            var slot = new Slot { name = p.name, kind = p.kind, location = Loc(p.name), fallback = p.fallback, fallbackTexture = p.fallbackTexture };
            if (slot.location < 0) continue; // optimised away or not declared in this program's GLSL
            if (slot.kind == ParamKind.Texture) slot.sampler = _samplers++;
            _slots.Add(slot);
            _lookup[p.name] = slot;
        }
        // Same parameters, same GLSL: the listed samplers take the same units in every sharer.
        if (_gl.samplers < 0) _gl.samplers = _samplers;
    }

    public static ShaderProgram? Compile(ProgramSpec spec, ShaderLibrary library, string[]? defines = null)
    {
        string vs, fs;
        try
        {
            vs = ShaderLibrary.ReadSource(spec.vertexFile);
            fs = WithTier(ShaderLibrary.ReadSource(spec.fragmentFile), RenderTier.software, defines);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"renderer: program {spec.name}: {e.Message}");
            return null;
        }
        var key = new System.Text.StringBuilder();
        foreach (var p in spec.parameters) key.Append(p.name).Append(':').Append((int)p.kind).Append(';');
        key.Append('\0').Append(vs).Append('\0').Append(fs);
        string source = key.ToString();
        if (!library.compiled.TryGetValue(source, out var gl))
        {
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"renderer: program {spec.name} ({spec.vertexFile}, {spec.fragmentFile}) did not compile; see the GL messages above");
                return null;
            }
            library.compiled[source] = gl = new GlProgram(shader);
        }
        gl.users++;
        return new ShaderProgram(spec, gl, library, defines is not null);
    }

    /// <summary>
    /// The source with <c>#define SOFTWARE_TIER 1</c> (when <paramref name="software"/>) and the given define lines
    /// right after its #version line.
    /// </summary>
    internal static string WithTier(string source, bool software, string[]? defines = null)
    {
        var lines = new System.Text.StringBuilder();
        if (software) lines.Append("#define SOFTWARE_TIER 1\n");
        foreach (var d in defines ?? []) lines.Append(d).Append('\n');
        if (lines.Length == 0) return source;
        int at = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        if (at <= 0 && source.StartsWith("#version", StringComparison.Ordinal)) return source + "\n" + lines;
        return source.Insert(at, lines.ToString());
    }

    /// <summary>A material's value of a parameter as the binding reads it: its float, else its vector's x, else the program's fallback.</summary>
    public float ValueOf(Material m, string param)
    {
        if (m.floatProperties.TryGetValue(param, out var f)) return f;
        if (m.vectorProperties.TryGetValue(param, out var v)) return v.X;
        foreach (var p in spec.parameters)
            if (p.name == param) return p.fallback.X;
        return 0f;
    }

    /// <summary>
    /// Gives -1 for a name the program does not use, which the setters below ignore.
    /// </summary>
    public int Loc(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    /// <summary>Sets every listed parameter from the material (or its fallback) and any other parameter the program has a uniform for.</summary>
    public void BindMaterial(Material m, GpuResources gpu)
    {
        foreach (var (key, _) in m.floatProperties) Discover(key, ParamKind.Float);
        foreach (var (key, _) in m.vectorProperties) Discover(key, ParamKind.Vector);
        foreach (var (key, _) in m.textureProperties) Discover(key, ParamKind.Texture);

        foreach (var s in _slots) Bind(s, m, gpu);
        foreach (var s in _gl.found) Bind(s, m, gpu);
        Rlgl.ActiveTextureSlot(0);
        boundMaterial = m;
    }

    void Bind(Slot s, Material m, GpuResources gpu)
    {
        {
            switch (s.kind)
            {
                case ParamKind.Float:
                {
                    float v = m.floatProperties.TryGetValue(s.name, out var f) ? f
                        : m.vectorProperties.TryGetValue(s.name, out var vv) ? vv.X : s.fallback.X;
                    Rlgl.SetUniform(s.location, &v, (int)ShaderUniformDataType.Float, 1);
                    break;
                }
                case ParamKind.Vector:
                {
                    Vector4 v = m.vectorProperties.TryGetValue(s.name, out var vv) ? vv
                        : m.floatProperties.TryGetValue(s.name, out var f) ? new Vector4(f) : s.fallback;
                    Rlgl.SetUniform(s.location, &v, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                }
                case ParamKind.Texture:
                {
                    uint id = m.textureProperties.TryGetValue(s.name, out var t) ? gpu.TextureId(t) : 0;
                    if (id == 0) id = _library.FallbackTexture(s.fallbackTexture);
                    int unit = s.sampler;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    Rlgl.SetUniform(s.location, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
                }
            }
        }
    }

    // A uniform a material sets beyond the listed ones is found once per GL program, so every sharer sets it (to
    // zero when its material does not have it) and none leaves another's value behind.
    void Discover(string key, ParamKind kind)
    {
        if (_lookup.ContainsKey(key) || _gl.foundByName.ContainsKey(key)) return;
        int loc = Loc(key);
        Slot? slot = null;
        if (loc >= 0)
        {
            slot = new Slot { name = key, kind = kind, location = loc };
            if (kind == ParamKind.Texture) slot.sampler = _gl.samplers++;
            _gl.found.Add(slot);
        }
        _gl.foundByName[key] = slot;
    }

    public void SetMatrix(int loc, Matrix4x4 rowVectorMatrix)
    {
        // Engine matrices act on row vectors; GLSL multiplies column vectors, so the transpose goes up.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public void SetVec4Array(int loc, Vector4[] v, int count)
    {
        // count must not exceed the array's length, since GL reads straight from the pinned
        // memory. A count of zero leaves the earlier values in place.
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        if (_gl.users <= 0) return;
        if (--_gl.users == 0 && _gl.shader.Id != 0)
        {
            Raylib.UnloadShader(_gl.shader);
            _gl.shader = default;
        }
    }
}
