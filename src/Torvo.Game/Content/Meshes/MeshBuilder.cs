using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Meshes;

/// <summary>
/// Accumulates procedural geometry into one mesh. Front faces wind clockwise seen from outside (left-handed frame),
/// so <c>Vector3.Cross(b - a, c - a)</c> points outwards. Every shape is placed through <see cref="Transform"/>.
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<float> _wear = new();
    readonly List<int> _t = new();
    // A builder made while a model's meshes are replayed stores nothing: it counts, and hands out the recorded mesh.
    readonly MeshMemo.Cursor? _replay = MeshMemo.Replaying;
    int _counted, _countedIndices;

    /// <summary>Where the next shapes go (position, rotation, scale of the shape's local frame).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _replay is null ? _v.Count : _counted;

    /// <summary>
    /// How worn the skin is at a point (0 sound, 1 where rust breaks through first), given the point and its distance
    /// along the surface to the panel's nearest edge (infinite for shapes that are not a skin). Kept per vertex in the
    /// colour's red channel as 1 − wear, so a mesh without it reads as sound. Null: no wear is written.
    /// </summary>
    public Func<Vector3, float, float>? Wear { get; set; }

    // The edge distance the next vertices of a skin carry.
    float _edgeDistance = float.PositiveInfinity;

    public MeshBuilder At(Vector3 position, Quaternion? rotation = null)
    {
        Transform = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    internal int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (_replay is not null) return _counted++;
        _v.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        _n.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        if (Wear is { } wear) _wear.Add(Math.Clamp(wear(_v[^1], _edgeDistance), 0f, 1f));
        else _wear.Add(0f);
        return _v.Count - 1;
    }

    internal void Tri(int a, int b, int c)
    {
        if (_replay is not null) { _countedIndices += 3; return; }
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>A quad from four corners in clockwise order seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = Vertex(a, n, new Vector2(0, 0)), i1 = Vertex(b, n, new Vector2(0, 1)),
            i2 = Vertex(c, n, new Vector2(1, 1)), i3 = Vertex(d, n, new Vector2(1, 0));
        Tri(i0, i1, i2); Tri(i0, i2, i3);
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // -Z (front)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // +Z
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // -X
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // +X
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // +Y
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // -Y
    }

    /// <summary>
    /// A box with its edges and corners rounded by <paramref name="radius"/>: the "toy-real" panel of the garage.
    /// Each face is a grid dense only in the rounding zone; every grid point is pushed out from the inner box.
    /// </summary>
    public void RoundedBox(Vector3 center, Vector3 size, float radius, int segments = 3)
    {
        var h = size / 2;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) - 1e-4f);
        if (radius <= 1e-4f || segments < 1) { Box(center, size); return; }
        var inner = h - new Vector3(radius);
        // (normal, u, v) with Cross(v, u) == normal, so the grid quads wind clockwise from outside.
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var su = Samples(Vector3.Dot(h, Abs(u)), radius, segments);
            var sv = Samples(Vector3.Dot(h, Abs(v)), radius, segments);
            float depth = Vector3.Dot(h, Abs(n));
            var idx = new int[su.Length, sv.Length];
            for (int i = 0; i < su.Length; i++)
                for (int j = 0; j < sv.Length; j++)
                {
                    var p = n * depth + u * su[i] + v * sv[j];
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - clamped);
                    idx[i, j] = Vertex(center + clamped + dir * radius, dir,
                        new Vector2((su[i] + su[^1]) / (2 * su[^1]), (sv[j] + sv[^1]) / (2 * sv[^1])));
                }
            for (int i = 0; i + 1 < su.Length; i++)
                for (int j = 0; j + 1 < sv.Length; j++)
                {
                    int a = idx[i, j], b = idx[i, j + 1], c = idx[i + 1, j + 1], d = idx[i + 1, j];
                    Tri(a, b, c); Tri(a, c, d);
                }
        }
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    // Coordinates along one face axis: dense across each rounded edge, one span over the flat middle.
    static float[] Samples(float half, float radius, int segments)
    {
        var list = new List<float>();
        for (int i = 0; i <= segments; i++) list.Add(-half + radius * i / segments);
        for (int i = 0; i <= segments; i++)
        {
            float x = half - radius + radius * i / segments;
            if (x > list[^1] + 1e-6f) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>A cylinder along local +Y from y0 to y1, optionally capped.</summary>
    public void Cylinder(float radius, float y0, float y1, int segments = 24, bool caps = true, float radiusTop = -1)
    {
        if (radiusTop < 0) radiusTop = radius;
        int baseIndex = VertexCount;
        float slope = (radius - radiusTop) / MathF.Max(1e-5f, y1 - y0);
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(dir * radius + new Vector3(0, y0, 0), n, new Vector2((float)i / segments, 0));
            Vertex(dir * radiusTop + new Vector3(0, y1, 0), n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = baseIndex + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Tri(b0, t1, b1); Tri(b0, t0, t1);
        }
        if (!caps) return;
        Disc(radiusTop, y1, segments, up: true);
        Disc(radius, y0, segments, up: false);
    }

    /// <summary>A flat disc at height y facing +Y (or -Y).</summary>
    public void Disc(float radius, float y, int segments = 24, bool up = true, float innerRadius = 0)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            Vertex(dir * innerRadius + new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int o0 = start + i * 2, i0 = o0 + 1, o1 = o0 + 2, i1 = o0 + 3;
            if (up) { Tri(o0, i0, i1); Tri(o0, i1, o1); }
            else { Tri(o0, o1, i1); Tri(o0, i1, i0); }
        }
    }

    /// <summary>A torus around local +Y: the tyre shape.</summary>
    public void Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 12, float flattenY = 1f)
    {
        int start = VertexCount;
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = 2 * MathF.PI * i / majorSegments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float b = 2 * MathF.PI * j / minorSegments;
                var n = Vector3.Normalize(dir * MathF.Cos(b) + new Vector3(0, MathF.Sin(b), 0));
                var p = dir * (majorRadius + minorRadius * MathF.Cos(b)) + new Vector3(0, minorRadius * MathF.Sin(b) * flattenY, 0);
                Vertex(p, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = start + i * row + j, b = a + row, c = b + 1, d = a + 1;
                Tri(a, d, c); Tri(a, c, b);
            }
    }

    /// <summary>A UV sphere.</summary>
    public void Sphere(Vector3 center, float radius, int rings = 12, int sectors = 24)
    {
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= sectors; s++)
            {
                float theta = 2 * MathF.PI * s / sectors;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(center + n * radius, n, new Vector2((float)s / sectors, (float)r / rings));
            }
        }
        int row = sectors + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                int a = start + r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                Tri(a, b, c); Tri(a, c, d);
            }
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y. UVs run over world units times <paramref name="uvScale"/>;
    /// a scale of 0 maps the rectangle once onto 0..1.
    /// </summary>
    public void Plane(Vector3 center, Vector2 size, float uvScale = 1f)
    {
        var h = size / 2;
        var uvMax = uvScale <= 0f ? Vector2.One : size * uvScale;
        var n = Vector3.UnitY;
        int a = Vertex(center + new Vector3(-h.X, 0, -h.Y), n, new Vector2(0, 0));
        int b = Vertex(center + new Vector3(-h.X, 0, h.Y), n, new Vector2(0, uvMax.Y));
        int c = Vertex(center + new Vector3(h.X, 0, h.Y), n, uvMax);
        int d = Vertex(center + new Vector3(h.X, 0, -h.Y), n, new Vector2(uvMax.X, 0));
        Tri(a, b, c); Tri(a, c, d);
    }

    public Mesh ToMesh(string name)
    {
        if (_replay is not null) return _replay.Next(name, _counted, _countedIndices);
        var m = new Mesh { name = name };
        m.SetVertices(_v);
        m.SetNormals(_n);
        m.SetUVs(0, _uv);
        m.SetTriangles(_t, 0);
        if (_wear.Exists(w => w > 0f))
            m.colors = _wear.Select(w => new Color(1f - w, 1f, 1f, 1f)).ToArray();
        m.RecalculateBounds();
        MeshMemo.Made(m, _v.Count, _t.Count);
        return m;
    }
}
