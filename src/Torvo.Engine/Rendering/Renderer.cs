namespace Torvo.Engine;

/// <summary>
/// Base of components that draw. Holds the material slots: <see cref="sharedMaterials"/> never copies;
/// <see cref="materials"/> and <see cref="material"/> first replace every slot whose material this renderer
/// did not make with a copy of its own ("name (Instance)"), so changing it affects this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal static readonly ComponentRegistry<Renderer> registry = new();

    private Material?[] _materials = [];
    private readonly HashSet<Material> _owned = new(ReferenceEqualityComparer.Instance);

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        registry.Add(this);
    }

    /// <summary>The first slot. Setting it replaces the first slot (or creates it); other slots stay.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>A copy of the slot list; assigning replaces the whole list with a copy of the given one.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            if (value is null) _materials = [];
            // A unit switches its looks many times a second while it is worked on; the slots are this renderer's own.
            else if (value.Length == _materials.Length) Array.Copy(value, _materials, value.Length);
            else _materials = (Material?[])value.Clone();
        }
    }

    /// <summary>The first slot as this renderer's own copy (made now if needed). Setting it is as <see cref="sharedMaterial"/>.</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0) return null;
            _materials[0] = Own(_materials[0]);
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>Every slot as this renderer's own copy (made now where needed). Setting it is as <see cref="sharedMaterials"/>.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) _materials[i] = Own(_materials[i]);
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>Number of material slots.</summary>
    public int materialCount => _materials.Length;

    /// <summary>Read-only view of the slots for the renderer, without copying or instancing.</summary>
    public ReadOnlySpan<Material?> GetSharedMaterialSpan() => _materials;

    /// <summary>The world-space axis-aligned box of what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Fills <paramref name="into"/> with the renderers that are enabled on active objects, in creation order.</summary>
    public static void CollectActive(List<Renderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var r in registry.Live())
            if (r.isActiveAndEnabled) into.Add(r);
    }

    private Material? Own(Material? m)
    {
        if (m is null || _owned.Contains(m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _owned.Add(copy);
        return copy;
    }
}
