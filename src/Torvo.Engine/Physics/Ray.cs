using System.Numerics;

namespace Torvo.Engine;

/// <summary>A half-line: an origin and a normalised direction.</summary>
public readonly struct Ray
{
    /// <summary>The direction is normalised; a zero direction stays zero.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        this.direction = len > 0f ? direction / len : Vector3.Zero;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }
    /// <summary>Unit normal of the surface hit, in world space, facing the ray's side.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Distance from the ray origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }
    public Collider? collider { get; internal set; }
    public readonly Transform? transform => collider?.transform;
}
