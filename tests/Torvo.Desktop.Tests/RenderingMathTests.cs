/*
 * Checks the maths between the engine's conventions and GL's, and the cutting of meshes into
 * pieces for 16-bit indices, all on the CPU. The camera tests build a camera with MakeCamera,
 * multiply ViewMath's view and projection, and compare the result with the engine's own camera or
 * with known geometry. The mesh tests build a strip with Grid, pass it to MeshChunks.Build, and
 * compare the pieces with the source. Each test has its own TestWorld, disposed afterwards.
 */
using System.Numerics;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;

namespace Torvo.Desktop.Tests;

[Collection("Engine")]
public sealed class RenderingMathTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position is set before LookAt, which aims from where the camera stands.
    /// </summary>
    static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(1.5f, 0.7f, 3f, 0f, 0f)]
    [InlineData(-2f, 1f, 8f, 0f, 0f)]
    [InlineData(0.3f, -1.2f, 0.9f, 0f, 0f)]
    [InlineData(1.5f, 0.7f, 3f, -0.2f, 0.25f)] // with a lens shift
    public void GlMatricesPutWorldPointsWhereTheEngineCameraSaysTheyAre(float x, float y, float z, float shiftX, float shiftY)
    {
        // The GPU path (mirror Z, GL perspective) must agree with the engine's own camera maths, so what is drawn
        // is where clicks and WorldToScreenPoint expect it.
        var cam = MakeCamera(new Vector3(0.4f, 2f, -5f), new Vector3(0f, 0.5f, 0f));
        cam.lensShift = new Vector2(shiftX, shiftY);
        var world = new Vector3(x, y, z);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMath.View(cam) * ViewMath.Projection(cam, cam.aspect));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var expected = cam.WorldToViewportPoint(world);
        Assert.True(clip.W > 0, "in front of the camera");
        // Maps GL's range of -1 to 1 onto the viewport's 0 to 1, so 0 becomes 0.5.
        Assert.Equal(expected.X, (ndc.X + 1f) / 2f, 4);
        Assert.Equal(expected.Y, (ndc.Y + 1f) / 2f, 4);
        // W before the divide must equal the viewport point's depth, the distance in front of the
        // camera; it is compared to three decimals.
        Assert.Equal(expected.Z, clip.W, 3);
        float ndcZ = clip.Z / clip.W;
        Assert.InRange(ndcZ, -1f, 1f);
    }

    [Fact]
    public void EngineFrontFacesWindClockwiseOnScreen()
    {
        // A triangle whose normal faces the camera (cross(b−a, c−a) towards it) must come out clockwise in window
        // coordinates with y up, which GL calls a back face: hence the renderer culls GL front faces.
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(1, 1, 0);
        // The cross product here is (0, 0, -1) and the camera lies at (0, 0, -5) from a, so the
        // dot product is 5 and the normal does face the camera.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), cam.transform.position - a) > 0);
        var m = ViewMath.View(cam) * ViewMath.Projection(cam, cam.aspect);
        Vector2 P(Vector3 v) { var q = Vector4.Transform(new Vector4(v, 1), m); return new Vector2(q.X / q.W, q.Y / q.W); }
        Vector2 pa = P(a), pb = P(b), pc = P(c);
        // Twice the triangle's signed area, negative for clockwise with y up. The unprojected
        // corners (0, 0), (0, 1), (1, 1) give 0 * 1 - 1 * 1 = -1.
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        Assert.True(signedArea < 0, "clockwise");
    }

    [Fact]
    public void MirroringTransformsAreDetected()
    {
        // A transform mirrors when its 3 by 3 part has a negative determinant: here it is 8, in
        // the next case -1. Rotation and translation do not change the sign.
        Assert.False(ViewMath.Mirrors(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(1f)));
        Assert.True(ViewMath.Mirrors(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0)));
    }

    [Fact]
    public void BoxesBehindOrBesideTheCameraAreCulled()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var planes = ViewMath.FrustumPlanes(ViewMath.View(cam) * ViewMath.Projection(cam, cam.aspect));
        Assert.True(ViewMath.Visible(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(ViewMath.Visible(planes, new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        // At depth 10 a 50 degree field of view reaches only about 4.7 up or down, so x = 100 is
        // far out to the side.
        Assert.False(ViewMath.Visible(planes, new Bounds(new Vector3(100, 0, 10), Vector3.One)));
        // The box's centre is behind the camera but part of it reaches in front, so a test of the
        // centre alone would wrongly drop it.
        Assert.True(ViewMath.Visible(planes, new Bounds(new Vector3(0, 0, -1), new Vector3(4, 4, 4)))); // straddles the camera
    }

    /// <summary>
    /// Builds a strip of unit quads with four vertices each and none shared, dealing the quads to
    /// the sub-meshes in turn. Ten quads over two sub-meshes give 40 vertices and 5 * 6 = 30
    /// indices per sub-mesh.
    /// </summary>
    static Mesh Grid(int quads, int subMeshes)
    {
        var v = new List<Vector3>();
        var tris = Enumerable.Range(0, subMeshes).Select(_ => new List<int>()).ToArray();
        for (int q = 0; q < quads; q++)
        {
            int i = v.Count;
            v.Add(new(q, 0, 0)); v.Add(new(q, 1, 0)); v.Add(new(q + 1, 1, 0)); v.Add(new(q + 1, 0, 0));
            tris[q % subMeshes].AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var mesh = new Mesh();
        mesh.SetVertices(v);
        // Set before the loop so that each SetTriangles call has its sub-mesh to fill.
        mesh.subMeshCount = subMeshes;
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles(tris[s], s);
        return mesh;
    }

    [Fact]
    public void SmallMeshIsOnePieceThatEverySubMeshIndexes()
    {
        var mesh = Grid(10, 2);
        var r = MeshChunks.Build(mesh);
        var chunk = Assert.Single(r.chunks);
        Assert.Equal(40, chunk.positions.Length);
        Assert.All(chunk.colors, c => Assert.Equal(Vector4.One, c)); // no colours given: white
        // Both sub-meshes share the piece's one index list, so the second range starts at 30,
        // where the first ends.
        Assert.Equal([(0, 0, 30), (0, 30, 30)], r.subMeshes.Select(s => Assert.Single(s)).Select(x => (x.chunk, x.offset, x.count)));
    }

    [Fact]
    public void LargeMeshIsCutIntoPiecesOfSixteenBitIndicesKeepingEveryTriangle()
    {
        // A 16-bit index reaches at most 65,536 vertices, so this mesh cannot stay in one piece.
        var mesh = Grid(20000, 2); // 80 000 vertices
        var r = MeshChunks.Build(mesh);
        Assert.True(r.chunks.Count >= 2);
        Assert.All(r.chunks, c => Assert.InRange(c.positions.Length, 1, MeshChunks.MaxVertices));
        var vertices = mesh.vertices;
        for (int s = 0; s < 2; s++)
        {
            // Cutting renumbers the vertices, so positions are compared instead of indices. The
            // lists are compared in order, so a lost, added or reordered triangle fails.
            var original = mesh.GetTriangles(s).Select(i => vertices[i]).ToList();
            // Indices count from the start of their own piece, so each is looked up in that
            // piece's positions.
            var rebuilt = r.subMeshes[s].SelectMany(range =>
                r.chunks[range.chunk].indices.Skip(range.offset).Take(range.count).Select(i => r.chunks[range.chunk].positions[i])).ToList();
            Assert.Equal(original, rebuilt);
        }
    }
}
