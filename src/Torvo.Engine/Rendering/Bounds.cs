using System.Numerics;

namespace Torvo.Engine;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        _extents = size * 0.5f;
    }

    /// <summary>Full edge lengths (twice <see cref="extents"/>).</summary>
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }
    /// <summary>Half edge lengths.</summary>
    public Vector3 extents { readonly get => _extents; set => _extents = value; }
    public readonly Vector3 min => center - _extents;
    public readonly Vector3 max => center + _extents;

    /// <summary>Sets the box from its corners; min and max are taken component-wise.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        center = (lo + hi) * 0.5f;
        _extents = (hi - lo) * 0.5f;
    }

    /// <summary>Grows the box so it contains the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box so it contains the other box.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>Grows the size by the amount on every axis.</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 aLo = min, aHi = max, bLo = other.min, bHi = other.max;
        return aLo.X <= bHi.X && aHi.X >= bLo.X && aLo.Y <= bHi.Y && aHi.Y >= bLo.Y && aLo.Z <= bHi.Z && aHi.Z >= bLo.Z;
    }

    /// <summary>The world-space axis-aligned box of this local box carried by an affine transform.</summary>
    /// <param name="toWorld">Maps a local point to world space (e.g. a transform's TransformPoint).</param>
    public readonly Bounds TransformedBy(Func<Vector3, Vector3> toWorld)
    {
        Vector3 lo = min, hi = max;
        var result = new Bounds(toWorld(lo), Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            result.Encapsulate(toWorld(corner));
        }
        return result;
    }

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);
    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);
    public readonly bool Equals(Bounds other) => center == other.center && _extents == other._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, _extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {_extents}";
}
