namespace Torvo.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="sharedMesh"/> is the mesh as
/// assigned; <see cref="mesh"/> gives this filter its own copy the first time it is read (a mesh assigned through
/// <see cref="mesh"/> counts as its own).
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private Mesh? _own;

    public Mesh? sharedMesh
    {
        get => _shared;
        set => _shared = value;
    }

    /// <summary>This filter's own mesh: a copy of the shared mesh made on first read, or a new empty mesh when there is none.</summary>
    public Mesh mesh
    {
        get
        {
            if (_own is not null && ReferenceEquals(_own, _shared)) return _own;
            _own = _shared is null ? new Mesh { name = gameObject.name } : new Mesh(_shared) { name = _shared.name + " Instance" };
            _shared = _own;
            return _own;
        }
        set
        {
            _shared = value;
            _own = value;
        }
    }
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material slots (slot i draws sub-mesh i).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh's bounds carried to world space by the object's transform; a zero box at the object's position without a mesh.</summary>
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            var t = transform;
            if (mesh is null) return new Bounds(t.position, System.Numerics.Vector3.Zero);
            return mesh.bounds.TransformedBy(t.TransformPoint);
        }
    }
}
