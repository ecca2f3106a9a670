using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

/// <summary>
/// Projects a picture onto other meshes. The decal box is the object's local unit cube (−0.5..0.5 on each axis);
/// the picture is projected along the box's +z, onto surfaces that face its −z within <see cref="maxAngle"/>.
/// The result is a mesh on this object, in its local space, lifted a little off the surface.
/// </summary>
public class Decal : MonoBehaviour
{
    public Material? material;
    public Sprite? sprite;
    /// <summary>Largest angle, in degrees, between a surface normal and the box's −z that is still decorated.</summary>
    public float maxAngle = 90f;
    /// <summary>How far the finished mesh is moved along its normals, in box units, so it does not fight the surface.</summary>
    public float pushDistance = 0.009f;
    public int affectedLayers = -1;
    public List<GameObject> customAffected = new();
    public bool createDecalOnStart;

    /// <summary>Off in runs that draw nothing (the balance simulator): the decals' meshes are pictures only.</summary>
    public static bool meshesEnabled { get; set; } = true;

    public override void Start()
    {
        if (createDecalOnStart) SBuildDecal(this);
    }

    /// <summary>Builds the decal's mesh from its targets; without a material or a picture, empties it.</summary>
    public static void SBuildDecal(Decal decal)
    {
        ArgumentNullException.ThrowIfNull(decal);
        var go = decal.gameObject;
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = decal.material;

        if (!decal.material || !decal.sprite || !meshesEnabled)
        {
            filter.sharedMesh = null;
            return;
        }

        // A build that failed half way must not leak its pieces into this one.
        DecalBuilder.Clear();
        // The layer mask selects the custom list when it equals the index of a layer named "Nothing": with no
        // such layer that is −1, which is also the all-layers default.
        bool useCustom = decal.customAffected.Count > 0 || decal.affectedLayers == LayerMask.NameToLayer("Nothing");
        var targets = useCustom ? decal.customAffected : GetAffectedObjects(decal.GetBounds(), decal.affectedLayers);
        foreach (var target in targets) DecalBuilder.BuildDecalForObject(decal, target);
        DecalBuilder.Push(decal.pushDistance);

        var mesh = DecalBuilder.CreateMesh();
        if (mesh is null) return;
        mesh.name = "DecalMesh";
        filter.sharedMesh = mesh;
    }

    /// <summary>The world-space axis-aligned box around the decal box.</summary>
    public Bounds GetBounds()
    {
        var t = transform;
        var s = t.lossyScale;
        var rot = t.rotation;
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? s.X : -s.X, (i & 2) != 0 ? s.Y : -s.Y, (i & 4) != 0 ? s.Z : -s.Z) * 0.5f;
            var p = Vector3.Transform(corner, rot);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Bounds(t.position, hi - lo);
    }

    /// <summary>
    /// Objects with an enabled mesh renderer on an active object, without a decal of their own, whose renderer
    /// bounds meet <paramref name="bounds"/>. The layer mask is not consulted.
    /// </summary>
    public static List<GameObject> GetAffectedObjects(Bounds bounds, int affectedLayers)
    {
        _ = affectedLayers;
        var renderers = new List<Renderer>();
        Renderer.CollectActive(renderers);
        var found = new List<GameObject>();
        foreach (var r in renderers)
        {
            if (r is not MeshRenderer) continue;
            var go = r.gameObject;
            if (go.GetComponent<Decal>() is not null) continue;
            if (!r.bounds.Intersects(bounds) || found.Contains(go)) continue;
            found.Add(go);
        }
        return found;
    }
}

/// <summary>A convex polygon in decal box space; a triangle clipped by the six faces of a box has at most 9 corners.</summary>
public sealed class DecalPolygon
{
    public readonly List<Vector3> vertices = new(9);

    public DecalPolygon() { }

    public DecalPolygon(params Vector3[] corners) => vertices.AddRange(corners);

    /// <summary>The part of the polygon on the inner side of the plane (normal · p + d ≤ 0); null when nothing remains.</summary>
    public static DecalPolygon? ClipPolygon(DecalPolygon polygon, Plane plane)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        var verts = polygon.vertices;
        int count = verts.Count;
        Span<bool> inner = count <= 32 ? stackalloc bool[count] : new bool[count];
        int innerCount = 0;
        for (int i = 0; i < count; i++)
        {
            inner[i] = Plane.DotCoordinate(plane, verts[i]) <= 0f;
            if (inner[i]) innerCount++;
        }
        if (innerCount == 0) return null;
        if (innerCount == count) return polygon;

