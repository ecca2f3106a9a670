using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

/// <summary>How the handles around a joint follow each other while the curve is edited.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}

/// <summary>
/// A chain of cubic Bézier segments: 3n + 1 control points in this object's local space, segment i running over
/// points 3i to 3i + 3. The camera rig travels along one when it is set as its curve.
/// </summary>
public class BezierSpline : MonoBehaviour
{
    public Vector3[] points = [Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, 3f * Vector3.UnitX];
    /// <summary>One mode per joint (every third point); only the editor reads it.</summary>
    public BezierControlPointMode[] modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    public bool loop;

    /// <summary>Number of cubic segments.</summary>
    public int CurveCount => points is null ? 0 : (points.Length - 1) / 3;

    /// <summary>
    /// The world point at parameter t: t ≥ 1 is the end of the last segment, otherwise t is clamped to [0, 1] and
    /// spread evenly over the segments. A curve with fewer than four points has no segment and answers its own position.
    /// </summary>
    public Vector3 GetPoint(float t)
    {
        int count = CurveCount;
        if (count < 1) return transform.position;
        int i;
        if (t >= 1f)
        {
            t = 1f;
            i = (count - 1) * 3;
        }
        else
        {
            t = Mathf.Clamp01(t) * count;
            int segment = (int)t;
            t -= segment;
            i = segment * 3;
        }
        return transform.TransformPoint(Bezier(points[i], points[i + 1], points[i + 2], points[i + 3], t));
    }

    /// <summary>The cubic Bézier formula on four points.</summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
