using System.Numerics;

namespace Torvo.Engine;

/// <summary>
/// Triangle mesh data: positions, optional normals, two uv sets and colours, and one index list per sub-mesh.
/// Array properties return copies; assign an array back to change the mesh. Every change increments
/// <see cref="version"/> so a renderer knows to upload the mesh again.
/// Front faces are wound clockwise as seen from the front (left-handed coordinates), so the face normal of
/// (a, b, c) is normalize(cross(b − a, c − a)).
/// An attribute array must be empty or have one entry per vertex; a wrong length is logged and ignored.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private readonly List<int[]> _subMeshes = [[]];
    private Bounds _bounds;

    public Mesh() { name = ""; }

    /// <summary>A deep copy of another mesh (name, attributes, sub-meshes, bounds).</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _uv2 = (Vector2[])source._uv2.Clone();
        _colors = (Color[])source._colors.Clone();
        _subMeshes.Clear();
        foreach (var s in source._subMeshes) _subMeshes.Add((int[])s.Clone());
        _bounds = source._bounds;
    }

    /// <summary>Increases on every change to the mesh data.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions. A new count resizes the other attributes (new entries zero); refused when the indices refer past the new count.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertexArray(value ?? []);
    }

    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set => SetAttribute(ref _normals, value, nameof(normals)); }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set => SetAttribute(ref _uv, value, nameof(uv)); }
    public Vector2[] uv2 { get => (Vector2[])_uv2.Clone(); set => SetAttribute(ref _uv2, value, nameof(uv2)); }
    /// <summary>Per-vertex colours; empty when the mesh has none.</summary>
    public Color[] colors { get => (Color[])_colors.Clone(); set => SetAttribute(ref _colors, value, nameof(colors)); }

    /// <summary>The indices of all sub-meshes, concatenated. Setting it makes a single sub-mesh and recalculates the bounds.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return (int[])_subMeshes[0].Clone();
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            value ??= [];
            if (!ValidIndices(value, nameof(triangles))) return;
            _subMeshes.Clear();
            _subMeshes.Add((int[])value.Clone());
            RecalculateBoundsSilently();
            Changed();
        }
    }

    /// <summary>Number of index lists (material slots). Growing adds empty lists; shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int n = Math.Max(0, value);
            if (n == _subMeshes.Count) return;
            while (_subMeshes.Count > n) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < n) _subMeshes.Add([]);
            Changed();
        }
    }

    /// <summary>Local-space box around the vertices; kept up to date by <see cref="triangles"/>, <see cref="SetTriangles(int[], int, bool)"/> and <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds { get => _bounds; set { _bounds = value; Changed(); } }

    /// <summary>Sets the index list of one sub-mesh; a sub-mesh past the count, a length that is not a multiple of 3 or an index out of range is logged and ignored.</summary>
    [System.Runtime.CompilerServices.OverloadResolutionPriority(1)]
    public void SetTriangles(int[] indices, int submesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (submesh < 0 || submesh >= _subMeshes.Count)
        {
            Log.Error($"Mesh '{name}': sub-mesh {submesh} is out of range (count {_subMeshes.Count})");
            return;
        }
        if (!ValidIndices(indices, nameof(SetTriangles))) return;
        _subMeshes[submesh] = (int[])indices.Clone();
        if (calculateBounds) RecalculateBoundsSilently();
        Changed();
    }

    public void SetTriangles(List<int> indices, int submesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(indices);
        SetTriangles(indices.ToArray(), submesh, calculateBounds);
    }

    /// <summary>A copy of one sub-mesh's indices; empty for a sub-mesh out of range.</summary>
    public int[] GetTriangles(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count ? (int[])_subMeshes[submesh].Clone() : [];

    public void SetVertices(List<Vector3> list) { ArgumentNullException.ThrowIfNull(list); vertices = list.ToArray(); }
    public void SetNormals(List<Vector3> list) { ArgumentNullException.ThrowIfNull(list); normals = list.ToArray(); }
    public void SetColors(List<Color> list) { ArgumentNullException.ThrowIfNull(list); colors = list.ToArray(); }

    /// <summary>Sets uv set 0 or 1.</summary>
    public void SetUVs(int channel, List<Vector2> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (channel == 0) uv = list.ToArray();
        else if (channel == 1) uv2 = list.ToArray();
        else Log.Error($"Mesh '{name}': uv channel {channel} is not supported");
    }

    /// <summary>Read-only views of the data without copying, for the renderer and mesh tools.</summary>
    public ReadOnlySpan<Vector3> GetVertexSpan() => _vertices;
    public ReadOnlySpan<Vector3> GetNormalSpan() => _normals;
    public ReadOnlySpan<Vector2> GetUVSpan(int channel) => channel == 0 ? _uv : channel == 1 ? _uv2 : [];
    public ReadOnlySpan<Color> GetColorSpan() => _colors;
    public ReadOnlySpan<int> GetIndexSpan(int submesh) =>
        submesh >= 0 && submesh < _subMeshes.Count ? _subMeshes[submesh] : [];

    /// <summary>Removes all vertex data and indices, leaving one empty sub-mesh.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _uv2 = []; _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _bounds = default;
        Changed();
    }

    /// <summary>Per-vertex normals: the sum of the area-weighted normals of the triangles using the vertex, normalised. Vertices are not merged by position.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                acc[a] += n; acc[b] += n; acc[c] += n;
            }
        }
        for (int i = 0; i < acc.Length; i++)
        {
            float len = acc[i].Length();
            acc[i] = len > 1e-20f ? acc[i] / len : Vector3.Zero;
        }
        _normals = acc;
        Changed();
    }

    /// <summary>Sets <see cref="bounds"/> to the box around all vertices (zero size at the origin for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        RecalculateBoundsSilently();
        Changed();
    }

    private void RecalculateBoundsSilently()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        _bounds = default;
        _bounds.SetMinMax(lo, hi);
    }

    private void SetVertexArray(Vector3[] value)
    {
        int maxIndex = -1;
        foreach (var s in _subMeshes) foreach (int i in s) maxIndex = Math.Max(maxIndex, i);
        if (maxIndex >= value.Length)
        {
            Log.Error($"Mesh '{name}': {value.Length} vertices are fewer than the indices refer to ({maxIndex + 1})");
            return;
        }
        if (value.Length != _vertices.Length)
        {
            Resize(ref _normals, value.Length);
            Resize(ref _uv, value.Length);
            Resize(ref _uv2, value.Length);
            Resize(ref _colors, value.Length);
        }
        _vertices = (Vector3[])value.Clone();
        Changed();
    }

    private static void Resize<T>(ref T[] array, int length)
    {
        if (array.Length != 0) Array.Resize(ref array, length);
    }

    private void SetAttribute<T>(ref T[] field, T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            Log.Error($"Mesh '{name}': {what} has {value.Length} entries but the mesh has {_vertices.Length} vertices");
            return;
        }
        field = (T[])value.Clone();
        Changed();
    }

    private bool ValidIndices(int[] indices, string what)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh '{name}': {what} length {indices.Length} is not a multiple of 3");
            return false;
        }
        foreach (int i in indices)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                Log.Error($"Mesh '{name}': {what} refers to vertex {i} out of {_vertices.Length}");
                return false;
            }
        }
        return true;
    }

    private void Changed() => version++;
}
