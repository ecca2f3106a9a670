using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Tests.Models;

/// <summary>
/// The model shapes must face outwards, or the renderer culls them and the part shows its inside. For a closed
/// mesh that faces outwards the signed volume is positive and equals the solid's volume.
/// </summary>
public sealed class MeshShapesTests
{
    /// <summary>
    /// A triangle and the origin span a tetrahedron of signed volume a · (b × c) / 6. Over a closed
    /// mesh the parts outside the solid cancel, so the mesh need not contain the origin.
    /// </summary>
    static float SignedVolume(Mesh mesh)
    {
        var v = mesh.GetVertexSpan();
        // Only submesh 0 is summed, so triangles placed in another submesh would be missing from
        // the volume.
        var t = mesh.GetIndexSpan(0);
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6);
    }

    public static IEnumerable<object[]> Shapes()
    {
        const float pi = MathF.PI;
        yield return Case("lathe disc", b => b.Lathe([new(0, 0), new(0.5f, 0), new(0.5f, 0.2f), new(0, 0.2f)], 64), pi * 0.25f * 0.2f);
        yield return Case("lathe ring", b => b.Lathe([new(0.3f, 0), new(0.5f, 0), new(0.5f, 0.1f), new(0.3f, 0.1f), new(0.3f, 0)], 64), pi * (0.25f - 0.09f) * 0.1f);
        yield return Case("tube", b => b.Tube([new(0, 0, 0), new(0.5f, 0, 0), new(1, 0.2f, 0)], 0.05f, 24),
            pi * 0.0025f * (0.5f + MathF.Sqrt(0.25f + 0.04f)), 0.04f); // the polygon section and the bend give up a little
        yield return Case("turned tube", b =>
        {
            using (b.Frame(new Vector3(1, 2, 3), Quat.Euler(30, 40, 50)))
                b.Tube([new(0, 0, 0), new(0, 1, 0)], 0.1f, 32);
        }, pi * 0.01f);
        yield return Case("cylinder between", b => b.CylinderBetween(new Vector3(0, 0, 0), new Vector3(0.3f, 0.4f, 0), 0.1f, 48), pi * 0.01f * 0.5f);
        yield return Case("beam", b => b.Beam(new Vector3(0, 0, 0), new Vector3(1, 1, 0), 0.1f, 0.2f, Vector3.UnitZ, 0f), MathF.Sqrt(2) * 0.02f);
        yield return Case("slab", b => b.Slab([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)], 0.05f, Vector3.UnitY), 0.05f);
        yield return Case("slab given the other normal", b => b.Slab([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)], 0.05f, -Vector3.UnitY), 0.05f);
        yield return Case("left side panel", b => b.SidePanel(0, 2, _ => 0, _ => 0.5f, 0.9f, 0.04f, 0f, 8), 2 * 0.5f * 0.04f);
        yield return Case("right side panel", b => b.SidePanel(0, 2, _ => 0, _ => 0.5f, -0.9f, 0.04f, 0f, 8), 2 * 0.5f * 0.04f);
        // An arch of radius 0.4 around x = 1 cut from the bottom of a 0.8-high panel.
        yield return Case("panel with an arch", b => b.SidePanel(0, 2,
            x => MathF.Abs(x - 1) < 0.4f ? MathF.Sqrt(0.16f - (x - 1) * (x - 1)) : 0f, _ => 0.8f, 0.9f, 0.04f, 0f, 400),
            (2 * 0.8f - pi * 0.16f / 2) * 0.04f);
        yield return Case("bevelled panel", b => b.SidePanel(0, 2, _ => 0, _ => 0.5f, 0.9f, 0.04f, 0.012f, 8), 2 * 0.5f * 0.04f, 0.05f);
        // A rounded 0.2 × 0.1 section swept a metre, in a right- and a left-handed frame of axes.
        float section = 0.02f - (4 - pi) * 0.05f * 0.05f;
        yield return Case("sweep", b => b.Sweep([new(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.05f), new(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.05f)], 0.05f, 6), section);
        yield return Case("sweep, axes swapped", b => b.Sweep([new(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, 0.05f, 0.1f), new(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0.05f, 0.1f)], 0.05f, 6), section);
        // Two pulleys of radius 0.1, 0.5 apart: a belt 0.01 thick and 0.02 wide round them.
        yield return Case("belt", b => b.Belt(0, [(new Vector2(0, 0), 0.1f), (new Vector2(0.5f, 0), 0.1f)], 0.02f, 0.01f, 64),
            (2 * 0.5f + 2 * pi * 0.105f) * 0.01f * 0.02f, 0.03f);
    }

    static object[] Case(string name, Action<MeshBuilder> draw, float volume, float tolerance = 0.02f) => [name, draw, volume, tolerance];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_and_face_outwards(string name, Action<MeshBuilder> draw, float volume, float tolerance)
    {
        var mesh = MeshBuilder.Build(name, draw);
        float v = SignedVolume(mesh);
        // The tolerance is relative to the expected volume. A mesh turned inside out misses by
        // twice that volume and fails.
        Assert.True(MathF.Abs(v - volume) <= volume * tolerance, $"{name}: signed volume {v}, expected {volume}");
    }

    /// <summary>A skin's wear is told each point's run along the surface to the nearest edge of the panel.</summary>
    [Fact]
    public void A_skin_passes_its_distance_to_the_nearest_edge_to_the_wear()
    {
        var grid = new Vector3[5, 9];
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 9; j++)
                grid[i, j] = new Vector3(i * 0.25f, 0, j * 0.25f); // 1 m by 2 m
        var b = new MeshBuilder { Wear = (_, edge) => edge };
        b.SurfaceGrid(grid, 0.01f, Vector3.UnitY);
        var mesh = b.ToMesh("skin");
        var wear = mesh.colors.Select(c => 1f - c.r).ToArray();
        var v = mesh.vertices;
        float At(Vector3 p) => wear[Array.FindIndex(v, x => Vector3.Distance(x, p) < 1e-4f)];
        Assert.Equal(0.5f, At(new Vector3(0.5f, 0, 1f)), 3);   // the middle: half a metre from the long edges
        Assert.Equal(0.25f, At(new Vector3(0.5f, 0, 0.25f)), 3); // a quarter from the short edge
        Assert.Equal(0f, At(new Vector3(0, 0, 1f)), 3);
        // Without a wear the mesh carries no colours: it reads as sound.
        var plain = new MeshBuilder();
        plain.SurfaceGrid(grid, 0.01f, Vector3.UnitY);
        Assert.Empty(plain.ToMesh("plain").colors);
    }

    [Fact]
    public void The_hull_of_a_point_cloud_is_its_outline_counter_clockwise()
    {
        // The two inner points and (0.5, 0), which lies on an edge, must be dropped to leave the
        // four corners.
        var pts = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0.5f, 0.5f), new(0.5f, 0), new(0.2f, 0.7f) };
        var hull = MeshBuilder.ConvexHull(pts);
        Assert.Equal(4, hull.Count);
        float area = 0;
        for (int i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sum is twice the signed area: the unit square gives 0 + 1 + 1 + 0 = 2
        // counter-clockwise and -2 clockwise, so this checks the direction as well.
        Assert.Equal(2f, area, 4);
    }
}
