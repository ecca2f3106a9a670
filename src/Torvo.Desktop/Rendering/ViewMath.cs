using System.Numerics;
using Torvo.Engine;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// The one place where engine coordinates (left-handed, +Z forward) meet OpenGL's (right-handed, looking down −Z):
/// the view matrix mirrors Z after the engine's world-to-camera transform. Meshes and transforms are never converted.
/// A mirror reverses winding, so the renderer culls GL "front" faces (the engine's back faces).
/// All matrices here act on row vectors, as System.Numerics does.
/// </summary>
internal static class ViewMath
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.worldToCameraMatrix * MirrorZ;

    /// <summary>OpenGL perspective (NDC z in −1..1) for a right-handed view space.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1e-3f, 179.9f) * MathF.PI / 360f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / Math.Max(aspect, 1e-6f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var m = Projection(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        // The lens shift adds shift × w to clip x and y; w is −z of the (mirrored) view space.
        m.M31 = -camera.lensShift.X;
        m.M32 = -camera.lensShift.Y;
        return m;
    }

    /// <summary>The inverse transpose of the model matrix, for normals.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var inv)) return Matrix4x4.Identity;
        var n = Matrix4x4.Transpose(inv);
        n.M41 = n.M42 = n.M43 = 0f;
        n.M14 = n.M24 = n.M34 = 0f;
        n.M44 = 1f;
        return n;
    }

    /// <summary>True when the transform mirrors (negative determinant), which flips the winding of its faces.</summary>
    public static bool Mirrors(Matrix4x4 model)
    {
        float det = model.M11 * (model.M22 * model.M33 - model.M23 * model.M32)
                  - model.M12 * (model.M21 * model.M33 - model.M23 * model.M31)
                  + model.M13 * (model.M21 * model.M32 - model.M22 * model.M31);
        return det < 0f;
    }

    /// <summary>The six planes of the view volume of <paramref name="viewProjection"/> (a·x + b·y + c·z + d ≥ 0 inside).</summary>
    public static Vector4[] FrustumPlanes(Matrix4x4 m)
    {
        // Rows/columns as for row vectors: clip = v · M, so plane k is column 4 ± column k.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    /// <summary>False when the box is wholly outside one of the planes.</summary>
    public static bool Visible(Vector4[] planes, Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        foreach (var p in planes)
        {
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
