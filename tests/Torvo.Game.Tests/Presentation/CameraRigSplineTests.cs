/*
 * Checks how BezierSpline turns a parameter into a world position. The constructor builds a
 * two-segment curve on an object that is moved and turned, and the theory compares GetPoint with
 * hand-computed local points carried through the same transform. The other test calls the static
 * Bezier formula directly, then swaps the curve for a single point. xUnit makes a new instance for
 * each case, so that swap can't reach another one.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Presentation;

[Collection("Engine")]
public sealed class CameraRigSplineTests : IDisposable
{
    readonly TestWorld _w = TestWorld.Create();
    readonly BezierSpline _spline;

    public CameraRigSplineTests()
    {
        var go = new GameObject("curve");
        // The shifted and turned object makes local and world points differ, so a GetPoint that
        // skipped the transform would fail.
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.rotation = Quat.Euler(0f, 90f, 0f);
        _spline = go.AddComponent<BezierSpline>();
        // Two segments: (0,0,0) → (3,0,0) → (3,3,0) in local space, each with its handles on the chord.
        _spline.points =
        [
            new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f),
            new(3f, 1f, 0f), new(3f, 2f, 0f), new(3f, 3f, 0f),
        ];
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-2f, 0f, 0f, 0f)]     // below 0: the start
    [InlineData(0.25f, 1.5f, 0f, 0f)] // half-way along the first segment
    [InlineData(0.5f, 3f, 0f, 0f)]    // the joint
    [InlineData(0.75f, 3f, 1.5f, 0f)]
    [InlineData(1f, 3f, 3f, 0f)]
    [InlineData(7f, 3f, 3f, 0f)]      // beyond 1: the end
    public void Points_are_spread_over_the_segments_and_carried_to_world_space(float t, float x, float y, float z)
    {
        var expected = _spline.transform.TransformPoint(new Vector3(x, y, z));

        var p = _spline.GetPoint(t);

        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"t = {t}: expected {expected}, got {p}");
    }

    [Fact]
    public void A_segment_follows_the_cubic_formula_and_a_curve_without_a_segment_answers_its_position()
    {
        // By hand: x = 3/8 × 2 + 1/8 × 2 = 1, and y = 3/8 × 2 + 3/8 × 2 = 1.5.
        Vector3 p0 = new(0, 0, 0), p1 = new(0, 2, 0), p2 = new(2, 2, 0), p3 = new(2, 0, 0);
        // At t = 0.5 the weights are 1/8, 3/8, 3/8, 1/8.
        Assert.Equal(new Vector3(1f, 1.5f, 0f), BezierSpline.Bezier(p0, p1, p2, p3, 0.5f));

        _spline.points = [new(1f, 1f, 1f)];
        Assert.Equal(_spline.transform.position, _spline.GetPoint(0.3f));
    }
}
