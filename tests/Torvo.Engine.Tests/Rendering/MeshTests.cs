/*
 * Checks the mesh's data rules: computed normals and bounds, version counting, refusal of
 * inconsistent data, and copying on read. Most tests start from Quad, change it through property
 * setters, and read the result back. Arrays handed out are copies, so a change takes effect by
 * assigning a whole array, and the version shows whether the mesh accepted it. The last two tests
 * cover the mesh filter and the renderer that use such a mesh.
 */
using System.Numerics;

namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MeshTests : ModuleTest
{
    // A unit quad in the XY plane, wound clockwise as seen from −Z (its front).
    static Mesh Quad() => new()
    {
        name = "quad",
        vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        triangles = [0, 1, 2, 0, 2, 3],
    };

    [Fact]
    public void Recalculated_normals_face_the_side_the_winding_is_clockwise_from()
    {
        var m = Quad();
        // For the first triangle the edges (0, 1, 0) and (1, 1, 0) have the cross product (0, 0,
        // -1), which is the expected direction.
        m.RecalculateNormals();
        Assert.All(m.normals, n => Near(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Normals_of_a_shared_vertex_are_the_area_weighted_average()
    {
        // two triangles meeting at a right angle along the edge 0-1; the bigger one weighs twice
        var m = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, -2)],
            triangles = [0, 1, 2, 0, 1, 3],
        };
        // The cross products are (0, 0, -1) and (-2, 0, 0), whose lengths are twice the triangle
        // areas. Adding them unnormalised gives the weighting, (-2, 0, -1); normalising each first
        // would give equal weights.
        m.RecalculateNormals();
        var n = m.normals;
        Near(Vector3.Normalize(new Vector3(-2, 0, -1)), n[0]);
        // Vertices 2 and 3 belong to one triangle each, so they keep that triangle's plain normal.
        Near(-Vector3.UnitZ, n[2]);
        Near(-Vector3.UnitX, n[3]);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_bounds_follow_the_triangles()
    {
        var m = Quad();
        int v = m.version;
        m.uv = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX];
        Assert.True(m.version > v); v = m.version;
        m.RecalculateNormals();
        Assert.True(m.version > v); v = m.version;
        // The count has to be raised first, as setting triangles on a sub-mesh that does not exist
        // is refused.
        m.subMeshCount = 2;
        m.SetTriangles([0, 2, 3], 1);
        Assert.True(m.version > v);

        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), m.bounds.center);
        Assert.Equal(new Vector3(1f, 1f, 0f), m.bounds.size);
        Assert.Equal([0, 2, 3], m.GetTriangles(1));
        // The combined list joins the sub-meshes in index order: six indices from the first, then
        // three from the second.
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 2, 3], m.triangles);
    }

    [Fact]
    public void Inconsistent_data_is_refused_with_a_logged_error_and_the_mesh_unchanged()
    {
        var m = Quad();
        int v = m.version;
        m.triangles = [0, 1, 7];                 // index past the vertices
        m.SetTriangles([0, 1], 0);               // not whole triangles
        m.SetTriangles([0, 1, 2], 3);            // no such sub-mesh
        m.normals = [Vector3.UnitZ];             // wrong length
        m.vertices = [Vector3.Zero, Vector3.One]; // fewer than the triangles use

        Assert.Equal(5, Count(LogLevel.Error));
        // A refused change must not move the version, or a user of the mesh would take it for
        // changed data.
        Assert.Equal(v, m.version);
        Assert.Equal(4, m.vertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], m.triangles);
        Assert.Empty(m.normals);
    }

    [Fact]
    public void Growing_the_vertex_list_resizes_attributes_that_are_present()
    {
        var m = Quad();
        m.uv = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX];
        var more = m.vertices.Append(new Vector3(2, 0, 0)).ToArray();
        m.vertices = more;
        // The texture coordinates grow from 4 to 5 entries with the old ones in place, while the
        // colours, never set, stay empty.
        Assert.Equal(5, m.uv.Length);
        Assert.Equal(Vector2.One, m.uv[2]);
        Assert.Empty(m.colors);
    }

    [Fact]
    public void Returned_arrays_are_copies()
    {
        var m = Quad();
        int v = m.version;
        m.vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        Assert.Equal(v, m.version);
    }

    [Fact]
    public void A_mesh_filter_copies_its_shared_mesh_on_first_read_of_mesh()
    {
        var shared = Quad();
        var filter = new GameObject("f").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;
        Assert.Same(shared, filter.sharedMesh);

        // Reading mesh has a side effect: it makes the copy and puts it into sharedMesh as well.
        var own = filter.mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        own.vertices = [new(0, 0, 0), new(0, 2, 0), new(2, 2, 0), new(2, 0, 0)];
        Assert.Equal(new Vector3(0, 1, 0), shared.vertices[1]);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_bounds_carried_to_world_space()
    {
        var go = new GameObject("piece");
        go.AddComponent<MeshFilter>().sharedMesh = Quad();
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        go.transform.eulerAngles = new Vector3(0, 90, 0); // the quad's X axis turns to −Z

        // Scaling takes the quad to 0..2 in X and Y, the turn sends X to z = 0..-2, and the move
        // adds 10 to x. The minimum corner therefore has z = -2.
        var b = r.bounds;
        Near(new Vector3(10, 0, -2), b.min);
        Near(new Vector3(10, 2, 0), b.max);
    }
}
