/*
 * Supplies scalar, vector and rotation arithmetic in static classes that keep no changing state.
 * The vector helpers use the scalar ones for clamping and damping, and the rotation helpers use
 * both. Vec3 and Quat take and return angles in degrees, while Mathf.Sin and Mathf.Cos work in
 * radians. The SmoothDamp methods need state between steps, which the caller owns: the same
 * velocity variable must be passed back on each step.
 */
using System.Numerics;

namespace Torvo.Engine;

/// <summary>Scalar helpers with the usual component-engine meanings.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a general tolerance: adding it to 1 leaves 1. Approximately
    /// uses it as a floor near zero.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged; if min exceeds max, a value below min
    /// still gives min.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Reversed ends work: (10, 0, 2.5) gives -7.5
    /// / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Returns target itself once it is within maxDelta, so repeated calls end exactly on it
    /// instead of oscillating around it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance scales with the larger magnitude: around 1000 it is about 0.001. Near zero it
    /// shrinks too, so 0 and 1e-10 count as different.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary>
    /// Floor rather than a remainder makes negative input wrap upwards: (-30, 360) gives -30 + 360
    /// = 330. The clamp absorbs rounding, so length itself can come out.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a cycle of twice the length: with length 3, t = 4 stays 4 in the 0 to 6 cycle and
    /// gives 3 - |4 - 3| = 2.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Shortest signed turn, in (-180, 180]: 350 to 10 gives 20, 10 to 350 gives 340 - 360 = -20,
    /// and exactly half a turn stays +180.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); if (d > 180f) d -= 360f; return d; }
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// The cubic 3t² - 2t³ has zero slope at both ends; t = 0.25 becomes 0.15625.
    /// </summary>
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// Flooring before the cast matters below zero: -1.5 gives -2, where the cast alone would give
    /// -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>
    /// Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Abs(float v) => MathF.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Pow(float a, float b) => MathF.Pow(a, b);

    /// <summary>Critically damped spring towards target (the classic game-programming formulation).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance still to cover is what limits the speed; the working target is
        // then moved to match, while original keeps the real one for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has reached or passed the real target from either side. It is then
        // pinned there, and with a positive deltaTime the velocity becomes 0.
        if (original - current > 0f == output > original) { output = original; velocity = (output - original) / deltaTime; }
        return output;
    }

    /// <summary>
    /// Takes its step from Time.deltaTime, so it suits one call per frame with no speed limit.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
}

/// <summary>Vector helpers (System.Numerics vectors, left-handed world: +X right, +Y up, +Z forward).</summary>
public static class Vec3
{
    public static readonly Vector3 forward = new(0, 0, 1);
    public static readonly Vector3 back = new(0, 0, -1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 down = new(0, -1, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static readonly Vector3 left = new(-1, 0, 0);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // The zero-length test also covers a negative maxDelta, where the first test fails and the
        // division would give NaN.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
    /// <summary>
    /// Short vectors become exactly zero instead of NaN; LookRotation tests for that exact value.
    /// </summary>
    public static Vector3 Normalized(Vector3 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; }
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length means normal need not be unit length: (1, 2, 3) against
        // (0, 2, 0) gives (1, 0, 3).
        return sq < 1e-15f ? v : v - normal * Vector3.Dot(v, normal) / sq;
    }
    /// <summary>
    /// Damps each axis separately, with no speed limit, and writes the three velocities back
    /// together.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, float.PositiveInfinity, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>
/// Rotation helpers. A rotation applied to a vector is <c>Vector3.Transform(v, q)</c>; <c>a * b</c> applies b first, then a.
/// Euler angles are degrees applied Z, then X, then Y; <see cref="ToEuler"/> returns each component in [0, 360).
/// </summary>
public static class Quat
{
    public static readonly Quaternion identity = Quaternion.Identity;

    /// <summary>
    /// CreateFromYawPitchRoll expects the Y angle first, then X, then Z, hence the swapped
    /// arguments.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float l = axis.Length();
        // A zero axis defines no turn, and dividing by its length would give NaN.
        if (l < 1e-8f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / l, degrees * Mathf.Deg2Rad);
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vec3.Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        // Also reached when up is zero, since the cross product vanishes then too.
        if (x.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right axis
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // With row vectors, each row is where an axis ends up, so the rows are right, up and
        // forward.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// The blend follows the same arc as Slerp but at an uneven angular speed.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        // The dot product is the cosine of half the angle, hence the doubling. Gaps under about
        // 0.16 degrees are reported as 0.
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Turns by a fraction of the gap: 30 of 90 degrees is t = 1/3. A gap that Angle reports as
        // 0 goes straight to the end rotation, which avoids dividing by it.
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vec3.Normalized(from); var b = Vec3.Normalized(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have no cross product to turn about, so any axis perpendicular to a
        // serves for the half turn; UnitY steps in when a lies along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ and w is 1 + cos θ, whose ratio is tan(θ/2), so
        // normalising gives the half-angle form without trigonometry.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>Euler angles (Z-X-Y order) in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix entries for column vectors: R = Ry * Rx * Rz.
        float r12 = 2f * (y * z - w * x);
        float r02 = 2f * (x * z + w * y);
        float r22 = 1f - 2f * (x * x + y * y);
        float r10 = 2f * (x * y + w * z);
        float r11 = 1f - 2f * (x * x + z * z);
        // The sine of the X angle; clamped because rounding past 1 would make Asin return NaN.
        float sx = Mathf.Clamp(-r12, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sx) > 0.99999f)
        {
            // gimbal lock: fold Z into Y
            float r00 = 1f - 2f * (y * y + z * z);
            float r01 = 2f * (x * y - w * z);
            ex = MathF.Asin(sx);
            // Near ±90 degrees of X, Y and Z turn about the same line and only their combination
            // is known: Euler(90, 50, 20) reads back as about (90, 30, 0).
            ey = MathF.Atan2(sx * r01, r00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sx);
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
    }

    static float Wrap(float deg)
    {
        // The remainder keeps its sign, so -30 is lifted to 330. Values just under 360 become 0,
        // so noise such as -0.0001 does not read as nearly a full turn.
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }
}
