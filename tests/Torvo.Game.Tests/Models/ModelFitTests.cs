using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Engines;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>How the car models' parts sit: nothing floats off what it is fixed to, and no door covers a wheel.</summary>
[Collection("Engine")]
public sealed class ModelFitTests : IDisposable
{
    /// <summary>Farther than this from every other surface of the car, a part floats.</summary>
    const float Contact = 0.01f;

    readonly ModelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    sealed record WorldMesh(string name, Vector3[] v, int[] t, Bounds box);

    static WorldMesh Of(MeshRenderer r)
    {
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        var m = r.transform.localToWorldMatrix;
        var v = mesh.vertices.Select(p => Vector3.Transform(p, m)).ToArray();
        return new WorldMesh(r.gameObject.name, v, mesh.triangles, r.bounds);
    }

    static float BoxGap(Bounds a, Bounds b) => Vector3.Max(Vector3.Zero, Vector3.Max(a.min - b.max, b.min - a.max)).Length();

    /// <summary>
    /// Nearest approach of <paramref name="a"/>'s corners to <paramref name="b"/>'s faces; stops at the first one within
    /// <paramref name="limit"/>, which is all a caller asks.
    /// </summary>
    static float Approach(WorldMesh a, WorldMesh b, float limit)
    {
        float best = float.MaxValue;
        var near = new Bounds(a.box.center, a.box.size + new Vector3(2 * limit));
        var reach = new Bounds(b.box.center, b.box.size + new Vector3(2 * limit));
        // Only a's corners and edges within reach of b can touch it: listed once, not once per triangle of b.
        var corners = new List<Vector3>();
        foreach (var x in a.v)
            if (reach.Contains(x)) corners.Add(x);
        var edges = new List<(Vector3 e0, Vector3 e1, Bounds span)>();
        for (int j = 0; j + 2 < a.t.Length; j += 3)
            for (int e = 0; e < 3; e++)
            {
                Vector3 e0 = a.v[a.t[j + e]], e1 = a.v[a.t[j + (e + 1) % 3]];
                var span = new Bounds((e0 + e1) / 2, Vector3.Abs(e1 - e0));
                if (span.Intersects(reach)) edges.Add((e0, e1, span));
            }
        for (int i = 0; i + 2 < b.t.Length; i += 3)
        {
            Vector3 p = b.v[b.t[i]], q = b.v[b.t[i + 1]], r = b.v[b.t[i + 2]];
            var tri = new Bounds(p, Vector3.Zero);
            tri.Encapsulate(new Bounds(q, Vector3.Zero));
            tri.Encapsulate(new Bounds(r, Vector3.Zero));
            if (!tri.Intersects(near)) continue;
            var around = new Bounds(tri.center, tri.size + new Vector3(2 * limit));
            foreach (var x in corners)
                if (around.Contains(x)) best = MathF.Min(best, Vector3.Distance(x, Closest(x, p, q, r)));
            if (best <= limit) return best;
            // A part pushed into another can have no corner near the other's faces: its edges pass through them.
            foreach (var (e0, e1, span) in edges)
                if (span.Intersects(around) && Crosses(e0, e1, p, q, r)) return 0f;
        }
        return best;
    }

