using System.Numerics;

namespace Torvo.Engine;

/// <summary>Base of shapes that rays can hit. Only enabled colliders on active objects take part.</summary>
public abstract class Collider : Behaviour
{
    internal static readonly ComponentRegistry<Collider> registry = new();

    internal override void Bind(GameObject go)
    {
        base.Bind(go);
        registry.Add(this);
    }

    /// <summary>A trigger is still hit by rays while <see cref="Physics.queriesHitTriggers"/> is true.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The first entry of the ray into the shape within maxDistance; a ray starting inside does not hit.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);
}

/// <summary>A box in the object's local space: <see cref="center"/> ± <see cref="size"/>/2, carried by the object's full transform (rotation and scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds =>
        new Bounds(center, Vector3.Abs(size)).TransformedBy(transform.TransformPoint);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!transform.TryGetWorldToLocal(out var inv)) return false; // a zero scale leaves no volume
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        var half = Vector3.Abs(size) * 0.5f;
        Vector3 lo = center - half, hi = center + half;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo[i] || oi > hi[i]) return false;
                continue;
            }
            float t1 = (lo[i] - oi) / di, t2 = (hi[i] - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;

        var localNormal = Vector3.Zero;
        localNormal[axis] = d[axis] > 0f ? -1f : 1f;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        float len = n.Length();
        hit = new RaycastHit
        {
            point = ray.GetPoint(tEnter),
            normal = len > 0f ? n / len : localNormal,
            distance = tEnter,
            collider = this,
        };
        return true;
    }
}
