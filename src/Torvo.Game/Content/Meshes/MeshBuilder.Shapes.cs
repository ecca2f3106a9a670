using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Meshes;

// The shapes the car and engine models are made of beyond the basic solids: turned parts (lathe), pipes and
// springs (tube along a path), beams between two points, side panels with wheel-arch cuts, and belts around
// pulleys. Each winds its faces outwards by construction or through QuadFacing, so callers never reason about
// winding.
public sealed partial class MeshBuilder
{
    /// <summary>A mesh drawn by <paramref name="draw"/> on a fresh builder.</summary>
    public static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name);
    }

    /// <summary>Places the following shapes in a frame inside the current one until the scope is disposed.</summary>
    public IDisposable Frame(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var saved = Transform;
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position) * saved;
        return new Restore(this, saved);
    }

    sealed class Restore(MeshBuilder builder, Matrix4x4 saved) : IDisposable
    {
        public void Dispose() => builder.Transform = saved;
    }

    /// <summary>A flat quad whose front is the side <paramref name="outward"/> points to, whatever the corner order.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) Quad(a, d, c, b);
        else Quad(a, b, c, d);
    }

    /// <summary>A flat triangle facing <paramref name="outward"/>.</summary>
    public void TriFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Tri(Vertex(a, n, new Vector2(0, 0)), Vertex(b, n, new Vector2(0, 1)), Vertex(c, n, new Vector2(1, 1)));
    }

    /// <summary>
    /// A turned part around local +Y from a profile of (radius, height) points, bottom to top. Each profile segment
    /// gets its own ring of normals, so steps and lips stay crisp while the surface is smooth around the axis.
    /// A radius of 0 closes the part on the axis.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments = 24)
    {
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            var along = p1 - p0;
            if (along.LengthSquared() < 1e-12f) continue;
            // Outward normal of the segment in the (radius, height) plane.
            var n2 = Vector2.Normalize(new Vector2(along.Y, -along.X));
            int start = VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = 2 * MathF.PI * i / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = dir * n2.X + new Vector3(0, n2.Y, 0);
                Vertex(dir * p0.X + new Vector3(0, p0.Y, 0), n, new Vector2((float)i / segments, 0));
                Vertex(dir * p1.X + new Vector3(0, p1.Y, 0), n, new Vector2((float)i / segments, 1));
            }
            for (int i = 0; i < segments; i++)
            {
                int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
                // The same winding as Cylinder for a segment running upwards at the outside; it flips with the
                // segment's direction, which keeps the front on the side the normal points to.
                Tri(b0, t1, b1); Tri(b0, t0, t1);
            }
        }
    }

    /// <summary>A round tube along a path (parallel-transported frame), with flat caps at open ends.</summary>
    public void Tube(IReadOnlyList<Vector3> path, float radius, int sides = 10, bool closed = false, bool caps = true)
    {
        int n = path.Count;
        if (n < 2) return;
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var prev = closed ? path[(i - 1 + n) % n] : path[Math.Max(i - 1, 0)];
            var next = closed ? path[(i + 1) % n] : path[Math.Min(i + 1, n - 1)];
            var t = next - prev;
            tangents[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitX;
        }
        var normal = AnyPerpendicular(tangents[0]);
        int rings = closed ? n + 1 : n;
        int start = VertexCount;
        var local = new Vector3[rings * (sides + 1)];
        for (int r = 0; r < rings; r++)
        {
            int i = r % n;
            if (r > 0)
            {
                // Carry the frame along: remove the part of the normal that lies along the new tangent.
                var t = tangents[i];
                normal = normal - t * Vector3.Dot(normal, t);
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : AnyPerpendicular(t);
            }
            var binormal = Vector3.Cross(tangents[i], normal);
            for (int s = 0; s <= sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                var dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                local[r * (sides + 1) + s] = path[i] + dir * radius;
                Vertex(path[i] + dir * radius, dir, new Vector2((float)s / sides, (float)r / (rings - 1)));
            }
        }
        int row = sides + 1;
        // One winding decision for the whole tube: the frame's handedness is the same along it.
        bool flip;
        {
            Vector3 pa = local[0], pb = local[1], pc = local[row + 1];
            flip = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa - path[0]) < 0;
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                if (!flip) { Tri(a, b, c); Tri(a, c, d); }
                else { Tri(a, c, b); Tri(a, d, c); }
            }
        if (closed || !caps) return;
        Cap(path[0], -tangents[0], normal: AnyPerpendicular(tangents[0]));
        Cap(path[n - 1], tangents[n - 1], normal: AnyPerpendicular(tangents[n - 1]));

        void Cap(Vector3 centre, Vector3 facing, Vector3 normal)
        {
            var bi = Vector3.Cross(facing, normal);
            for (int s = 0; s < sides; s++)
            {
                float a0 = 2 * MathF.PI * s / sides, a1 = 2 * MathF.PI * (s + 1) / sides;
                var p0 = centre + (normal * MathF.Cos(a0) + bi * MathF.Sin(a0)) * radius;
                var p1 = centre + (normal * MathF.Cos(a1) + bi * MathF.Sin(a1)) * radius;
                TriFacing(centre, p0, p1, facing);
            }
        }
    }

    static Vector3 AnyPerpendicular(Vector3 t)
    {
        var p = Vector3.Cross(t, MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    /// <summary>Points of a helix around local +Y: a coil spring's centre line.</summary>
    public static List<Vector3> HelixPath(float radius, float y0, float y1, float turns, int pointsPerTurn = 12)
    {
        var list = new List<Vector3>();
        int count = Math.Max(2, (int)MathF.Ceiling(turns * pointsPerTurn) + 1);
        for (int i = 0; i < count; i++)
        {
            float f = (float)i / (count - 1);
            float a = 2 * MathF.PI * turns * f;
            list.Add(new Vector3(MathF.Cos(a) * radius, y0 + (y1 - y0) * f, MathF.Sin(a) * radius));
        }
        return list;
    }

    /// <summary>A capped cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void CylinderBetween(Vector3 a, Vector3 b, float radius, int segments = 16, bool caps = true, float radiusAtB = -1)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        using (Frame(a, Quat.FromToRotation(Vector3.UnitY, axis / len)))
            Cylinder(radius, 0, len, segments, caps, radiusAtB);
    }

    /// <summary>A bevelled bar from <paramref name="a"/> to <paramref name="b"/> with the given cross-section; <paramref name="up"/> orients it.</summary>
    public void Beam(Vector3 a, Vector3 b, float width, float height, Vector3 up, float bevel = 0.005f)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        var x = axis / len;
        var z = Vector3.Cross(x, up);
        if (z.LengthSquared() < 1e-10f) z = AnyPerpendicular(x);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
        using (Frame((a + b) / 2, rot))
            RoundedBox(Vector3.Zero, new Vector3(len, height, width), bevel, 1);
    }

    /// <summary>
    /// A body side panel: the region between <paramref name="bottom"/>(x) and <paramref name="top"/>(x) over
    /// [<paramref name="x0"/>, <paramref name="x1"/>], lying in the plane z = <paramref name="zOuter"/> and
    /// <paramref name="depth"/> thick towards the car's centre, with its outer edges chamfered by
    /// <paramref name="bevel"/>. A bottom curve that rises (a wheel arch) cuts the panel.
    /// </summary>
    public void SidePanel(float x0, float x1, Func<float, float> bottom, Func<float, float> top, float zOuter, float depth,
        float bevel = 0.012f, int samples = 24)
    {
        float s = zOuter >= 0 ? 1f : -1f;
        var outward = new Vector3(0, 0, s);
        float zBevel = zOuter - s * bevel, zInner = zOuter - s * depth;

        // Boundary loop, bottom edge left to right then top edge right to left; the face inset by the bevel.
        var rim = new List<Vector2>();
        var face = new List<Vector2>();
        for (int i = 0; i <= samples; i++)
        {
            float x = x0 + (x1 - x0) * i / samples;
            float xi = (x0 + bevel) + (x1 - x0 - 2 * bevel) * i / samples;
            rim.Add(new Vector2(x, bottom(x)));
            face.Add(new Vector2(xi, MathF.Min(bottom(xi) + bevel, top(xi) - bevel)));
        }
        for (int i = samples; i >= 0; i--)
        {
            float x = x0 + (x1 - x0) * i / samples;
            float xi = (x0 + bevel) + (x1 - x0 - 2 * bevel) * i / samples;
            rim.Add(new Vector2(x, top(x)));
            face.Add(new Vector2(xi, MathF.Max(top(xi) - bevel, bottom(xi) + bevel)));
        }
        int count = rim.Count;
        int half = samples + 1;

        // Outer and inner faces: quads between the bottom and top rows.
        for (int i = 0; i < samples; i++)
        {
            Vector2 fb0 = face[i], fb1 = face[i + 1], ft0 = face[count - 1 - i], ft1 = face[count - 2 - i];
            QuadFacing(V(fb0, zOuter), V(fb1, zOuter), V(ft1, zOuter), V(ft0, zOuter), outward);
            Vector2 rb0 = rim[i], rb1 = rim[i + 1], rt0 = rim[count - 1 - i], rt1 = rim[count - 2 - i];
            QuadFacing(V(rb0, zInner), V(rb1, zInner), V(rt1, zInner), V(rt0, zInner), -outward);
        }
        // Chamfer from the face to the rim, then the wall back to the inner face.
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            if (i == half - 1) continue; // the two rows meet at the right end through the end wall below
            var edge = rim[j] - rim[i];
            var edgeOut = new Vector3(edge.Y, -edge.X, 0);
            if (edgeOut.LengthSquared() < 1e-12f) continue;
            edgeOut = Vector3.Normalize(edgeOut);
            QuadFacing(V(face[i], zOuter), V(face[j], zOuter), V(rim[j], zBevel), V(rim[i], zBevel), edgeOut + outward);
            QuadFacing(V(rim[i], zBevel), V(rim[j], zBevel), V(rim[j], zInner), V(rim[i], zInner), edgeOut);
        }
        // Right and left end walls.
        EndWall(half - 1, half, new Vector3(1, 0, 0));
        EndWall(count - 1, 0, new Vector3(-1, 0, 0));

        void EndWall(int i, int j, Vector3 dir)
        {
            QuadFacing(V(face[i], zOuter), V(face[j], zOuter), V(rim[j], zBevel), V(rim[i], zBevel), dir + outward);
            QuadFacing(V(rim[i], zBevel), V(rim[j], zBevel), V(rim[j], zInner), V(rim[i], zInner), dir);
        }

        static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);
    }

    /// <summary>
    /// A flat belt around pulleys lying in the plane x = <paramref name="x"/>: the convex hull of the circles
    /// (centre in (y, z), radius), as a band <paramref name="thickness"/> thick outside the hull and
    /// <paramref name="width"/> wide along x.
    /// </summary>
    public void Belt(float x, IReadOnlyList<(Vector2 centre, float radius)> pulleys, float width, float thickness, int samplesPerPulley = 24)
    {
        var pts = new List<Vector2>();
        foreach (var (c, r) in pulleys)
            for (int i = 0; i < samplesPerPulley; i++)
            {
                float a = 2 * MathF.PI * i / samplesPerPulley;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        var hull = ConvexHull(pts);
        if (hull.Count < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in hull) centre += p;
        centre /= hull.Count;
        var outer = new List<Vector2>(hull.Count);
        for (int i = 0; i < hull.Count; i++)
        {
            var prev = hull[(i - 1 + hull.Count) % hull.Count];
            var next = hull[(i + 1) % hull.Count];
            var d = next - prev;
            var n = new Vector2(d.Y, -d.X);
            if (Vector2.Dot(n, hull[i] - centre) < 0) n = -n;
            outer.Add(hull[i] + Vector2.Normalize(n) * thickness);
        }
        float xa = x - width / 2, xb = x + width / 2;
        for (int i = 0; i < hull.Count; i++)
        {
            int j = (i + 1) % hull.Count;
            var mid = (hull[i] + hull[j]) / 2 - centre;
            var radial = new Vector3(0, mid.X, mid.Y);
            QuadFacing(P(xa, outer[i]), P(xa, outer[j]), P(xb, outer[j]), P(xb, outer[i]), radial);
            QuadFacing(P(xa, hull[i]), P(xa, hull[j]), P(xb, hull[j]), P(xb, hull[i]), -radial);
            QuadFacing(P(xb, hull[i]), P(xb, hull[j]), P(xb, outer[j]), P(xb, outer[i]), Vector3.UnitX);
            QuadFacing(P(xa, hull[i]), P(xa, hull[j]), P(xa, outer[j]), P(xa, outer[i]), -Vector3.UnitX);
        }

        static Vector3 P(float x, Vector2 yz) => new(x, yz.X, yz.Y);
    }

    /// <summary>The convex hull of 2D points, counter-clockwise, without collinear points.</summary>
    public static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var p = points.OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3) return p;
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var v in p)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], v) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(v);
            }
            hull.RemoveAt(hull.Count - 1);
            p.Reverse();
        }
        return hull;

        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
    }

    /// <summary>A flat slab between two parallel outlines: the polygon (convex, any order) extruded along its normal by <paramref name="thickness"/>.</summary>
    public void Slab(IReadOnlyList<Vector3> outline, float thickness, Vector3 normal)
    {
        if (outline.Count < 3) return;
        normal = Vector3.Normalize(normal);
        var centre = Vector3.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var off = normal * (thickness / 2);
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            TriFacing(outline[0] + off, outline[i] + off, outline[i + 1] + off, normal);
            TriFacing(outline[0] - off, outline[i] - off, outline[i + 1] - off, -normal);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var side = (a + b) / 2 - centre;
            side -= normal * Vector3.Dot(side, normal);
            QuadFacing(a + off, b + off, b - off, a - off, side);
        }
    }
}