    // Whether segment e0–e1 passes through triangle pqr (Möller–Trumbore).
    static bool Crosses(Vector3 e0, Vector3 e1, Vector3 p, Vector3 q, Vector3 r)
    {
        Vector3 d = e1 - e0, a = q - p, b = r - p;
        var h = Vector3.Cross(d, b);
        float det = Vector3.Dot(a, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        float f = 1f / det;
        var s0 = e0 - p;
        float u = f * Vector3.Dot(s0, h);
        if (u < 0 || u > 1) return false;
        var k = Vector3.Cross(s0, a);
        float v = f * Vector3.Dot(d, k);
        if (v < 0 || u + v > 1) return false;
        float t = f * Vector3.Dot(b, k);
        return t >= 0 && t <= 1;
    }

    // Closest point of a triangle to a point (Ericson, Real-Time Collision Detection, 5.1.5).
    static Vector3 Closest(Vector3 x, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ax = x - a;
        float d1 = Vector3.Dot(ab, ax), d2 = Vector3.Dot(ac, ax);
        if (d1 <= 0 && d2 <= 0) return a;
        Vector3 bx = x - b;
        float d3 = Vector3.Dot(ab, bx), d4 = Vector3.Dot(ac, bx);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        Vector3 cx = x - c;
        float d5 = Vector3.Dot(ab, cx), d6 = Vector3.Dot(ac, cx);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float den = 1f / (va + vb + vc);
        return a + ab * (vb * den) + ac * (vc * den);
    }

    /// <summary>Body, exhaust and other fitted parts (battery, tank, radiator…): each must sit on the car, not float off it.</summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void Every_body_exhaust_and_fitted_part_touches_the_car_it_is_fixed_to(string resource)
    {
        var car = _f.Car(resource);
        var meshes = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 })
            .ToDictionary(r => r, Of);
        var floating = new List<string>();
        foreach (var u in ModelsFixture.Units(car).Where(u => _f.Parts.GetUnitDataPreset(u.unitDataId)?.unitType is Torvo.Game.Core.UnitType.BODY or Torvo.Game.Core.UnitType.EXHAUST or Torvo.Game.Core.UnitType.OTHER
            or Torvo.Game.Core.UnitType.CHASSIS or Torvo.Game.Core.UnitType.GEARBOX))
        {
            var own = u.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToHashSet();
            var mine = u.objects.Where(o => o.renderer is MeshRenderer mr && meshes.ContainsKey(mr)).Select(o => meshes[(MeshRenderer)o.renderer!]).ToList();
            float best = float.MaxValue;
            foreach (var other in meshes.Where(kv => !own.Contains(kv.Key)).Select(kv => kv.Value))
                foreach (var piece in mine)
                {
                    if (BoxGap(piece.box, other.box) > Contact) continue;
                    best = MathF.Min(best, MathF.Min(Approach(piece, other, Contact), Approach(other, piece, Contact)));
                    if (best <= Contact) break;
                }
            if (best > Contact) floating.Add($"{u.name} ({(best == float.MaxValue ? "nothing near" : $"{best * 1000:F0} mm")})");
        }
        Assert.True(floating.Count == 0, $"{resource}: floating units: {string.Join(", ", floating)}");
    }


    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void No_door_hangs_over_a_wheel(string resource)
    {
        var design = CarModels.Find(resource)!;
        var car = _f.Car(resource);
        foreach (var door in ModelsFixture.Units(car).Where(u => u.name.StartsWith("door_", StringComparison.Ordinal)))
            foreach (var piece in door.objects.Where(o => o.go!.name.EndsWith("_panel", StringComparison.Ordinal)))
            {
                var mesh = Of((MeshRenderer)piece.renderer!);
                var local = car.transform.localToWorldMatrix;
                Matrix4x4.Invert(local, out var toCar);
                foreach (var w in mesh.v)
                {
                    var p = Vector3.Transform(w, toCar);
                    foreach (float axle in new[] { design.FrontAxleX, design.RearAxleX })
                    {
                        float d = new Vector2(p.X - axle, p.Y - design.WheelRadius).Length();
                        Assert.True(d >= design.ArchRadius - 0.005f, $"{resource}: {piece.go!.name} reaches {design.ArchRadius - d:F3} m into the arch at x {axle:F2}");
                    }
                }
            }
    }

    /// <summary>
    /// Seen from the front the accessory belt crosses the timing drive's loop; a cover between them keeps it from
    /// looking as if one ran through the other, and nothing but what the timing drive turns runs through its loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void The_timing_drive_runs_behind_its_cover_and_only_round_its_own_sprockets(string name)
    {
        var engine = _f.Engine(name);
        var units = ModelsFixture.Units(engine);
        var timing = units.Single(u => u.name is "timing_belt" or "timing_chain");
        var drive = units.Single(u => u.name == "drive_belt");
        var meshes = engine.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 }).ToDictionary(r => r, Of);
        WorldMesh Piece(UnitQel u, string suffix) => meshes[(MeshRenderer)u.objects.Single(o => o.go!.name.EndsWith(suffix, StringComparison.Ordinal)).renderer!];
        var loop = Piece(timing, "_loop");
        var belt = Piece(drive, "_loop");
        var cover = timing.objects.Where(o => o.go!.name.EndsWith("_cover", StringComparison.Ordinal)).Select(o => meshes[(MeshRenderer)o.renderer!]).SingleOrDefault();
        Assert.True(cover is not null, $"{name}: the timing drive has no cover");
        Assert.True(cover!.box.min.X > loop.box.max.X && cover.box.max.X < belt.box.min.X,
            $"{name}: the cover ({cover.box.min.X:F3}–{cover.box.max.X:F3}) does not stand between the timing loop (to {loop.box.max.X:F3}) and the belt (from {belt.box.min.X:F3})");
        // Every point of the loop lies inside the cover's outline as seen along the crank.
        var outline = cover.v.Select(v => new Vector2(v.Y, v.Z)).ToList();
        foreach (var v in loop.v)
            Assert.True(InsideHull(outline, new Vector2(v.Y, v.Z)), $"{name}: the timing loop shows beside its cover at {v}");

        // What the loop may run through: its own sprockets and the shafts it turns.
        var driven = timing.parents.Concat(timing.childs).SelectMany(u => u.objects).Select(o => o.renderer).ToHashSet();
        foreach (var (r, other) in meshes)
        {
            if (ReferenceEquals(other, loop) || driven.Contains(r) || timing.objects.Any(o => ReferenceEquals(o.renderer, r))) continue;
            if (BoxGap(loop.box, other.box) > 0) continue;
            Assert.False(Approach(loop, other, 0.002f) <= 0f || Approach(other, loop, 0.002f) <= 0f, $"{name}: the timing loop runs through {other.name}");
        }
    }

    /// <summary>
    /// Leads, looms, hoses, fuel lines and cast ribs dress the engine: each is fixed to what it runs from (no lead ends
    /// in the air), and none makes its unit's touch box reach past the unit's own pieces, over the units it crosses.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelsFixture.EngineNames), MemberType = typeof(ModelsFixture))]
    public void The_engines_dressing_touches_the_engine_and_leaves_the_touch_boxes_to_the_parts(string name)
    {
        var engine = _f.Engine(name);
        static bool IsDressing(MeshRenderer r) => r.GetComponent<MeshFilter>()!.sharedMesh!.name.StartsWith(EngineBuilder.DressingMeshPrefix, StringComparison.Ordinal);
        var renderers = engine.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 }).ToList();
        var parts = renderers.Where(r => !IsDressing(r)).Select(Of).ToList();
        var dressing = renderers.Where(IsDressing).ToList();
        Assert.NotEmpty(dressing);

        // A clamp sits on its hose and the hose on its spigot: a piece is fixed once it touches the engine or a
        // piece already fixed.
        var grounded = parts.ToList();
        var loose = dressing.ToDictionary(r => r, Of);
        for (bool found = true; found && loose.Count > 0;)
        {
            found = false;
            foreach (var (r, mesh) in loose.ToList())
                if (grounded.Any(other => BoxGap(mesh.box, other.box) <= Contact
                    && MathF.Min(Approach(mesh, other, Contact), Approach(other, mesh, Contact)) <= Contact))
                {
                    grounded.Add(mesh);
                    loose.Remove(r);
                    found = true;
                }
        }
        var floating = loose.Keys.Select(r => r.gameObject.name).ToList();
        Assert.True(floating.Count == 0, $"{name}: dressing off the engine: {string.Join(", ", floating)}");

        foreach (var u in ModelsFixture.Units(engine))
        {
            var own = u.objects.Select(o => (MeshRenderer)o.renderer!).ToList();
            if (!own.Any(IsDressing)) continue;
            // The box of the unit's own pieces in its frame; the touch box may be smaller (hand-set), never larger.
            var toUnit = u.collision!.transform.worldToLocalMatrix;
            Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
            foreach (var r in own.Where(r => !IsDressing(r)))
            {
                var toWorld = r.transform.localToWorldMatrix;
                foreach (var c in ModelAssembler.Corners(r.GetComponent<MeshFilter>()!.sharedMesh!.bounds))
                {
                    var q = Vector3.Transform(Vector3.Transform(c, toWorld), toUnit);
                    lo = Vector3.Min(lo, q);
                    hi = Vector3.Max(hi, q);
                }
            }
            var box = u.collision.GetComponent<BoxCollider>()!;
            var bmin = box.center - Vector3.Abs(box.size) / 2;
            var bmax = box.center + Vector3.Abs(box.size) / 2;
            var slack = new Vector3(0.001f);
            Assert.True(Vector3.Min(bmin, lo - slack) == lo - slack && Vector3.Max(bmax, hi + slack) == hi + slack,
                $"{name}: {u.name}'s touch box {bmin}–{bmax} reaches past its own pieces {lo}–{hi}");
        }
    }

    static bool InsideHull(List<Vector2> points, Vector2 q)
    {
        // Inside the convex hull of the points when no hull edge has q strictly on its outer side.
        var hull = Torvo.Game.Content.Meshes.MeshBuilder.ConvexHull(points);
        for (int i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            if ((b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X) < -1e-5f) return false;
        }
        return true;
    }
}
