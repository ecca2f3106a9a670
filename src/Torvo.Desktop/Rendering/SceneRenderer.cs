using System.Numerics;
using Raylib_cs;
using Torvo.Engine;
using Material = Torvo.Engine.Material;
using Mesh = Torvo.Engine.Mesh;
using EngineColor = Torvo.Engine.Color;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// Draws what cameras see: every enabled <see cref="MeshRenderer"/> on an active object in the camera's layers and
/// view, slot i of its materials drawing sub-mesh i. Opaque materials first (by queue, then program and material to
/// save state changes), then transparent ones back to front with blending and without depth writes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int MaxLights = 8;

    struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuResources.GpuMesh mesh;
        public int subMesh;
        public Material material;
        public ShaderProgram program;
        public Matrix4x4 model;
        public int queue;
        public float depth;
        public bool mirrored;
    }

    readonly GpuResources _gpu;
    readonly ShaderLibrary _shaders;
    readonly List<Renderer> _renderers = new();
    readonly List<Light> _lights = new(), _chosen = new();
    readonly List<DrawItem> _opaque = new(), _transparent = new();
    readonly Vector4[] _lightVec = new Vector4[MaxLights], _lightColor = new Vector4[MaxLights];
    int _pass, _lightCount;
    // Materials whose later looks were warmed up, with the shader they were warmed for.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, string> _warmed = new();
    readonly List<ShaderProgram> _warmPrograms = new();
    readonly List<(ShaderProgram program, Material material, GpuResources.GpuMesh mesh, int subMesh)> _warmTransparent = new();
    static readonly Matrix4x4 Collapse = new();

    /// <summary>
    /// Whether the looks a material may turn into are drawn once, with nothing on screen, when the material is first
    /// drawn: a CPU rasteriser compiles a program for the state it is drawn in at its first draw, which costs the
    /// frame of a part's first selection or removal 60–300 ms.
    /// </summary>
    public bool warmUp = RenderTier.software;
    /// <summary>Warm-up draws so far.</summary>
    public int WarmUpDraws { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// A Standard material with this parameter at 1 is a static piece of the room with flat faces: at a level that
    /// asks for it (<see cref="PostProcessor.Level.vertexLight"/>), a CPU rasteriser lights it at its vertices.
    /// </summary>
    public const string VertexLitParam = "_VertexLit";
    bool _vertexLight;
    /// <summary>Materials the last camera lit per vertex.</summary>
    public int LastVertexLit { get; private set; }

    public SceneRenderer(GpuResources gpu, ShaderLibrary shaders)
    {
        _gpu = gpu;
        _shaders = shaders;
    }

    /// <summary>Draws the camera into the currently bound framebuffer of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void DrawCamera(Camera camera, int width, int height)
    {
        _pass++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Clear(camera);

        // Pictures rendered into targets keep the full look.
        _vertexLight = RenderTier.software && camera.targetTexture is null && PostProcessor.Current.vertexLight;
        var view = ViewMath.View(camera);
        var projection = ViewMath.Projection(camera, camera.aspect);
        var viewProjection = view * projection;
        var planes = ViewMath.FrustumPlanes(viewProjection);
        var camPos = camera.transform.position;
        var camForward = camera.transform.forward;

        Collect(camera, planes, camPos, camForward);
        SetUpLights(camPos);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Only what the player watches: pictures rendered into targets (photos, the studios' catalogue pictures)
        // draw in a state of their own, and marking their materials warm would skip the window's warm-up.
        bool warm = warmUp && camera.targetTexture is null;
        if (warm) WarmUp(_opaque);
        int calls = Draw(_opaque, viewProjection, camPos, opaque: true);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        if (warm)
        {
            WarmUp(_transparent);
            foreach (var (program, material, mesh, sub) in _warmTransparent) DrawNothing(program, material, mesh, sub);
            _warmTransparent.Clear();
        }
        calls += Draw(_transparent, viewProjection, camPos, opaque: false);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        LastDrawCalls = calls;

        // Leave the state as Raylib's 2D batch expects it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        for (int s = 0; s < 4; s++) { Rlgl.ActiveTextureSlot(s); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _opaque.Clear();
        _transparent.Clear();
    }

    static void Clear(Camera camera)
    {
        var c = camera.backgroundColor;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                if (Gl.ClearDepth()) return;
                goto default;
            case CameraClearFlags.Skybox:
                c.a = 1f; // nothing behind the sky
                goto default;
            default:
                Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                Rlgl.ClearScreenBuffers();
                return;
        }
    }

    void Collect(Camera camera, Vector4[] planes, Vector3 camPos, Vector3 camForward)
    {
        Renderer.CollectActive(_renderers);
        LastVertexLit = 0;
        int mask = camera.cullingMask;
        foreach (var r in _renderers)
        {
            if (r is not MeshRenderer mr) continue;
            var go = mr.gameObject;
            if ((mask & (1 << (go.layer & 31))) == 0) continue;
            var mesh = mr.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) continue;
            var bounds = mr.bounds;
            if (!ViewMath.Visible(planes, bounds)) continue;
            var materials = mr.GetSharedMaterialSpan();
            if (materials.Length == 0) continue;
            var gpuMesh = _gpu.Mesh(mesh);
            if (gpuMesh is null) continue;
            var model = mr.transform.localToWorldMatrix;
            bool mirrored = ViewMath.Mirrors(model);
            float depth = Vector3.Dot(bounds.center - camPos, camForward);
            int subCount = gpuMesh.subMeshes.Count;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (m is null || !m) continue;
                // Extra material slots draw the last sub-mesh again.
                int sub = Math.Min(i, subCount - 1);
                if (sub < 0 || gpuMesh.subMeshes[sub].Count == 0) continue;
                var program = _shaders.For(m.shader);
                if (program is null) continue;
                program = _shaders.Variant(program, m);
                if (_vertexLight && m.shader == ShaderLibrary.Fallback && m.floatProperties.TryGetValue(VertexLitParam, out var lit) && lit > 0.5f
                    && _shaders.For(ShaderLibrary.VertexLit) is { } perVertex)
                {
                    program = perVertex;
                    LastVertexLit++;
                }
                var item = new DrawItem
                {
                    renderer = mr, mesh = gpuMesh, subMesh = sub, material = m, program = program, model = model,
                    queue = m.renderQueue, depth = depth, mirrored = mirrored,
                };
                (m.isTransparent ? _transparent : _opaque).Add(item);
            }
        }
        // Nearest first, so the depth test rejects hidden pixels before they are shaded: nearly every part has its own
        // material, so grouping by state saved little, while overdraw is most of a CPU rasteriser's frame.
        _opaque.Sort(static (a, b) =>
        {
            int c = a.queue.CompareTo(b.queue);
            if (c != 0) return c;
            c = a.depth.CompareTo(b.depth);
            if (c != 0) return c;
            c = a.program.shader.Id.CompareTo(b.program.shader.Id);
            if (c != 0) return c;
            return a.material.instanceId.CompareTo(b.material.instanceId);
        });
        _transparent.Sort(static (a, b) =>
        {
            int c = a.queue.CompareTo(b.queue);
            return c != 0 ? c : b.depth.CompareTo(a.depth);
        });
    }

    void SetUpLights(Vector3 camPos)
    {
        Light.CollectActive(_lights);
        // Directional lights first, then the point lights nearest the camera (spot lights shine as point lights).
        _chosen.Clear();
        _chosen.AddRange(_lights);
        _chosen.Sort((a, b) =>
        {
            int ka = a.type == LightType.Directional ? 0 : 1, kb = b.type == LightType.Directional ? 0 : 1;
            if (ka != kb) return ka.CompareTo(kb);
            if (ka == 0) return 0;
            return Vector3.DistanceSquared(a.transform.position, camPos).CompareTo(Vector3.DistanceSquared(b.transform.position, camPos));
        });
        if (_chosen.Count > MaxLights) _chosen.RemoveRange(MaxLights, _chosen.Count - MaxLights);
        var chosen = _chosen;
        _lightCount = chosen.Count;
        for (int i = 0; i < chosen.Count; i++)
        {
            var l = chosen[i];
            var rgb = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            if (l.type == LightType.Directional)
            {
                var toLight = -l.transform.forward;
                _lightVec[i] = new Vector4(toLight, 0f);
                _lightColor[i] = new Vector4(rgb, 0f);
            }
            else
            {
                _lightVec[i] = new Vector4(l.transform.position, 1f);
                _lightColor[i] = new Vector4(rgb, Math.Max(0.01f, l.range));
            }
        }
    }

    int Draw(List<DrawItem> items, Matrix4x4 viewProjection, Vector3 camPos, bool opaque)
    {
        ShaderProgram? current = null;
        Material? bound = null;
        bool? twoSided = null, mirrored = null;
        int calls = 0;
        var ambient = RenderSettings.ambientLight;
        float t = Time.time;
        foreach (var it in items)
        {
            var p = it.program;
            if (!ReferenceEquals(p, current))
            {
                Rlgl.EnableShader(p.shader.Id);
                current = p;
                bound = null;
                if (p.framePass != _pass)
                {
                    p.framePass = _pass;
                    p.SetVec3(p.locViewPos, camPos);
                    p.SetInt(p.locLightCount, _lightCount);
                    p.SetVec4Array(p.locLightVec, _lightVec, _lightCount);
                    p.SetVec4Array(p.locLightColor, _lightColor, _lightCount);
                    p.SetVec3(p.locAmbient, new Vector3(ambient.r, ambient.g, ambient.b));
                    p.SetFloat(p.locReflection, RenderSettings.reflectionIntensity);
                    p.SetVec4(p.locTime, new Vector4(t / 20f, t, t * 2f, t * 3f));
                }
                p.SetFloat(p.locOpaque, opaque ? 1f : 0f);
            }
            if (!ReferenceEquals(it.material, bound))
            {
                p.BindMaterial(it.material, _gpu);
                bound = it.material;
                bool ts = it.material.HasProperty("_Cull") && it.material.GetFloat("_Cull") < 0.5f;
                p.SetFloat(p.locTwoSided, ts ? 1f : 0f);
                if (ts != twoSided)
                {
                    if (ts) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                    twoSided = ts;
                    mirrored = null;
                }
            }
            if (twoSided == false && it.mirrored != mirrored)
            {
                // Engine front faces wind clockwise, which GL calls back faces: cull GL front (0) unless mirrored.
                Rlgl.SetCullFace(it.mirrored ? 1 : 0);
                mirrored = it.mirrored;
            }
            p.SetMatrix(p.locMvp, it.model * viewProjection);
            p.SetMatrix(p.locModel, it.model);
            p.SetMatrix(p.locNormal, ViewMath.NormalMatrix(it.model));
            foreach (var range in it.mesh.subMeshes[it.subMesh])
            {
                var chunk = it.mesh.chunks[range.chunk];
                if (!Rlgl.EnableVertexArray(chunk.vao)) continue;
                Rlgl.DrawVertexArrayElements(range.offset, range.count, null);
                calls++;
            }
        }
        Rlgl.DisableVertexArray();
        return calls;
    }

    // Called in the pass's opaque (or transparent) state: the programs a new material may draw with later are drawn
    // now in that state with every vertex collapsed onto one point, so no pixel changes. Looks drawn transparent
    // wait for the transparent state.
    void WarmUp(List<DrawItem> items)
    {
        foreach (var it in items)
        {
            var m = it.material;
            if (_warmed.TryGetValue(m, out var shaderName) && shaderName == m.shader) continue;
            _warmed.AddOrUpdate(m, m.shader);
            var first = _shaders.For(m.shader);
            if (first is null) continue;
            _warmPrograms.Clear();
            _shaders.TransientVariants(first, m, _warmPrograms);
            foreach (var p in _warmPrograms)
                if (!ReferenceEquals(p, it.program)) DrawNothing(p, m, it.mesh, it.subMesh);
            foreach (var w in first.spec.warms ?? [])
            {
                var next = _shaders.For(w.program);
                if (next is null) continue;
                _warmPrograms.Clear();
                _shaders.TransientVariants(next, m, _warmPrograms);
                foreach (var p in _warmPrograms)
                {
                    if (w.transparent) _warmTransparent.Add((p, m, it.mesh, it.subMesh));
                    else DrawNothing(p, m, it.mesh, it.subMesh);
                }
            }
        }
    }

    void DrawNothing(ShaderProgram p, Material m, GpuResources.GpuMesh mesh, int subMesh)
    {
        var ranges = mesh.subMeshes[subMesh];
        if (ranges.Count == 0) return;
        var range = ranges[0];
        var chunk = mesh.chunks[range.chunk];
        Rlgl.EnableShader(p.shader.Id);
        p.BindMaterial(m, _gpu);
        p.SetMatrix(p.locMvp, Collapse);
        p.SetMatrix(p.locModel, Collapse);
        if (!Rlgl.EnableVertexArray(chunk.vao)) return;
        Rlgl.DrawVertexArrayElements(range.offset, Math.Min(3, range.count), null);
        WarmUpDraws++;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose() { }
}
