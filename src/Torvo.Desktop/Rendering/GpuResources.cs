/*
 * Keeps three caches that map engine meshes, textures and render targets to their GPU copies.
 * Drawing code asks through Mesh, TextureId or Target, which create or refresh a copy on demand
 * and stamp it with the current frame number. EndFrame advances that number once the frame's draws
 * are done and runs Sweep when one is due, which frees copies by their stamp or because the engine
 * object is dead. Apart from the unload callback, which only notes a frame number, the work here
 * needs the thread that owns the GL context.
 */
using System.Numerics;
using Raylib_cs;
using Torvo.Engine;
using Material = Torvo.Engine.Material;
using Mesh = Torvo.Engine.Mesh;
using EngineTexture = Torvo.Engine.Texture;
using EngineTexture2D = Torvo.Engine.Texture2D;
using EngineRenderTexture = Torvo.Engine.RenderTexture;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, textures and render targets. Each is uploaded on first use and again only when the
/// engine object's version changes. Copies of destroyed objects are freed by a periodic sweep, and copies nobody drew
/// lately are freed when the game unloads unused assets.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    internal sealed class GpuMesh
    {
        public int version;
        public int lastUsed;
        public readonly List<(uint vao, uint[] vbos, uint ebo)> chunks = new();
        public List<List<MeshChunks.Range>> subMeshes = new();
    }

    sealed class GpuTexture
    {
        /// <summary>
        /// Starts at -1 with a zero size, so the first lookup of a texture finds a mismatch and
        /// uploads it.
        /// </summary>
        public int version = -1;
        public int lastUsed;
        public uint id;
        public int width, height;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    internal sealed class GpuTarget
    {
        public int lastUsed;
        public RenderTexture2D target;
        public int width, height;
    }

    /// <summary>
    /// Keys are compared by reference, so an engine object that has been destroyed can still be
    /// found here and its entry removed.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineRenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    int _frame;
    /// <summary>
    /// Frame number at whose end the requested unload runs; -1 means none is pending.
    /// </summary>
    int _unloadAfter = -1;
    const int SweepEvery = 300;

    public int MeshCount => _meshes.Count;
    /// <summary>Mesh uploads so far (first uploads and re-uploads after a change).</summary>
    public int Uploads { get; private set; }
    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    public GpuResources()
    {
        Resources.unloadingUnused += OnUnloadUnused;
    }

    // The request usually comes in the frame that destroys the objects, which are still drawn in it; judge use by
    // the frame after.
    void OnUnloadUnused() => _unloadAfter = _frame + 1;

    /// <summary>Called once per drawn frame: frees what is due.</summary>
    public void EndFrame()
    {
        // A request made during frame 10 sets _unloadAfter to 11. The end of frame 10 does nothing
        // for it; the end of frame 11 drops whatever was last used in frame 10 or earlier and
        // keeps what frame 11 drew.
        int drawn = _frame++;
        if (_unloadAfter >= 0 && drawn >= _unloadAfter)
        {
            _unloadAfter = -1;
            Sweep(o => !o.alive || o.lastUsed < drawn);
        }
        else if (_frame % SweepEvery == 0) Sweep(o => !o.alive);
    }

    void Sweep(Func<(bool alive, int lastUsed), bool> drop)
    {
        // The loop runs over a snapshot because entries are removed on the way. The cast to bool
        // asks the engine object whether it is still alive, which is not the same as the reference
        // being null.
        foreach (var (mesh, g) in _meshes.ToArray())
            if (drop(((bool)mesh, g.lastUsed))) { FreeMesh(g); _meshes.Remove(mesh); }
        foreach (var (tex, g) in _textures.ToArray())
            if (drop(((bool)tex, g.lastUsed))) { Rlgl.UnloadTexture(g.id); _textures.Remove(tex); }
        foreach (var (rt, g) in _targets.ToArray())
            if (drop(((bool)rt, g.lastUsed))) { Raylib.UnloadRenderTexture(g.target); _targets.Remove(rt); }
    }

    // ---- meshes ----

    public GpuMesh? Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            // One less than the mesh's version forces the upload below on first use.
            g = new GpuMesh { version = mesh.version - 1 };
            _meshes[mesh] = g;
        }
        g.lastUsed = _frame;
        if (g.version != mesh.version)
        {
            FreeMesh(g);
            Upload(g, MeshChunks.Build(mesh));
            g.version = mesh.version;
            Uploads++;
        }
        // A mesh without chunks gives null, so there is nothing to draw. Its entry stays cached
        // with the current version, so the empty mesh is not built again until it changes.
        return g.chunks.Count == 0 ? null : g;
    }

    static void Upload(GpuMesh g, MeshChunks.Result data)
    {
        foreach (var c in data.chunks)
        {
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            // The index into vbos is only storage order. The first argument of Attribute is the
            // shader location, and uv2 goes to 5, skipping 4, so shaders must bind their inputs to
            // these same locations.
            var vbos = new uint[5];
            vbos[0] = Attribute(0, c.positions, 3);
            vbos[1] = Attribute(1, c.uv, 2);
            vbos[2] = Attribute(2, c.normals, 3);
            vbos[3] = Attribute(3, c.colors, 4);
            vbos[4] = Attribute(5, c.uv2, 2);
            var idx = c.indices.ToArray();
            uint ebo;
            // The index buffer must be loaded while the vertex array is bound, since the array
            // records that binding. Indices are 16-bit, so one chunk can address at most 65,536
            // vertices, and a larger mesh needs several.
            fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            g.chunks.Add((vao, vbos, ebo));
        }
        g.subMeshes = data.subMeshes;
    }

    static uint Attribute<T>(uint location, T[] data, int components) where T : unmanaged
    {
        uint id;
        // The pointer is null for an empty array, so the size is kept at one byte or more. The
        // attribute call after it describes the buffer that this load leaves bound.
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length * sizeof(T)), false);
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    static void FreeMesh(GpuMesh g)
    {
        foreach (var (vao, vbos, ebo) in g.chunks)
        {
            foreach (var v in vbos) Rlgl.UnloadVertexBuffer(v);
            Rlgl.UnloadVertexBuffer(ebo);
            Rlgl.UnloadVertexArray(vao);
        }
        // Clearing the list lets the same GpuMesh be filled again by Upload and keeps its buffers
        // from being freed twice.
        g.chunks.Clear();
    }

    // ---- textures ----

    /// <summary>The GL texture id for an engine texture (0 when it cannot be shown).</summary>
    public uint TextureId(EngineTexture? texture)
    {
        switch (texture)
        {
            // The guards test that the object is alive, so a destroyed texture falls through to 0
            // as null does. Asking for a render texture creates its target if nothing has rendered
            // into it yet.
            case EngineTexture2D t when t: return Texture2DId(t);
            case EngineRenderTexture rt when rt: return Target(rt).target.Texture.Id;
            default: return 0;
        }
    }

    uint Texture2DId(EngineTexture2D t)
    {
        if (!_textures.TryGetValue(t, out var g)) _textures[t] = g = new GpuTexture();
        g.lastUsed = _frame;
        if (g.version != t.version || g.width != t.width || g.height != t.height)
        {
            var px = t.GetPixelSpan();
            bool mips = t.mipmapCount > 1 || t.filterMode == FilterMode.Trilinear;
            fixed (Torvo.Engine.Color32* p = px)
            {
                // Pixels are overwritten in place only when the size is unchanged and no mipmaps
                // are wanted; otherwise the old texture is freed and a new id is made. Callers
                // should therefore ask for the id at each draw and not hold on to it.
                if (g.id != 0 && g.width == t.width && g.height == t.height && !mips)
                    Rlgl.UpdateTexture(g.id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
                else
                {
                    if (g.id != 0) Rlgl.UnloadTexture(g.id);
                    g.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                }
            }
            if (mips)
            {
                // The upload supplied only the base level; the smaller ones are generated from it.
                int levels = 1;
                Rlgl.GenTextureMipmaps(g.id, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, &levels);
            }
            g.width = t.width; g.height = t.height; g.version = t.version;
            // No filter mode has the value -1, so the sampling check below must fire; a newly
            // loaded texture does not have the engine's filter and wrap set yet.
            g.filter = (FilterMode)(-1);
        }
        if (g.filter != t.filterMode || g.wrap != t.wrapMode) ApplySampling(g.id, t.filterMode, t.wrapMode, t.mipmapCount > 1 || t.filterMode == FilterMode.Trilinear);
        g.filter = t.filterMode; g.wrap = t.wrapMode;
        return g.id;
    }

    internal static void ApplySampling(uint id, FilterMode filter, TextureWrapMode wrap, bool mips)
    {
        // Only minification can use mipmaps, so magnification falls back to plain linear even for
        // trilinear textures.
        int min = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST
            : mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap switch
        {
            TextureWrapMode.Clamp => Rlgl.TEXTURE_WRAP_CLAMP,
            TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
            _ => Rlgl.TEXTURE_WRAP_REPEAT,
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    // ---- render targets ----

    public GpuTarget Target(EngineRenderTexture rt)
    {
        // A target cannot be resized in place: a changed size frees it and makes a new one, so its
        // old contents and texture id are gone.
        if (_targets.TryGetValue(rt, out var g) && (g.width != rt.width || g.height != rt.height))
        {
            Raylib.UnloadRenderTexture(g.target);
            _targets.Remove(rt);
            g = null;
        }
        if (g is null)
        {
            g = new GpuTarget { target = Raylib.LoadRenderTexture(rt.width, rt.height), width = rt.width, height = rt.height };
            Raylib.SetTextureFilter(g.target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.target.Texture, TextureWrap.Clamp);
            _targets[rt] = g;
        }
        g.lastUsed = _frame;
        return g;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this object reachable after disposal.
        Resources.unloadingUnused -= OnUnloadUnused;
        // Once the window is closed its GL context is gone, and the unload calls in Sweep need
        // one.
        if (!Raylib.IsWindowReady()) return;
        Sweep(_ => true);
    }
}