        var result = new DecalPolygon();
        for (int k = 0; k < count; k++)
        {
            int next = (k + 1) % count;
            if (inner[k]) result.vertices.Add(verts[k]);
            if (inner[k] != inner[next]) result.vertices.Add(LineCast(plane, verts[next], verts[k]));
        }
        return result;
    }

    /// <summary>Where the line from a towards b meets the plane (a itself when the line runs along the plane).</summary>
    public static Vector3 LineCast(Plane plane, Vector3 a, Vector3 b)
    {
        var dir = b - a;
        float len = dir.Length();
        if (len < 1e-12f) return a;
        dir /= len;
        float along = Vector3.Dot(plane.Normal, dir);
        if (MathF.Abs(along) < 1e-12f) return a;
        float distance = -Plane.DotCoordinate(plane, a) / along;
        return a + dir * distance;
    }
}

/// <summary>
/// Working buffers of a decal build, shared by all decals: one build fills them and <see cref="CreateMesh"/>
/// empties them. Corners closer than <see cref="MergeDistance"/> are merged, also across targets, and their
/// normals averaged.
/// </summary>
public static class DecalBuilder
{
    /// <summary>Box units below which two corners are one vertex.</summary>
    public const float MergeDistance = 0.01f;

    internal static readonly List<Vector3> bufVertices = new();
    internal static readonly List<Vector3> bufNormals = new();
    internal static readonly List<Vector2> bufTexCoords = new();
    internal static readonly List<int> bufIndices = new();

    // The faces of the unit box, in clipping order: right, left, up, down, forward, back.
    static readonly Plane[] BoxPlanes =
    [
        FacePlane(Vector3.UnitX), FacePlane(-Vector3.UnitX),
        FacePlane(Vector3.UnitY), FacePlane(-Vector3.UnitY),
        FacePlane(Vector3.UnitZ), FacePlane(-Vector3.UnitZ),
    ];

    static readonly Vector3 ProjectorFacing = -Vector3.UnitZ;

    // A spatial hash over the buffered vertices with cells twice the merge distance, so everything within the
    // distance of a corner lies in the 2×2×2 cells its neighbourhood overlaps; the cell is packed into one long,
    // which hashes faster than a tuple. Among those within the merge distance the lowest index wins, which is what
    // a front-to-back scan of all vertices would find.
    const float CellSize = 2f * MergeDistance;
    static readonly Dictionary<long, int> CellHead = new();
    static readonly List<int> NextInCell = new();

    static Plane FacePlane(Vector3 normal) => new(normal, -Vector3.Dot(normal, normal * 0.5f));

