/*
 * Builds decals over small quads and checks the mesh that Decal.SBuildDecal leaves in the decal's
 * MeshFilter: which triangles are kept, how they are cut to the box, and what vertices, normals
 * and texture coordinates they get. Other tests cover the search for targets, the build on start
 * and the bounds. The tests of vertex merging call DecalBuilder directly. Its buffers are static,
 * so those tests clear them before use and again in a finally block, and several of the build
 * tests check that a build leaves them empty.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Presentation;

[Collection("Engine")]
public sealed class DecalTests : IDisposable
{
    /// <summary>
    /// How far a decal with untouched settings lifts its vertices off the surface along their
    /// normals, so that a face looking towards −z ends up at z = −0.009.
    /// </summary>
    const float Push = 0.009f;
    readonly TestWorld _world = TestWorld.Create();
    readonly Material _material = new("Decal") { name = "rust" };
    // The picture is the middle half of its texture: uv 0.25..0.75 on both axes.
    readonly Sprite _sprite = Sprite.Create(new Texture2D(64, 32), new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Left untransformed, the decal's box spans −0.5 to 0.5 on each axis around the origin. Called
    /// without targets, it gives a decal that has to rely on its layer mask.
    /// </summary>
    Decal MakeDecal(params GameObject[] targets)
    {
        var decal = new GameObject("decal").AddComponent<Decal>();
        decal.material = _material;
        decal.sprite = _sprite;
        decal.customAffected.AddRange(targets);
        return decal;
    }

    /// <summary>A quad in the target's local z = 0 plane facing −z (towards a projector in front of it).</summary>
    static GameObject Quad(string name, float x0, float y0, float x1, float y1, Transform? parent = null) =>
        Target(name, [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)], parent);

    static GameObject Target(string name, Vector3[] corners, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        AttachQuadMesh(go, corners);
        return go;
    }

    /// <summary>
    /// The corners must go round the quad in order, since the triangles 0-1-2 and 0-2-3 share the
    /// diagonal 0-2. The order also decides which way the face looks: for the corners Quad passes,
    /// the cross product of the first two edges points to −z.
    /// </summary>
    static void AttachQuadMesh(GameObject go, Vector3[] corners)
    {
        var mesh = new Mesh();
        mesh.vertices = corners;
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Needs a MeshFilter on the decal, so it can be used only after a build has made one or a test
    /// has added it. Null then means that the filter holds no mesh.
    /// </summary>
    static Mesh? Built(Decal d) => d.GetComponent<MeshFilter>()!.sharedMesh;

    static float Area(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        float area = 0;
        // Half the length of the cross product of two edges is a triangle's area. Overlapping
        // triangles count twice, so a duplicated face would show up as too large a sum.
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return area;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Leftovers in these shared buffers would become part of the next decal built.
    /// </summary>
    static void AssertBuffersEmpty()
    {
        Assert.Empty(DecalBuilder.bufVertices);
        Assert.Empty(DecalBuilder.bufNormals);
        Assert.Empty(DecalBuilder.bufTexCoords);
        Assert.Empty(DecalBuilder.bufIndices);
    }

    [Fact]
    public void A_triangle_pair_inside_the_box_survives_whole_lifted_and_mapped_onto_the_picture()
    {
        var decal = MakeDecal(Quad("panel", -0.25f, -0.25f, 0.25f, 0.25f));
        Decal.SBuildDecal(decal);

        var mesh = Built(decal)!;
        Assert.Equal("DecalMesh", mesh.name);
        Assert.Same(_material, decal.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The two triangles share their diagonal: four corners.
        Assert.Equal(4, mesh.vertexCount);
        // Two triangles of three indices each, over the four shared corners.
        Assert.Equal(6, mesh.triangles.Length);
        Assert.All(mesh.normals, n => AssertNear(-Vector3.UnitZ, n));
        Assert.All(mesh.vertices, v => Assert.Equal(-Push, v.Z, 5));
        Assert.Equal(0.25f, Area(mesh), 4);
        var v = mesh.vertices;
        var uv = mesh.uv;
        // Box coordinates −0.5..0.5 map linearly onto the picture's part of the texture: a corner
        // at x = −0.25 gets u = 0.25 + 0.5 × 0.25 = 0.375.
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(0.25f + 0.5f * (v[i].X + 0.5f), uv[i].X, 4);
            Assert.Equal(0.25f + 0.5f * (v[i].Y + 0.5f), uv[i].Y, 4);
        }
        Assert.Equal(uv, mesh.uv2);
        AssertBuffersEmpty();
    }

    [Theory]
    [InlineData(-1f, -1f, 1f, 1f, 1f)]        // larger than the box on every side: cut to the box face
    [InlineData(0f, -0.2f, 1f, 0.2f, 0.2f)]   // crosses the right face only
    [InlineData(0.6f, -0.2f, 1f, 0.2f, 0f)]   // entirely outside
    public void Triangles_crossing_the_box_are_cut_at_its_faces(float x0, float y0, float x1, float y1, float area)
    {
        // The expected areas follow from clipping to ±0.5: the 2 × 2 quad leaves 1 × 1 = 1, and
        // the one from x = 0 to 1 leaves 0.5 × 0.4 = 0.2. The last starts at x = 0.6 and leaves
        // nothing.
        var decal = MakeDecal(Quad("panel", x0, y0, x1, y1));
        Decal.SBuildDecal(decal);

        var mesh = Built(decal);
        if (area == 0f)
        {
            // When no triangle survives, the filter is there but gets no mesh, rather than an
            // empty one.
            Assert.Null(mesh);
            return;
        }
        Assert.Equal(area, Area(mesh!), 4);
        Assert.All(mesh!.vertices, p => Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-5f && MathF.Abs(p.Y) <= 0.5f + 1e-5f, $"{p} is outside the box"));
        Assert.Equal(MathF.Min(x1, 0.5f), mesh.vertices.Max(p => p.X), 5);
    }

    [Theory]
    [InlineData(0f, 90f, true)]
    [InlineData(60f, 90f, true)]
    [InlineData(89f, 90f, true)]
    [InlineData(90f, 90f, false)]   // seen edge-on
    [InlineData(180f, 90f, false)]  // facing away
    [InlineData(20f, 30f, true)]
    [InlineData(45f, 30f, false)]
    public void Only_surfaces_facing_the_projector_within_the_angle_are_decorated(float tilt, float maxAngle, bool kept)
    {
        // The quad turned about x, built exactly so that 90° really is edge-on.
        float r = tilt * MathF.PI / 180f, c = MathF.Round(MathF.Cos(r), 6), s = MathF.Round(MathF.Sin(r), 6);
        // Turning the corners this way gives the face the normal (0, s, −c), whose angle to −z is
        // the tilt itself. At 90° the rounding makes c exactly zero instead of a tiny remainder
        // that could tip the comparison.
        Vector3 P(float x, float y) => new(x, y * c, y * s);
        var target = Target("panel", [P(-0.2f, -0.2f), P(-0.2f, 0.2f), P(0.2f, 0.2f), P(0.2f, -0.2f)]);
        var decal = MakeDecal(target);
        decal.maxAngle = maxAngle;
        var earlier = new Mesh { name = "earlier" };
        // Given a mesh beforehand, so that a decal which keeps its old mesh can be told from one
        // whose filter was emptied.
        decal.gameObject.AddComponent<MeshFilter>().sharedMesh = earlier;

        Decal.SBuildDecal(decal);

        // Nothing facing it: the decal keeps the mesh it had.
        if (kept) Assert.Equal("DecalMesh", Built(decal)!.name);
        else Assert.Same(earlier, Built(decal));
        AssertBuffersEmpty();
    }

    [Fact]
    public void The_cut_is_made_in_box_space_whatever_the_two_transforms()
    {
        var decalGo = new GameObject("decal");
        decalGo.transform.position = new Vector3(2f, 1f, 5f);
        decalGo.transform.rotation = Quat.Euler(10f, 70f, -20f);
        decalGo.transform.localScale = new Vector3(2f, 0.5f, 0.3f);
        var decal = decalGo.AddComponent<Decal>();
        decal.material = _material;
        decal.sprite = _sprite;

        // The target's quad lies at box z = 0 spanning ±0.3 × ±0.2, but the target has its own parent, turn and scale.
        var boxCorners = new Vector3[] { new(-0.3f, -0.2f, 0), new(-0.3f, 0.2f, 0), new(0.3f, 0.2f, 0), new(0.3f, -0.2f, 0) };
        var parent = new GameObject("car");
        parent.transform.position = new Vector3(-1f, 0f, 3f);
        parent.transform.rotation = Quat.Euler(0f, -35f, 5f);
        var target = new GameObject("door", parent.transform);
        target.transform.localPosition = new Vector3(0.4f, 0.2f, 0f);
        target.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        // Each corner goes from the decal's box space to the world and from there into the
        // target's local space; the build has to undo exactly this. Both transforms must be final
        // by now, since the local corners depend on them.
        var local = boxCorners.Select(c => target.transform.InverseTransformPoint(decalGo.transform.TransformPoint(c))).ToArray();
        AttachQuadMesh(target, local);
        decal.customAffected.Add(target);

        Decal.SBuildDecal(decal);

        // The mesh is in the decal's own space, so the original box corners must come back. The
        // lift is counted in box units too: z is −0.009 although the decal is scaled by 0.3 along
        // that axis.
        var mesh = Built(decal)!;
        Assert.Equal(4, mesh.vertexCount);
        foreach (var c in boxCorners)
            Assert.Contains(mesh.vertices, v => Vector3.Distance(v, c + new Vector3(0, 0, -Push)) < 1e-4f);
    }

    [Fact]
    public void Two_targets_sharing_an_edge_share_its_vertices_and_average_their_normals()
    {
        var flat = Quad("left", -0.3f, -0.2f, 0f, 0.2f);
        // Folded about the shared edge x = 0 so its face turns 30° away.
        var folded = Target("right", [new(0, -0.2f, 0), new(0, 0.2f, 0), new(0.26f, 0.2f, 0.15f), new(0.26f, -0.2f, 0.15f)]);
        var decal = MakeDecal(flat, folded);
        Decal.SBuildDecal(decal);

        var mesh = Built(decal)!;
        // Two quads have eight corners, and the two pairs on the shared edge merge, which leaves
        // six. The four triangles still need twelve indices.
        Assert.Equal(6, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        // The cross product is (0.06, 0, −0.104), which lies about 30° from −z.
        var foldedNormal = Vector3.Normalize(Vector3.Cross(new Vector3(0, 0.4f, 0), new Vector3(0.26f, 0.4f, 0.15f)));
        float fold = Vec3.Angle(-Vector3.UnitZ, foldedNormal);
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 4);
            // The vertices on the crease are lifted along their blended normal, so their x is no
            // longer exactly zero, but it moves by less than 0.009. The outer corners lie near
            // −0.3 and 0.26, far beyond this limit.
            if (MathF.Abs(v[i].X) < 0.02f)
            {
                // On the crease: between the two faces.
                Assert.InRange(Vec3.Angle(-Vector3.UnitZ, n[i]), 1f, fold - 1f);
                Assert.InRange(Vec3.Angle(foldedNormal, n[i]), 1f, fold - 1f);
            }
            else if (v[i].X < 0) AssertNear(-Vector3.UnitZ, n[i]);
            else AssertNear(foldedNormal, n[i]);
        }
    }

    [Fact]
    public void With_the_default_mask_and_no_custom_targets_nothing_is_searched_and_no_mesh_is_made()
    {
        // Lies where a search would certainly find it, so a missing mesh shows that no search took
        // place.
        Quad("panel right under the decal", -0.25f, -0.25f, 0.25f, 0.25f);
        var decal = MakeDecal();
        Decal.SBuildDecal(decal);
        Assert.Null(Built(decal));
        AssertBuffersEmpty();
    }

    [Fact]
    public void A_layer_mask_searches_the_scene_for_meshes_overlapping_the_box()
    {
        var near = Quad("near", -0.25f, -0.25f, 0.25f, 0.25f);
        var far = Quad("far", -0.25f, -0.25f, 0.25f, 0.25f);
        far.transform.position = new Vector3(5f, 0f, 0f);
        var hidden = Quad("hidden", -0.25f, -0.25f, 0.25f, 0.25f);
        hidden.GetComponent<MeshRenderer>()!.enabled = false;
        var other = MakeDecal(near);
        Decal.SBuildDecal(other); // a decal's own mesh is never a target
        var decal = MakeDecal();
        // The mask has only bit 0 set, which selects the layer these quads were created on.
        decal.affectedLayers = 1;

        // The exact list matters: far is five units away, hidden has its renderer switched off,
        // and the mesh of the other decal lies in the same box, yet none of them may appear.
        Assert.Equal(new[] { near }, Decal.GetAffectedObjects(decal.GetBounds(), decal.affectedLayers));
        Decal.SBuildDecal(decal);
        Assert.Equal(4, Built(decal)!.vertexCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_material_or_a_picture_the_mesh_holder_is_emptied(bool withMaterial, bool withSprite)
    {
        // Built once with both present, so that there is a mesh to remove. Unlike a build that
        // finds no facing surface, one without material or picture must not keep the old mesh.
        var decal = MakeDecal(Quad("panel", -0.25f, -0.25f, 0.25f, 0.25f));
        Decal.SBuildDecal(decal);
        Assert.NotNull(Built(decal));

        decal.material = withMaterial ? _material : null;
        decal.sprite = withSprite ? _sprite : null;
        Decal.SBuildDecal(decal);
        Assert.Null(Built(decal));
    }

    [Fact]
    public void The_mesh_is_built_when_the_object_starts_only_if_asked()
    {
        var target = Quad("panel", -0.25f, -0.25f, 0.25f, 0.25f);
        var eager = MakeDecal(target);
        eager.createDecalOnStart = true;
        var idle = MakeDecal(target);
        _world.RunFrames(1);
        Assert.NotNull(Built(eager));
        // Asks for the filter itself instead of using Built, which would fail here: without a
        // build the decal does not even get a MeshFilter.
        Assert.Null(idle.GetComponent<MeshFilter>());
    }

    [Fact]
    public void The_bounds_enclose_the_turned_and_scaled_box()
    {
        var decal = MakeDecal();
        decal.transform.position = new Vector3(1, 2, 3);
        decal.transform.localScale = new Vector3(2, 1, 4);
        decal.transform.rotation = Quat.Euler(0, 90, 0);
        // A quarter turn about y swaps the x and z extents, so a scale of (2, 1, 4) gives a size
        // of (4, 1, 2).
        var b = decal.GetBounds();
        AssertNear(new Vector3(1, 2, 3), b.center);
        AssertNear(new Vector3(4, 1, 2), b.size);

        decal.transform.localScale = Vector3.One;
        decal.transform.rotation = Quat.Euler(0, 0, 45);
        // A unit square turned by 45° is cos 45° + sin 45° = √2 wide and high, while the depth
        // stays 1.
        AssertNear(new Vector3(MathF.Sqrt(2), MathF.Sqrt(2), 1), decal.GetBounds().size);
    }

    [Theory]
    [InlineData(0.0099f, 0f, 0f, true)]     // across a hash cell border
    [InlineData(0.0069f, 0.0069f, 0f, true)] // diagonal neighbour cell, 0.0098 away
    [InlineData(-0.0099f, 0f, 0f, true)]    // across zero
    [InlineData(0.0101f, 0f, 0f, false)]
    [InlineData(0f, 0f, -0.0101f, false)]
    [InlineData(0.008f, 0.008f, 0f, false)] // 0.0113 away, in a neighbour cell
    public void Corners_closer_than_the_merge_distance_become_one_vertex(float dx, float dy, float dz, bool merged)
    {
        // Just below a hash cell corner, so the offsets reach into neighbouring cells.
        var p = new Vector3(0.0095f, -0.0305f, 0.2f);
        DecalBuilder.Clear();
        try
        {
            int a = DecalBuilder.AddVertex(p, Vector3.UnitX);
            int b = DecalBuilder.AddVertex(p + new Vector3(dx, dy, dz), Vector3.UnitY);
            // AddVertex returns the index of the vertex it added or joined, so equal indices mean
            // that the two corners were merged.
            Assert.Equal(merged, a == b);
            Assert.Equal(merged ? 1 : 2, DecalBuilder.bufVertices.Count);
            // A merged vertex blends the normals it was given: x and y together become (0.707,
            // 0.707, 0), again of length one.
            if (merged) AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), DecalBuilder.bufNormals[a]);
        }
        finally { DecalBuilder.Clear(); }
    }

    [Fact]
    public void A_corner_near_two_vertices_joins_the_first_added_not_the_nearest()
    {
        DecalBuilder.Clear();
        try
        {
            DecalBuilder.AddVertex(new Vector3(0.015f, 0, 0), -Vector3.UnitZ);
            DecalBuilder.AddVertex(new Vector3(0, 0, 0), -Vector3.UnitZ);
            // 0.009 from the first, 0.006 from the second (which also shares its hash cell).
            Assert.Equal(0, DecalBuilder.AddVertex(new Vector3(0.006f, 0, 0), -Vector3.UnitZ));
            // After a push the vertices are found at their new places.
            DecalBuilder.Push(0.5f);
            // Both normals point to −z, so the push moved the two vertices to z = −0.5. The first
            // is found there as index 0, while its old place is now free and yields a new vertex,
            // index 2.
            Assert.Equal(0, DecalBuilder.AddVertex(new Vector3(0.015f, 0, -0.5f), -Vector3.UnitZ));
            Assert.Equal(2, DecalBuilder.AddVertex(new Vector3(0.015f, 0, 0), -Vector3.UnitZ));
        }
        finally { DecalBuilder.Clear(); }
    }

    /// <summary>Corners of a clipped mesh: a jittered lattice whose spacing is about the merge distance, so many
    /// corners have several candidates near the limit, around zero and at the box's face.</summary>
    internal static Vector3[] NearMissCorners(int count, int seed)
    {
        // The fixed seed yields the same corners on each run, so a failing case can be repeated.
        var rng = new Random(seed);
        var corners = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Next(-5, 6) gives −5 to 5, that is eleven lattice places per axis, 0.0095 apart,
            // each blurred by up to 0.003 either way.
            float Axis() => (rng.Next(-5, 6) * 0.0095f) + ((float)rng.NextDouble() - 0.5f) * 0.006f;
            // Only x is moved to the box face at 0.5; y and z stay around zero, so cells on both
            // sides of zero are used.
            corners[i] = new Vector3(Axis() + 0.5f, Axis(), Axis());
        }
        return corners;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_hash_merges_exactly_what_a_scan_of_every_vertex_merges(int seed)
    {
        var corners = NearMissCorners(2000, seed);
        DecalBuilder.Clear();
        try
        {
            // ToArray forces the whole scan to run now; a lazy query would run only after the
            // buffers had been cleared. Both passes take the corners in the same order, because a
            // corner joins the first vertex added within reach.
            var byScan = corners.Select(c => DecalBuilder.AddVertexByScan(c, Vector3.UnitZ)).ToArray();
            var scanned = DecalBuilder.bufVertices.ToArray();
            DecalBuilder.Clear();
            var byHash = corners.Select(c => DecalBuilder.AddVertex(c, Vector3.UnitZ)).ToArray();
            // Equal indices show that each corner joined the same vertex in both passes, which
            // comparing the final positions alone would not prove.
            Assert.Equal(byScan, byHash);
            Assert.Equal(scanned, DecalBuilder.bufVertices);
            Assert.InRange(scanned.Length, 200, 1900); // the fixture merges plenty and keeps plenty
        }
        finally { DecalBuilder.Clear(); }
    }
}
