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
    /// <summary>
    /// SetUpLights cuts its list to this count before filling the two arrays of the same size, so
    /// its index cannot run past them.
    /// </summary>
    const int MaxLights = 8;

    internal struct DrawItem
    {
        public MeshRenderer renderer;
        public Mesh source;
        public Bounds bounds;
        public GpuResources.GpuMesh mesh;
        public int subMesh;
        public Material material;
        public ShaderProgram program;
        public Matrix4x4 model;
        public int queue;
        public float depth;
        public bool mirrored;
    }

    /// <summary>Everything one draw of a camera needs, taken at one moment. A banded render keeps its own and draws
    /// it again for each band, so every band shows the same scene whatever has changed since.</summary>
    internal sealed class Pass
    {
        public readonly List<DrawItem> opaque = new(), transparent = new();
        public readonly Vector4[] lightVec = new Vector4[MaxLights], lightColor = new Vector4[MaxLights];
        public int lightCount;
        public Matrix4x4 viewProjection;
        public Vector3 camPos, ambient;
        public float reflection, time;
        public CameraClearFlags clearFlags;
        public EngineColor background;
        public int width, height;
        /// <summary>Kept past its frame: meshes are looked up again before each draw (a destroyed one is skipped).</summary>
        public bool kept;
        public int drawCalls;
    }

    readonly GpuResources _gpu;
    readonly ShaderLibrary _shaders;
    readonly List<Renderer> _renderers = new();
    readonly List<Light> _lights = new(), _chosen = new();
    readonly Pass _live = new();
    int _pass;
    // Materials whose later looks were warmed up, with the shader they were warmed for.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, string> _warmed = new();
    readonly List<ShaderProgram> _warmPrograms = new();
    readonly List<(ShaderProgram program, Material material, GpuResources.GpuMesh mesh, int subMesh)> _warmTransparent = new();
    readonly List<(Renderer renderer, Material look)> _later = new();
    static readonly Matrix4x4 Collapse = new();

    /// <summary>
    /// Whether the looks a material may turn into are drawn once, with nothing on screen, when the material is first
    /// drawn: a CPU rasteriser compiles a program for the state it is drawn in at its first draw, which costs the
    /// frame of a part's first selection or removal 60–300 ms.
    /// </summary>
    public bool warmUp = RenderTier.software;
    /// <summary>Warm-up draws so far.</summary>
    public int WarmUpDraws { get; private set; }

    /// <summary>GL programs whose first draw was a real one, not a warm-up: on a CPU rasteriser each is compiled in that frame.</summary>
    public int FirstDraws { get; private set; }
    readonly HashSet<uint> _drawnPrograms = new();

    /// <summary>
    /// Chunk draws of the latest DrawCamera call, opaque plus transparent; the next camera
    /// overwrites it.
    /// </summary>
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
        Take(camera, _live, width, height);
        // Only what the player watches: pictures rendered into targets (photos, the studios' catalogue pictures)
        // draw in a state of their own, and marking their materials warm would skip the window's warm-up.
        DrawPass(_live, null, warmUp && camera.targetTexture is null);
        LastDrawCalls = _live.drawCalls;
        _live.opaque.Clear();
        _live.transparent.Clear();
    }

    /// <summary>
    /// Takes what the camera sees now for <see cref="DrawBand"/>: the draw list, the lights and the camera, and a copy
    /// of every material (copies share their parameters until the original changes), so later frames cannot change it.
    /// </summary>
    public Pass Keep(Camera camera, int width, int height)
    {
        var pass = new Pass { kept = true };
        Take(camera, pass, width, height);
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var list in (ReadOnlySpan<List<DrawItem>>)[pass.opaque, pass.transparent])
        {
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            foreach (ref var it in items)
            {
                if (!copies.TryGetValue(it.material, out var copy)) copies[it.material] = copy = new Material(it.material);
                it.material = copy;
            }
        }
        return pass;
    }

    /// <summary>
    /// Draws rows [band·h/bands, (band+1)·h/bands) of a kept pass (GL rows, bottom first) into the bound framebuffer:
    /// the same draws as the whole picture, cut by the scissor, so the bands together are that picture. Returns the rows.
    /// </summary>
    public (int y0, int y1) DrawBand(Pass pass, int band, int bands)
    {
        int y0 = (int)((long)band * pass.height / bands), y1 = (int)((long)(band + 1) * pass.height / bands);
        if (y1 <= y0) return (y0, y0);
        // Only what lies in the band's slice of the view volume is drawn.
        float n0 = 2f * y0 / pass.height - 1f, n1 = 2f * y1 / pass.height - 1f;
        float a = 2f / (n1 - n0), b = -(n1 + n0) / (n1 - n0);
        var toBand = Matrix4x4.Identity;
        toBand.M22 = a;
        toBand.M42 = b;
        var planes = ViewMath.FrustumPlanes(pass.viewProjection * toBand);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, y0, pass.width, y1 - y0);
        DrawPass(pass, planes, warm: false);
        Rlgl.DisableScissorTest();
        return (y0, y1);
    }

    void Take(Camera camera, Pass pass, int width, int height)
    {
        var view = ViewMath.View(camera);
        var projection = ViewMath.Projection(camera, camera.aspect);
        pass.viewProjection = view * projection;
        pass.camPos = camera.transform.position;
        pass.width = width;
        pass.height = height;
        pass.clearFlags = camera.clearFlags;
        pass.background = camera.backgroundColor;
        var ambient = RenderSettings.ambientLight;
        pass.ambient = new Vector3(ambient.r, ambient.g, ambient.b);
        pass.reflection = RenderSettings.reflectionIntensity;
        pass.time = Time.time;
        // Pictures rendered into targets keep the full look.
        _vertexLight = RenderTier.software && camera.targetTexture is null && PostProcessor.Current.vertexLight;
        Collect(camera, pass, ViewMath.FrustumPlanes(pass.viewProjection), pass.camPos, camera.transform.forward);
        SetUpLights(pass, pass.camPos);
    }

    void DrawPass(Pass pass, Vector4[]? band, bool warm)
    {
        _pass++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, pass.width, pass.height);
        Clear(pass.clearFlags, pass.background);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        if (warm)
        {
            WarmUp(pass.opaque);
            WarmLaterLooks();
        }
        int calls = Draw(pass, pass.opaque, band, opaque: true);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        if (warm)
        {
            WarmUp(pass.transparent);
            foreach (var (program, material, mesh, sub) in _warmTransparent) DrawNothing(program, material, mesh, sub);
            _warmTransparent.Clear();
        }
        calls += Draw(pass, pass.transparent, band, opaque: false);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        pass.drawCalls = calls;
        RestoreState();
    }

    /// <summary>
    /// For a frame the camera's view is hidden (a cover over the whole window): every material the camera would draw
    /// that has not been drawn yet, and the looks asked for in <see cref="LaterLooks"/>, are drawn once with every
    /// vertex collapsed onto one point, into the currently bound framebuffer in the states the real draws use. So a
    /// view opened behind the cover (the engine, a new car) shows without compiling anything on its first frame.
    /// Everything in the camera's layers counts, in view or not: the camera is often still moving to its new place.
    /// </summary>
    public void Prepare(Camera camera)
    {
        if (!warmUp || camera.targetTexture is not null) return;
        Rlgl.DrawRenderBatchActive();
        // As the camera's next draw will pick its programs; the count stays the last draw's.
        int vertexLit = LastVertexLit;
        _vertexLight = RenderTier.software && PostProcessor.Current.vertexLight;
        Collect(camera, _live, null, camera.transform.position, camera.transform.forward);
        LastVertexLit = vertexLit;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        WarmUp(_live.opaque, drawsNext: false);
        WarmLaterLooks();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        WarmUp(_live.transparent, drawsNext: false);
        foreach (var (program, material, mesh, sub) in _warmTransparent) DrawNothing(program, material, mesh, sub);
        _warmTransparent.Clear();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        RestoreState();
        _live.opaque.Clear();
        _live.transparent.Clear();
    }

    static void RestoreState()
    {
        // Leave the state as Raylib's 2D batch expects it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        for (int s = 0; s < 4; s++) { Rlgl.ActiveTextureSlot(s); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    static void Clear(CameraClearFlags flags, EngineColor background)
    {
        var c = background;
        switch (flags)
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

    // Without planes, everything in the camera's layers is collected.
    void Collect(Camera camera, Pass pass, Vector4[]? planes, Vector3 camPos, Vector3 camForward)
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
            if (planes is not null && !ViewMath.Visible(planes, bounds)) continue;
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
                if (_vertexLight && PerVertex(m) is { } perVertex)
                {
                    program = perVertex;
                    LastVertexLit++;
                }
                var item = new DrawItem
                {
                    renderer = mr, source = mesh, bounds = bounds, mesh = gpuMesh, subMesh = sub, material = m, program = program,
                    model = model, queue = m.renderQueue, depth = depth, mirrored = mirrored,
                };
                (m.isTransparent ? pass.transparent : pass.opaque).Add(item);
            }
        }
        // Nearest first, so the depth test rejects hidden pixels before they are shaded: nearly every part has its own
        // material, so grouping by state saved little, while overdraw is most of a CPU rasteriser's frame.
        pass.opaque.Sort(static (a, b) =>
        {
            int c = a.queue.CompareTo(b.queue);
            if (c != 0) return c;
            c = a.depth.CompareTo(b.depth);
            if (c != 0) return c;
            c = a.program.shader.Id.CompareTo(b.program.shader.Id);
            if (c != 0) return c;
            return a.material.instanceId.CompareTo(b.material.instanceId);
        });
        pass.transparent.Sort(static (a, b) =>
        {
            int c = a.queue.CompareTo(b.queue);
            return c != 0 ? c : b.depth.CompareTo(a.depth);
        });
    }

    void SetUpLights(Pass pass, Vector3 camPos)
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
        pass.lightCount = chosen.Count;
        for (int i = 0; i < chosen.Count; i++)
        {
            var l = chosen[i];
            var rgb = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            if (l.type == LightType.Directional)
            {
                var toLight = -l.transform.forward;
                pass.lightVec[i] = new Vector4(toLight, 0f);
                pass.lightColor[i] = new Vector4(rgb, 0f);
            }
            else
            {
                pass.lightVec[i] = new Vector4(l.transform.position, 1f);
                pass.lightColor[i] = new Vector4(rgb, Math.Max(0.01f, l.range));
            }
        }
    }

    int Draw(Pass pass, List<DrawItem> items, Vector4[]? band, bool opaque)
    {
        ShaderProgram? current = null;
        Material? bound = null;
        bool? twoSided = null, mirrored = null;
        int calls = 0;
        var viewProjection = pass.viewProjection;
        var camPos = pass.camPos;
        float t = pass.time;
        foreach (var item in items)
        {
            var it = item;
            if (band is not null && !ViewMath.Visible(band, it.bounds)) continue;
            if (pass.kept)
            {
                // A later frame may have destroyed the mesh, or changed it (then it is drawn as it is now).
                var gpuMesh = it.source ? _gpu.Mesh(it.source) : null;
                if (gpuMesh is null || it.subMesh >= gpuMesh.subMeshes.Count) continue;
                it.mesh = gpuMesh;
            }
            var p = it.program;
            if (!ReferenceEquals(p, current))
            {
                if (_drawnPrograms.Add(p.shader.Id)) FirstDraws++;
                Rlgl.EnableShader(p.shader.Id);
                current = p;
                bound = null;
                if (p.framePass != _pass)
                {
                    p.framePass = _pass;
                    p.SetVec3(p.locViewPos, camPos);
                    p.SetInt(p.locLightCount, pass.lightCount);
                    p.SetVec4Array(p.locLightVec, pass.lightVec, pass.lightCount);
                    p.SetVec4Array(p.locLightColor, pass.lightColor, pass.lightCount);
                    p.SetVec3(p.locAmbient, pass.ambient);
                    p.SetFloat(p.locReflection, pass.reflection);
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
    // wait for the transparent state. With drawsNext the item's own program is left to the draw that follows.
    void WarmUp(List<DrawItem> items, bool drawsNext = true)
    {
        foreach (var it in items)
        {
            var m = it.material;
            if (_warmed.TryGetValue(m, out var shaderName) && shaderName == m.shader) continue;
            _warmed.AddOrUpdate(m, m.shader);
            // The item's own program may be none of its shader's (a room piece lit per vertex).
            if (!drawsNext) DrawNothing(it.program, m, it.mesh, it.subMesh);
            WarmMaterial(m, it.program, it.mesh, it.subMesh);
        }
    }

    // The looks asked for ahead of time, on their renderer's mesh, in the opaque state (transparent ones wait for it).
    void WarmLaterLooks()
    {
        if (LaterLooks.pendingCount == 0) return;
        _later.Clear();
        LaterLooks.TakeAll(_later);
        foreach (var (renderer, look) in _later)
        {
            if (_warmed.TryGetValue(look, out var shaderName) && shaderName == look.shader) continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || !mesh || mesh.vertexCount == 0) continue;
            var gpuMesh = _gpu.Mesh(mesh);
            if (gpuMesh is null || gpuMesh.subMeshes.Count == 0) continue;
            _warmed.AddOrUpdate(look, look.shader);
            WarmMaterial(look, null, gpuMesh, 0, look.isTransparent);
        }
        _later.Clear();
    }

    // The per-vertex program a room piece draws with at the lowest level on a CPU rasteriser, if m is one.
    ShaderProgram? PerVertex(Material m) =>
        m.shader == ShaderLibrary.Fallback && m.floatProperties.TryGetValue(VertexLitParam, out var lit) && lit > 0.5f
            ? _shaders.For(ShaderLibrary.VertexLit) : null;

    // The programs m may be drawn with: the variants its values pick (less skip), the per-vertex one for a room piece,
    // and the looks it may turn into.
    void WarmMaterial(Material m, ShaderProgram? skip, GpuResources.GpuMesh mesh, int subMesh, bool laterTransparent = false)
    {
        var first = _shaders.For(m.shader);
        if (first is null) return;
        // Ready for the start-up probe's step down to the lowest level, which happens in sight.
        if (RenderTier.software && PerVertex(m) is { } perVertex && !ReferenceEquals(perVertex, skip))
        {
            if (laterTransparent) _warmTransparent.Add((perVertex, m, mesh, subMesh));
            else DrawNothing(perVertex, m, mesh, subMesh);
        }
        _warmPrograms.Clear();
        _shaders.TransientVariants(first, m, _warmPrograms);
        foreach (var p in _warmPrograms)
        {
            if (ReferenceEquals(p, skip)) continue;
            if (laterTransparent) _warmTransparent.Add((p, m, mesh, subMesh));
            else DrawNothing(p, m, mesh, subMesh);
        }
        foreach (var w in first.spec.warms ?? [])
        {
            var next = _shaders.For(w.program);
            if (next is null) continue;
            _warmPrograms.Clear();
            _shaders.TransientVariants(next, m, _warmPrograms);
            foreach (var p in _warmPrograms)
            {
                if (w.transparent) _warmTransparent.Add((p, m, mesh, subMesh));
                else DrawNothing(p, m, mesh, subMesh);
            }
        }
    }

    void DrawNothing(ShaderProgram p, Material m, GpuResources.GpuMesh mesh, int subMesh)
    {
        var ranges = mesh.subMeshes[subMesh];
        if (ranges.Count == 0) return;
        var range = ranges[0];
        var chunk = mesh.chunks[range.chunk];
        _drawnPrograms.Add(p.shader.Id);
        Rlgl.EnableShader(p.shader.Id);
        p.BindMaterial(m, _gpu);
        p.SetMatrix(p.locMvp, Collapse);
        p.SetMatrix(p.locModel, Collapse);
        if (!Rlgl.EnableVertexArray(chunk.vao)) return;
        Rlgl.DrawVertexArrayElements(range.offset, Math.Min(3, range.count), null);
        WarmUpDraws++;
    }

    /// <summary>
    /// Clamps after scaling, so an over-bright 1.2 becomes 306 and then 255 instead of wrapping.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose() { }
}