    /// <summary>Adds the pieces of one object's mesh that lie in the decal box and face it.</summary>
    public static void BuildDecalForObject(Decal decal, GameObject? affectedObject)
    {
        ArgumentNullException.ThrowIfNull(decal);
        if (!affectedObject) return;
        var mesh = affectedObject!.GetComponent<MeshFilter>()?.sharedMesh;
        if (!mesh) return;

        int start = bufVertices.Count;
        // Row vectors: local → world → box.
        var toBox = affectedObject.transform.localToWorldMatrix * decal.transform.worldToLocalMatrix;
        var points = mesh!.GetVertexSpan();

        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = mesh.GetIndexSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var t1 = Vector3.Transform(points[indices[i]], toBox);
                var t2 = Vector3.Transform(points[indices[i + 1]], toBox);
                var t3 = Vector3.Transform(points[indices[i + 2]], toBox);
                var cross = Vector3.Cross(t2 - t1, t3 - t1);
                float len = cross.Length();
                if (len < 1e-20f || float.IsNaN(len)) continue;
                var n = cross / len;
                if (!FacesProjector(n, decal.maxAngle)) continue;

                DecalPolygon? poly = new(t1, t2, t3);
                foreach (var plane in BoxPlanes)
                {
                    poly = DecalPolygon.ClipPolygon(poly, plane);
                    if (poly is null) break;
                }
                if (poly is not null) AddPolygon(poly, n);
            }
        }
        GenerateTexCoords(start, decal.sprite);
    }

    // Strictly below the limit: with the default 90° a surface seen edge-on is left alone.
    static bool FacesProjector(Vector3 n, float maxAngle)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(ProjectorFacing, n), -1f, 1f)) * Mathf.Rad2Deg;
        return angle < maxAngle;
    }

    static void AddPolygon(DecalPolygon poly, Vector3 normal)
    {
        var v = poly.vertices;
        int i0 = AddVertex(v[0], normal);
        for (int k = 1; k < v.Count - 1; k++)
        {
            int i1 = AddVertex(v[k], normal);
            int i2 = AddVertex(v[k + 1], normal);
            bufIndices.Add(i0);
            bufIndices.Add(i1);
            bufIndices.Add(i2);
        }
    }

    internal static int AddVertex(Vector3 vertex, Vector3 normal)
    {
        int j = FindVertex(vertex);
        if (j < 0)
        {
            bufVertices.Add(vertex);
            bufNormals.Add(normal);
            Index(bufVertices.Count - 1);
            return bufVertices.Count - 1;
        }
        bufNormals[j] = Vector3.Normalize(bufNormals[j] + normal);
        return j;
    }

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    // 21 bits an axis: box space is the unit box give or take a push, a few hundred cells across.
    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    static void Index(int i)
    {
        var p = bufVertices[i];
        long key = Key(CellOf(p.X), CellOf(p.Y), CellOf(p.Z));
        NextInCell.Add(CellHead.TryGetValue(key, out int head) ? head : -1);
        CellHead[key] = i;
    }

    static int FindVertex(Vector3 vertex)
    {
        int x0 = CellOf(vertex.X - MergeDistance), y0 = CellOf(vertex.Y - MergeDistance), z0 = CellOf(vertex.Z - MergeDistance);
        int x1 = CellOf(vertex.X + MergeDistance), y1 = CellOf(vertex.Y + MergeDistance), z1 = CellOf(vertex.Z + MergeDistance);
        int best = -1;
        const float limit = MergeDistance * MergeDistance;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!CellHead.TryGetValue(Key(x, y, z), out int j)) continue;
                    for (; j >= 0; j = NextInCell[j])
                        if ((best < 0 || j < best) && Vector3.DistanceSquared(bufVertices[j], vertex) < limit) best = j;
                }
        return best;
    }

    /// <summary>The merge partner of a corner by a scan of every buffered vertex: what the hash must agree with.</summary>
    internal static int FindVertexByScan(Vector3 vertex)
    {
        const float limit = MergeDistance * MergeDistance;
        for (int j = 0; j < bufVertices.Count; j++)
            if (Vector3.DistanceSquared(bufVertices[j], vertex) < limit) return j;
        return -1;
    }

    /// <summary><see cref="AddVertex"/> with the scan instead of the hash, for comparing the two.</summary>
    internal static int AddVertexByScan(Vector3 vertex, Vector3 normal)
    {
        int j = FindVertexByScan(vertex);
        if (j < 0)
        {
            bufVertices.Add(vertex);
            bufNormals.Add(normal);
            return bufVertices.Count - 1;
        }
        bufNormals[j] = Vector3.Normalize(bufNormals[j] + normal);
        return j;
    }

    static void GenerateTexCoords(int start, Sprite? sprite)
    {
        var r = new Rect(0f, 0f, 1f, 1f);
        if (sprite && sprite!.texture)
        {
            var tex = sprite.texture;
            float w = Math.Max(1, tex.width), h = Math.Max(1, tex.height);
            var px = sprite.textureRect;
            r = new Rect(px.x / w, px.y / h, px.width / w, px.height / h);
        }
        for (int i = start; i < bufVertices.Count; i++)
        {
            var v = bufVertices[i];
            bufTexCoords.Add(new Vector2(
                Mathf.LerpUnclamped(r.xMin, r.xMax, v.X + 0.5f),
                Mathf.LerpUnclamped(r.yMin, r.yMax, v.Y + 0.5f)));
        }
    }

    /// <summary>Moves every buffered vertex by <paramref name="distance"/> along its normal.</summary>
    public static void Push(float distance)
    {
        for (int i = 0; i < bufVertices.Count; i++) bufVertices[i] += bufNormals[i] * distance;
        // Moved vertices sit in other cells now.
        CellHead.Clear();
        NextInCell.Clear();
        for (int i = 0; i < bufVertices.Count; i++) Index(i);
    }

    /// <summary>A mesh from the buffers, which are emptied; null when no triangle was buffered.</summary>
    public static Mesh? CreateMesh()
    {
        if (bufIndices.Count == 0)
        {
            Clear();
            return null;
        }
        var mesh = new Mesh();
        mesh.SetVertices(bufVertices);
        mesh.SetNormals(bufNormals);
        mesh.SetUVs(0, bufTexCoords);
        mesh.SetUVs(1, bufTexCoords);
        mesh.SetTriangles(bufIndices, 0);
        Clear();
        return mesh;
    }

    internal static void Clear()
    {
        bufVertices.Clear();
        bufNormals.Clear();
        bufTexCoords.Clear();
        bufIndices.Clear();
        CellHead.Clear();
        NextInCell.Clear();
    }
}
