using System.Numerics;

namespace Torvo.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, in a left-handed frame (+X right, +Y up,
/// +Z forward, degrees, Euler order Z-X-Y). Matrices are System.Numerics row-vector matrices: world = local * parent.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Valid only while _dirty is false; read it after Refresh.
    /// </summary>
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    /// <summary>Bumped whenever this transform or an ancestor moves (renderers and colliders cache against it).</summary>
    public int version { get; private set; }

    int _contentVersion;
    /// <summary>
    /// Bumped whenever something in this object's subtree changes other than this transform's own placement: a
    /// descendant moves, an object below or this one is switched on or off, gains or loses a component or a child,
    /// or a widget's look-independent layout changes. UI caches (frames, list bounds) rebuild against it.
    /// </summary>
    public int contentVersion => _contentVersion;

    int _structureVersion;
    /// <summary>Bumped when an object in this subtree is switched on or off, gains or loses a component or a child,
    /// or children change order; moves and widget changes leave it alone (lists of components cache against it).</summary>
    public int structureVersion => _structureVersion;

    /// <summary>Tells the trees above that this object's content changed (see <see cref="contentVersion"/>).</summary>
    public void NoteChanged()
    {
        for (var t = this; t is not null; t = t._parent) t._contentVersion++;
    }

    internal void NoteStructureChanged()
    {
        for (var t = this; t is not null; t = t._parent)
        {
            t._contentVersion++;
            t._structureVersion++;
        }
    }

    // A placement change is content of the parent, not of this object.
    void Moved()
    {
        MarkDirty();
        _parent?.NoteChanged();
    }

    // The new parent gains a child.
    void Adopted()
    {
        MarkDirty();
        _parent?.NoteStructureChanged();
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        var pos = position; var rot = rotation; var scale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.NoteStructureChanged();
        if (_parent is null) World.Roots.Remove(gameObject);
        else _parent.children.Remove(this);
        _parent = newParent;
        World.hierarchyVersion++;
        if (newParent is null) World.Roots.Add(gameObject);
        else newParent.children.Add(this);

        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * rot);
            _localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Adopted();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) World.Activated(gameObject);
            else World.Deactivated(gameObject);
        }
    }

    /// <summary>
    /// An axis the parent has flattened to zero keeps the world scale instead of becoming infinite;
    /// otherwise 6 under a parent of 2 gives 3.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? World.Roots.IndexOf(gameObject) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.NoteStructureChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Copied first because each SetParent call removes an entry from children.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>The direct child with this name, or a path "a/b/c" of names below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match at each level and never backtracks: "a/b" gives null if the
            // first "a" has no "b", even when a second "a" does.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Begins at this transform, so it counts as a child of itself; any depth of ancestor
        // matches.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    // ---- local ----
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            bool same = value == _localPosition;
            _localPosition = value;
            if (same) MarkDirty(); else Moved();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            bool same = q == _localRotation;
            _localRotation = q;
            if (same) MarkDirty(); else Moved();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            bool same = value == _localScale;
            _localScale = value;
            if (same) MarkDirty(); else Moved();
        }
    }
    public Vector3 localEulerAngles { get => Quat.ToEuler(_localRotation); set => localRotation = Quat.Euler(value); }

    // ---- world ----
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            TryGetWorldToLocal(out var inv);
            return inv;
        }
    }

    // The inverse is kept until the transform moves: a putty stroke casts rays through every collider of the car.
    Matrix4x4 _inverse;
    bool _inverseKnown, _invertible;

    /// <summary>The world-to-local matrix; false (and a matrix of NaN) when the transform has no inverse (a zero scale).</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        Refresh();
        if (!_inverseKnown)
        {
            _invertible = Matrix4x4.Invert(_world, out _inverse);
            _inverseKnown = true;
        }
        inverse = _inverse;
        return _invertible;
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Moved(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var pr = _parent?.rotation ?? Quaternion.Identity;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * value);
            Moved();
        }
    }

    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis and ignores rotation, so it is exact only when no rotated
            // object sits under an unevenly scaled one.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quat.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = Quaternion.Normalize(r); Moved(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies scale and rotation but no translation.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// In Self space delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(euler);
        // The right-hand factor applies first, so multiplying on the right turns about the
        // object's own axes and on the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(degrees, axis);
        else rotation = Quat.AngleAxis(degrees, axis) * rotation;
    }

    /// <summary>Turns the transform about a world axis through a world point by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // The same turn swings the offset from the point and then the orientation: (0, 0, 1)
        // turned 90 degrees about Y through the origin lands on (1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Points +Z at a world point, with +Y as close as possible to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A point on top of the transform gives no direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // A clean transform always has a clean parent, so a dirty one already has dirty descendants.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        // Counts only the change from clean to dirty: three moves with no world read between them
        // add one. Code that caches against version must therefore read a world value to see the
        // next move.
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _inverseKnown = false;
        _dirty = false;
    }
}
