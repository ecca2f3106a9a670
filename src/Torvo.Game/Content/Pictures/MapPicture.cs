/*
 * Paints the map background in code, layer over layer, each later layer covering the ones before
 * it. Spec hands Draw to DrawnPictures, which supplies the canvas and runs it. The layout is
 * written as fractions of the picture with y pointing up; P turns them into pixels and Smooth into
 * rounded polylines, kept in static arrays. Roads, bridges, farm tracks, village and woods read
 * those same arrays, so moving one point moves what is derived from it. Variation comes from Hash,
 * Noise and Fbm, fed with positions, indices and fixed seeds, and Draw writes no static field.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using static Torvo.Game.Content.Pictures.PictureCanvas;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// The countryside around the workshop, seen from above: fields, woods, a river with its bridges, a village, the
/// roads and a farm track to every place a barn can stand. One pixel per UI unit of the map panel, so it is sharp
/// in a 1080-pixel-high window; the 4:3 middle holds every barn place, the wings only show on wider windows.
/// </summary>
public static class MapPicture
{
    /// <summary>
    /// Also the key under which DrawnPictures shares the sprite, ignoring case: another picture
    /// with this name would be given this one's sprite.
    /// </summary>
    public const string SpriteName = "map_countryside";
    public static int Width => (int)MapScreensBuilder.MapSize.X;
    public static int Height => (int)MapScreensBuilder.MapSize.Y;

    /// <summary>
    /// Each read builds a new Spec, which costs little because DrawnPictures.Deferred finds the
    /// shared sprite by name and not by object. Deferred drawing runs on a worker thread, so Draw
    /// and its helpers should go on only reading static data.
    /// </summary>
    public static DrawnPictures.Spec Spec => new(SpriteName, Width, Height, Draw, inBands: true);

    /// <summary>
    /// Features add their own offset (Seed + 1, Seed + 2 and so on) so that their patterns do not
    /// repeat each other. A new feature with an unused offset leaves the existing ones where they
    /// are; changing Seed itself rearranges fields, woods and houses together.
    /// </summary>
    const int Seed = 4242;

    /// <summary>
    /// Fractions outside 0 to 1 are allowed: roads and river start and end at values such as -0.02
    /// or 1.02, so their round ends fall beyond the picture's edge.
    /// </summary>
    static Vector2 P(float fx, float fy) => new(fx * Width, fy * Height);

    /// <summary>
    /// Takes fractions and returns pixels, with six steps for each span between two given points:
    /// the 12 points of MainRoad become 11 * 6 + 1 = 67.
    /// </summary>
    static Vector2[] Path(params (float x, float y)[] fractions) => Smooth(fractions.Select(f => P(f.x, f.y)).ToArray(), 6);

    // Catmull-Rom through the points: roads and the river bend instead of kinking.
    static Vector2[] Smooth(Vector2[] pts, int steps)
    {
        // The curve passes through each given point, since t = 0 yields p1 exactly. Halfway
        // between two points the weights are -1/16, 9/16, 9/16 and -1/16. At least one point is
        // required, because pts[^1] throws on an empty array.
        var list = new List<Vector2>();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            // At both ends the missing neighbour is replaced by the end point itself, so the curve
            // needs no extra control points.
            var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                list.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        // The loop stops one step short of each span's end, which the next span then supplies as
        // its start. The last span has no successor, so its end is added here; Track relies on
        // this to finish exactly at the yard.
        list.Add(pts[^1]);
        return list.ToArray();
    }

    static readonly Vector2[] River = Path((0.13f, 1.02f), (0.15f, 0.86f), (0.19f, 0.74f), (0.17f, 0.60f), (0.185f, 0.46f), (0.17f, 0.33f),
        (0.20f, 0.20f), (0.27f, 0.11f), (0.38f, 0.07f), (0.50f, 0.055f), (0.62f, 0.075f), (0.74f, 0.06f), (0.86f, 0.09f), (0.95f, 0.14f), (1.02f, 0.16f));

    static readonly Vector2[] MainRoad = Path((-0.02f, 0.30f), (0.10f, 0.32f), (0.19f, 0.36f), (0.30f, 0.36f), (0.40f, 0.345f), (0.47f, 0.355f),
        (0.53f, 0.36f), (0.62f, 0.345f), (0.72f, 0.36f), (0.82f, 0.34f), (0.92f, 0.37f), (1.02f, 0.38f));

    /// <summary>
    /// The order matters: Village takes Lanes[0] as the lane its houses stand along.
    /// </summary>
    static readonly Vector2[][] Lanes =
    [
        Path((0.56f, 0.355f), (0.565f, 0.50f), (0.55f, 0.62f), (0.50f, 0.70f), (0.47f, 0.85f), (0.46f, 1.02f)), // to the village and on
        Path((0.45f, 0.35f), (0.49f, 0.25f), (0.48f, 0.12f), (0.50f, -0.02f)),                                    // south over the river
        Path((0.30f, 0.36f), (0.30f, 0.55f), (0.29f, 0.80f), (0.30f, 1.02f)),                                      // north-west
        Path((0.72f, 0.36f), (0.70f, 0.56f), (0.71f, 0.80f), (0.73f, 1.02f)),                                      // north-east
    ];

    /// <summary>
    /// Fields and Woods keep their distance from these centres, so a move shifts the clearings too.
    /// The forecourt in WorkshopYard, however, also starts from a fixed height near the main road.
    /// </summary>
    static readonly Vector2 Workshop = P(0.50f, 0.46f);
    static readonly Vector2 VillageCentre = P(0.50f, 0.71f);
    static readonly Vector2 Pond = P(0.82f, 0.22f);

    /// <summary>Where a barn's picture stands on the map: its anchor, a little lower (the barn button draws it above the anchor).</summary>
    public static Vector2 YardOf(Vector2 slotFraction) => P(slotFraction.X, slotFraction.Y) - new Vector2(0, 52f);

    static Vector2[] Yards() => MapScreensBuilder.BarnSlots().Select(YardOf).ToArray();

    /// <summary>
    /// MainRoad comes first, so it wins a tie in Track. The arrays are passed on as the same
    /// objects, which lets Bridges recognise the main road by reference.
    /// </summary>
    static IEnumerable<Vector2[]> AllRoads() => Lanes.Prepend(MainRoad);

    static void Draw(PictureCanvas c)
    {
        // The order below is what makes the layers join. Water must precede the roads and bridges
        // that cross it, and tracks come before Yard and Roads, which cover their two ends. Woods
        // needs the finished yards and tracks to keep trees off them, and Light comes last to tint
        // everything.
        var yards = Yards();
        var tracks = yards.Select((y, i) => Track(y, i)).ToArray();

        Meadow(c);
        Fields(c, yards);
        PondAndRiver(c);
        // The wide dark pass for the whole set precedes the narrow light one, so where tracks meet
        // no dark edge cuts across a neighbour's surface.
        foreach (var t in tracks) Stroke(c, t, 16f, Hex(0x8A7552));
        foreach (var t in tracks) Stroke(c, t, 11f, Hex(0xB59E72));
        foreach (var y in yards) Yard(c, y);
        Roads(c);
        Bridges(c);
        Village(c);
        WorkshopYard(c);
        Woods(c, yards, tracks);
        Light(c);
    }

    // ---- ground ----

    static void Meadow(PictureCanvas c) => c.Fill((x, y) =>
    {
        // Two scales of noise: n drifts between the two greens over hundreds of pixels, while m
        // adds fine grain by changing the brightness slightly.
        float n = Fbm(x / 260f, y / 260f, Seed);
        float m = Noise(x / 18f, y / 18f, Seed + 1);
        var g = Color.Lerp(Hex(0x5F7F3C), Hex(0x7C9A4A), n);
        return Shade(g, 0.95f + 0.08f * m);
    });

    static void Fields(PictureCanvas c, Vector2[] yards)
    {
        const float cw = 190f, ch = 128f;
        // Two extra columns and rows cover the half-cell shift in Corner and its jitter. For a
        // width of 1900, cols is 12 and the last corners lie around 12 * 190 - 95 = 2185, well
        // past the edge.
        int cols = (int)(Width / cw) + 2, rows = (int)(Height / ch) + 2;
        // A corner depends only on its indices, so neighbouring cells compute the same shared
        // corner and the grid has no gaps or overlaps before the inset.
        Vector2 Corner(int i, int j) => new(i * cw + (Hash(i, j, Seed + 2) - 0.5f) * 70f - cw / 2, j * ch + (Hash(i, j, Seed + 3) - 0.5f) * 50f - ch / 2);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                var a = Corner(i, j); var b = Corner(i + 1, j); var d = Corner(i, j + 1); var e = Corner(i + 1, j + 1);
                var centre = (a + b + d + e) / 4;
                // Tested on the cell's centre only, so a field's edge can still reach inside these
                // distances.
                if (Vector2.Distance(centre, Workshop) < 180 || Vector2.Distance(centre, VillageCentre) < 200) continue;
                float kind = Hash(i, j, Seed + 4);
                if (kind < 0.16f) continue; // plain meadow between the fields
                // Inset a little: the meadow between fields reads as a hedge line.
                Vector2 In(Vector2 p) => p + Vector2.Normalize(centre - p) * 7f;
                // The corners go round the cell (a, b, e, d); in the order a, b, d, e the outline
                // would cross itself.
                var quad = new[] { In(a), In(b), In(e), In(d) };
                float angle = Hash(i, j, Seed + 5) * MathF.PI;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                c.Polygon(quad, FieldPaint(kind, dir, i * 31 + j));
                // Only the upper and right edges get a hedge. The cells below and to the left
                // bring their own, so a border between two fields is not hedged twice.
                c.Polyline([In(d), In(e), In(b)], 5f, Hex(0x3F5A2A, 0.85f));
            }
        // A mown patch around every barn's place.
        foreach (var y in yards) c.Glow(y.X, y.Y + 20, 150, 100, Hex(0x6F8F44, 0.8f));
    }

    /// <summary>
    /// Picks a paint by ascending limits, so their order matters. Fields has already dropped values
    /// below 0.16, which leaves 0.16 to 0.38 for wheat; a kind of 0.6 passes the first two tests
    /// and becomes pasture. The dir argument is the direction across the rows, and pasture and
    /// rapeseed ignore it.
    /// </summary>
    static Paint FieldPaint(float kind, Vector2 dir, int seed)
    {
        if (kind < 0.38f) // ripe wheat in rows
            return (x, y) =>
            {
                // The factor sets the row spacing as 2π / factor: 0.55 gives about 11.4 pixels,
                // the 0.9 of the ploughed field about 7 and the 0.7 of the young crop about 9.
                float s = MathF.Sin(Vector2.Dot(new Vector2(x, y), dir) * 0.55f);
                var c = Color.Lerp(Hex(0xC9A84E), Hex(0xDDBE66), Fbm(x / 90f, y / 90f, seed));
                return Shade(c, 0.94f + 0.06f * s);
            };
        if (kind < 0.56f) // ploughed earth, furrows
            return (x, y) =>
            {
                float s = MathF.Sin(Vector2.Dot(new Vector2(x, y), dir) * 0.9f);
                var c = Color.Lerp(Hex(0x6E5236), Hex(0x84653F), Fbm(x / 70f, y / 70f, seed));
                return Shade(c, 0.9f + 0.12f * s);
            };
        if (kind < 0.72f) // pasture
            return (x, y) => Shade(Color.Lerp(Hex(0x86A852), Hex(0x98B862), Fbm(x / 60f, y / 60f, seed)), 1f);
        if (kind < 0.84f) // rapeseed in flower
            return (x, y) => Color.Lerp(Hex(0xD9C93A), Hex(0xE8D95A), Noise(x / 8f, y / 8f, seed));
        return (x, y) => // young crop in green rows
        {
            float s = MathF.Sin(Vector2.Dot(new Vector2(x, y), dir) * 0.7f);
            return Shade(Color.Lerp(Hex(0x6E9A3E), Hex(0x7FAA48), Fbm(x / 80f, y / 80f, seed)), 0.92f + 0.08f * s);
        };
    }

    static void PondAndRiver(PictureCanvas c)
    {
        c.Ellipse(Pond.X, Pond.Y, 96, 52, Hex(0x6A6A42));
        // The blend runs from 0 at the pond's lower rim to 1 at its upper rim; 45 is the ellipse's
        // half height and 90 its full height, so these change together.
        c.Ellipse(Pond.X, Pond.Y, 88, 45, (x, y) => Color.Lerp(Hex(0x3B7199), Hex(0x5A93BC), (y - Pond.Y + 45) / 90f));
        // Bank and water use the same hash at each point, so they swell together and the bank
        // keeps showing. For a hash of 0.5 the widths are 69 and 50, leaving 9.5 pixels of bank on
        // either side.
        Stroke(c, River, i => 62f + 14f * Hash(i, 0, Seed), Hex(0x7A6A48));
        Stroke(c, River, i => 44f + 12f * Hash(i, 0, Seed), Hex(0x3E7CA8));
        var shine = River.Select(p => p + new Vector2(-5, 5)).ToArray();
        Stroke(c, shine, i => 10f + 6f * Hash(i, 1, Seed), Hex(0x5B98C2));
    }

    // ---- roads and tracks ----

    static void Roads(PictureCanvas c)
    {
        // The dark edges of all roads are laid before any surface. Finishing one road at a time
        // would draw the edge of the next across the surface it joins.
        foreach (var lane in Lanes) Stroke(c, lane, 24f, Hex(0x4E4B46));
        Stroke(c, MainRoad, 34f, Hex(0x4E4B46));
        foreach (var lane in Lanes) Stroke(c, lane, 18f, Hex(0x8D8A83));
        Stroke(c, MainRoad, 27f, Hex(0x8D8A83));
        // The main road's broken centre line.
        float run = 0;
        // The distance travelled is carried from segment to segment in run, so the dashes keep
        // their rhythm across the short, unequal pieces of the smoothed road.
        for (int i = 0; i + 1 < MainRoad.Length; i++)
        {
            var a = MainRoad[i]; var b = MainRoad[i + 1];
            float len = Vector2.Distance(a, b);
            for (float t = 0; t < len; t += 4f)
            {
                // The pattern repeats every 40 pixels, the first 20 painted. With run at 30, the
                // piece at t = 8 gives 38 and stays bare, while t = 12 gives 42 % 40 = 2 and is
                // painted. Math.Min ends the last piece at the segment's end.
                if ((run + t) % 40f < 20f) c.Line(Vector2.Lerp(a, b, t / len), Vector2.Lerp(a, b, Math.Min(1f, (t + 4f) / len)), 2.6f, Hex(0xEDE6C8, 0.9f));
            }
            run += len;
        }
    }

    /// <summary>A farm track from the road to a barn's yard, bending a little, so every barn can be reached.</summary>
    static Vector2[] Track(Vector2 yard, int index)
    {
        // Looks for the nearest point among the smoothed vertices, not along the segments between
        // them. Vertices lie close enough together for that, and the track then starts exactly on
        // a road.
        var best = MainRoad[0];
        float bestD = float.MaxValue;
        foreach (var road in AllRoads())
            foreach (var p in road)
            {
                float d = Vector2.DistanceSquared(p, yard);
                if (d < bestD) { bestD = d; best = p; }
            }
        var mid = (best + yard) / 2;
        var dir = yard - best;
        // A yard lying exactly on a road vertex gives a zero vector, which Normalize would turn
        // into NaN coordinates, hence the check.
        var side = dir.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) : Vector2.Zero;
        // Pushes the middle sideways in proportion to the hash's distance from 0.5: a hash of 0.75
        // moves it 15 pixels, one of 0.25 as far to the other side.
        mid += side * (Hash(index, 0, Seed + 7) - 0.5f) * 60f;
        return Smooth([best, mid, yard], 6);
    }

    // Where the track ends: a small trodden patch, so an empty place reads as a field gate, not a hole.
    static void Yard(PictureCanvas c, Vector2 y)
    {
        c.Glow(y.X, y.Y, 86, 30, Hex(0x8F8A55, 0.7f));
        c.Shape(y.X - 70, y.Y - 30, y.X + 70, y.Y + 30, (x, yy) => Color.Lerp(Hex(0xA48C62), Hex(0xB9A274), Fbm(x / 30f, yy / 30f, Seed + 8)), (x, yy) =>
        {
            // Distance from an ellipse of 54 by 18 pixels, made ragged by the wobble. Without
            // wobble the result is -18 at the centre, 0 on the rim and positive outside. A noise
            // value of 1 moves the rim out by a quarter, to 67.5 by 22.5, still inside the 70 by
            // 30 box given to Shape.
            float nx = (x - y.X) / 54f, ny = (yy - y.Y) / 18f;
            float wobble = (Fbm(x / 18f, yy / 18f, Seed + 17) - 0.5f) * 0.5f;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f - wobble) * 18f;
        });
    }

    static void Bridges(PictureCanvas c)
    {
        foreach (var road in AllRoads())
            for (int i = 0; i + 1 < road.Length; i++)
                for (int k = 0; k + 1 < River.Length; k++)
                {
                    // Compares each road segment with each river segment, so bridges follow by
                    // themselves when a road or the river is moved. A segment of zero length never
                    // gets past this test, which keeps the Normalize below from dividing by zero.
                    if (!Intersect(road[i], road[i + 1], River[k], River[k + 1], out var at)) continue;
                    var along = Vector2.Normalize(road[i + 1] - road[i]);
                    var across = new Vector2(-along.Y, along.X);
                    // Half the deck's width: 44 pixels against the main road's 34, or 34 against a
                    // lane's 24.
                    float half = road == MainRoad ? 22f : 17f;
                    // A bridge is 92 pixels long. The bank is 62 pixels wide plus up to 14 for a
                    // hash of 1, so a crossing at right angles is spanned with some pixels to
                    // spare.
                    var a = at - along * 46f; var b = at + along * 46f;
                    c.Line(a, b, half * 2 + 8, Hex(0x5A5650));
                    c.Line(a, b, half * 2, Hex(0xA09A8E));
                    c.Line(a + across * half, b + across * half, 5f, Hex(0xD8D2C4));
                    c.Line(a - across * half, b - across * half, 5f, Hex(0xD8D2C4));
                    c.Glow(at.X + 8, at.Y - 10, 60, 20, new Color(0, 0, 0, 0.25f));
                }
    }

    /// <summary>
    /// Solves a + r * t = p + s * u with cross products. For (0,0)-(10,0) and (4,-5)-(4,5), den is
    /// 100, t is 0.4, u is 0.5 and the crossing is (4,0). Both parameters must lie within 0 to 1,
    /// ends included, so a crossing on a joint is not missed. Parallel segments, even overlapping
    /// ones, count as not crossing.
    /// </summary>
    static bool Intersect(Vector2 a, Vector2 b, Vector2 p, Vector2 q, out Vector2 at)
    {
        at = default;
        var r = b - a; var s = q - p;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        float t = ((p.X - a.X) * s.Y - (p.Y - a.Y) * s.X) / den;
        float u = ((p.X - a.X) * r.Y - (p.Y - a.Y) * r.X) / den;
        if (t < 0 || t > 1 || u < 0 || u > 1) return false;
        at = a + r * t;
        return true;
    }

    // ---- buildings ----

    /// <summary>A house from above: a rotated block with a two-sided roof and the shadow it throws.</summary>
    static void House(PictureCanvas c, Vector2 centre, float length, float depth, float angle, Color roof)
    {
        // Half-axes of the rotated block, ax along the ridge and ay across it; angle is in
        // radians. The two roof slopes are shaded by these axes and turn with the house, while the
        // shadow offset stays fixed to the map.
        var ax = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (length / 2);
        var ay = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (depth / 2);
        var shadow = new Vector2(7, -7);
        c.Quad(centre - ax - ay + shadow, centre + ax - ay + shadow, centre + ax + ay + shadow, centre - ax + ay + shadow, new Color(0, 0, 0, 0.3f));
        c.Quad(centre - ax - ay, centre + ax - ay, centre + ax, centre - ax, Shade(roof, 0.78f));
        c.Quad(centre - ax, centre + ax, centre + ax + ay, centre - ax + ay, Shade(roof, 1.08f));
        c.Line(centre - ax, centre + ax, 2f, Shade(roof, 0.6f));
    }

    static void Village(PictureCanvas c)
    {
        // A green and a church at the crossroads, houses along the lane.
        c.Ellipse(VillageCentre.X - 40, VillageCentre.Y - 10, 70, 40, Hex(0x8FB05C));
        var lane = Lanes[0];
        var street = Smooth([VillageCentre + new Vector2(-210, -30), VillageCentre + new Vector2(-60, 0), VillageCentre + new Vector2(0, 0), VillageCentre + new Vector2(200, 40)], 5);
        Stroke(c, street, 18f, Hex(0x4E4B46));
        Stroke(c, street, 13f, Hex(0x8D8A83));
        var roofs = new[] { Hex(0xB5533C), Hex(0xA8452F), Hex(0x5A6470), Hex(0xC0664A), Hex(0x8C4636) };
        int n = 0;
        // Each path comes with the range of heights where houses may stand: the lane only where it
        // passes the village, the street without any real limit.
        foreach (var (path, from, to) in new[] { (lane, Height * 0.6f, Height * 0.86f), (street, 0f, (float)Height) })
        for (int i = 1; i + 1 < path.Length; i++)
        {
            var p = path[i];
            if (i % 2 == 1 || p.Y < from || p.Y > to) continue; // a house every other point keeps them apart
            // Taken from the neighbours on both sides, which is why the loop leaves out the first
            // and last point.
            var along = Vector2.Normalize(path[i + 1] - path[i - 1]);
            var side = new Vector2(-along.Y, along.X);
            float angle = MathF.Atan2(along.Y, along.X);
            for (int s = -1; s <= 1; s += 2)
            {
                // The path's length keeps the two paths apart in the hash. It is 31 points for the
                // lane and 16 for the street, and as the difference of 15 is no multiple of 7, no
                // key occurs on both.
                int key = i * 7 + path.Length;
                if (Hash(key, s, Seed + 9) < 0.15f) continue;
                // Places the house 36 pixels or more from the path's middle. With half its depth
                // of 24 taken off, its front stays at least 24 pixels away, clear of the road's
                // edge.
                var at = p + side * s * (36f + 8f * Hash(key, s + 3, Seed)) + along * (Hash(key, s + 5, Seed) - 0.5f) * 12f;
                // The offset (64, 12) is repeated for the church itself further down; the two must
                // change together.
                if (Vector2.Distance(at, VillageCentre + new Vector2(64, 12)) < 80) continue; // the church's plot
                c.Ellipse(at.X + side.X * s * 26, at.Y + side.Y * s * 26, 24, 18, Hex(0x6E9A48)); // a garden behind
                // The counter n moves on only when a house is built, so skipped plots do not
                // disturb the cycle through the five roof colours.
                House(c, at, 34f + 12f * Hash(key, s, Seed + 10), 24f, angle, roofs[n++ % roofs.Length]);
            }
        }
        // The church: a long nave and a square tower with a pointed roof.
        var ch = VillageCentre + new Vector2(64, 12);
        House(c, ch, 96f, 40f, 0.08f, Hex(0x6A737C));
        var t = ch + new Vector2(-60, 2);
        c.Box(t.X - 20 + 7, t.Y - 20 - 7, t.X + 20 + 7, t.Y + 20 - 7, new Color(0, 0, 0, 0.3f));
        c.Box(t.X - 20, t.Y - 20, t.X + 20, t.Y + 20, Hex(0x9A948A));
        // Four triangles meeting at the tower's centre form the spire, the lower side darkest and
        // the upper one lightest, in keeping with light from the upper left.
        c.Polygon([t + new Vector2(-20, -20), t + new Vector2(20, -20), t], Hex(0x4E5660));
        c.Polygon([t + new Vector2(20, -20), t + new Vector2(20, 20), t], Hex(0x5E6670));
        c.Polygon([t + new Vector2(20, 20), t + new Vector2(-20, 20), t], Hex(0x727A84));
        c.Polygon([t + new Vector2(-20, 20), t + new Vector2(-20, -20), t], Hex(0x68707A));
        c.Disc(t.X, t.Y, 3, Hex(0xF2C46A));
        // Trees on the green.
        for (int i = 0; i < 5; i++) Tree(c, VillageCentre + new Vector2(-90 + 30 * i, -30 + 20 * Hash(i, 2, Seed)), 13f, i);
    }

    static void WorkshopYard(PictureCanvas c)
    {
        var w = Workshop;
        // The forecourt runs down to the main road, with painted bays and two cars waiting.
        float road = Height * 0.355f + 14f;
        // The 0.355 follows the main road's height near the middle of the map, and 14 is about
        // half its 27-pixel surface, so the forecourt begins at the road's edge. If MainRoad
        // moves, that figure has to follow.
        c.Box(w.X - 130, road - 4, w.X + 130, w.Y - 24, Hex(0x5E5E5A), 6f);
        c.Box(w.X - 126, road, w.X + 126, w.Y - 28, (x, y) => Shade(Hex(0xA9AAA5), 0.95f + 0.08f * Noise(x / 12f, y / 12f, Seed)), 4f);
        for (int i = 0; i < 5; i++) c.Line(new(w.X - 120 + i * 60, w.Y - 30), new(w.X - 120 + i * 60, w.Y - 76), 3f, Hex(0xF2F0E6));
        Car(c, new Vector2(w.X - 90, w.Y - 56), Hex(0xB5533C));
        Car(c, new Vector2(w.X + 30, w.Y - 54), Hex(0x3F6C9E));
        // Shifts the local copy only, for the hall drawn from here on. Its lower edge, 44 below
        // the new point, is then 28 below Workshop, exactly where the forecourt ends.
        w += new Vector2(0, 16);
        // The hall: a ribbed metal roof with a big amber wrench on it, so the player finds home at a glance.
        c.Box(w.X - 110 + 10, w.Y - 44 - 10, w.X + 110 + 10, w.Y + 100 - 10, new Color(0, 0, 0, 0.35f), 4f);
        c.Box(w.X - 110, w.Y - 44, w.X + 110, w.Y + 100, (x, y) => Shade(Hex(0x5C6B7A), 0.9f + 0.12f * MathF.Sin(x * 0.5f)), 4f);
        c.Box(w.X - 110, w.Y + 24, w.X + 110, w.Y + 30, Hex(0x46525E));
        c.Box(w.X - 110, w.Y - 44, w.X + 110, w.Y - 36, Hex(0xF2A33A));
        Wrench(c, new Vector2(w.X, w.Y + 30), 62f, Hex(0xF2A33A));
        c.Glow(w.X, w.Y + 30, 190, 130, Hex(0xF2A33A, 0.16f));
    }

    static void Car(PictureCanvas c, Vector2 at, Color paint)
    {
        c.Box(at.X - 14 + 4, at.Y - 26 - 4, at.X + 14 + 4, at.Y + 26 - 4, new Color(0, 0, 0, 0.3f), 8f);
        c.Box(at.X - 14, at.Y - 26, at.X + 14, at.Y + 26, paint, 8f);
        c.Box(at.X - 11, at.Y + 6, at.X + 11, at.Y + 16, Hex(0x2B3440), 3f);
        c.Box(at.X - 11, at.Y - 18, at.X + 11, at.Y - 12, Hex(0x2B3440), 2f);
    }

    static void Wrench(PictureCanvas c, Vector2 centre, float size, Color color)
    {
        var d = Vector2.Normalize(new Vector2(1, 1));
        var a = centre - d * size * 0.55f; var b = centre + d * size * 0.45f;
        c.Line(a, b, size * 0.2f, color);
        c.Disc(b.X, b.Y, size * 0.26f, color);
        c.Disc(a.X, a.Y, size * 0.2f, color);
        var jaw = b + d * size * 0.12f;
        // The jaw and the hole are not cut out but painted over in the hall roof's base colour, so
        // this colour and the one in WorkshopYard must be changed together.
        c.Disc(jaw.X, jaw.Y, size * 0.13f, Hex(0x5C6B7A));
        c.Line(jaw, jaw + d * size * 0.3f, size * 0.22f, Hex(0x5C6B7A));
        c.Disc(a.X, a.Y, size * 0.08f, Hex(0x5C6B7A));
    }

    // ---- woods ----

    static void Woods(PictureCanvas c, Vector2[] yards, Vector2[][] tracks)
    {
        const float step = 24f;
        // Tracks and river count as roads here, so IsClear keeps trees off them as well. The array
        // is built once because it is searched for a great many points.
        var roads = AllRoads().Concat(tracks).Append(River).ToArray();
        var placed = new List<(Vector2 p, float r, int id)>();
        for (int j = (int)(Height / step) + 1; j >= -1; j--) // from the top down, so nearer trees overlap farther ones
            for (int i = -1; i <= (int)(Width / step) + 1; i++)
            {
                // One candidate per 24-pixel cell, shifted by up to half a cell for hashes of 0 to
                // 1, which hides the grid. The loops run past the picture's edges so that crowns
                // can hang in from outside.
                var p = new Vector2(i * step + (Hash(i, j, Seed + 11) - 0.5f) * step, j * step + (Hash(i, j, Seed + 12) - 0.5f) * step);
                if (!IsWood(p, yards, roads)) continue;
                placed.Add((p, 12f + 7f * Hash(i, j, Seed + 13), i * 977 + j));
            }
        // All shadows are painted before any crown; drawn tree by tree, a shadow would fall on the
        // neighbour painted before it.
        foreach (var (p, r, _) in placed) c.Ellipse(p.X + 7, p.Y - 8, r * 1.05f, r * 0.9f, new Color(0.1f, 0.14f, 0.06f, 0.45f));
        foreach (var (p, r, id) in placed) Tree(c, p, r, id);
        // Lone trees along the hedges, away from everything else.
        for (int k = 0; k < 90; k++)
        {
            var p = new Vector2(Hash(k, 1, Seed + 14) * Width, Hash(k, 2, Seed + 14) * Height);
            // A spot that is not clear is dropped without another try, so 90 is the upper limit
            // and not the number of lone trees.
            if (IsClear(p, yards, roads, 40f)) Tree(c, p, 11f + 5f * Hash(k, 3, Seed), k + 5000);
        }
    }

    static bool IsWood(Vector2 p, Vector2[] yards, Vector2[][] roads)
    {
        float n = Fbm(p.X / 380f, p.Y / 380f, Seed + 15);
        float fx = p.X / Width, fy = p.Y / Height;
        // Thick woods in the wings and along the top; copses in the middle.
        float edge = Math.Max(Math.Max(0.14f - fx, fx - 0.86f), fy - 0.9f);
        // A lower threshold lets more of the noise count as wood. At fx = 0.10 and fy = 0.5, edge
        // is 0.04 and 0.42 applies; in the middle of the map edge is negative and 0.6 applies.
        float threshold = edge > 0 ? 0.42f : 0.6f;
        // The noise test comes first because it is cheap; IsClear has to walk the yards and the
        // polylines.
        return n > threshold && IsClear(p, yards, roads, 24f);
    }

    static bool IsClear(Vector2 p, Vector2[] yards, Vector2[][] roads, float roadGap)
    {
        foreach (var y in yards)
        {
            // Scales an ellipse of 150 by 110 pixels to a unit circle. An offset of (120, 0) gives
            // 0.64 and is refused, while (120, 80) gives about 1.17 and passes.
            var d = (p - y) / new Vector2(150f, 110f);
            if (d.LengthSquared() < 1f) return false;
        }
        if (Vector2.Distance(p, Workshop) < 230 || Vector2.Distance(p, VillageCentre) < 230 || Vector2.Distance(p, Pond) < 120) return false;
        foreach (var r in roads)
            if (PolylineDistance(r, p) < roadGap) return false;
        return true;
    }

    static void Tree(PictureCanvas c, Vector2 p, float r, int id)
    {
        // The shade depends on id alone, and the lighter discs shift to the upper left, the side
        // the light comes from.
        var dark = Color.Lerp(Hex(0x2F4F22), Hex(0x3B5E2A), Hash(id, 0, Seed + 16));
        c.Disc(p.X, p.Y, r, dark);
        c.Disc(p.X - r * 0.25f, p.Y + r * 0.25f, r * 0.7f, Shade(dark, 1.25f));
        c.Disc(p.X - r * 0.4f, p.Y + r * 0.4f, r * 0.32f, Shade(dark, 1.5f));
    }

    static void Light(PictureCanvas c) => c.Fill((x, y) =>
    {
        // Afternoon light from the upper left, and the far wings a touch darker.
        float t = (x / Width - 0.5f) * 0.6f - (y / Height - 0.5f) * 0.4f;
        // Stays 0 until a point is more than 0.3 of the width from the middle, then rises to 0.4
        // at the side edges.
        float wing = Math.Clamp(MathF.Abs(x / Width - 0.5f) * 2f - 0.6f, 0f, 1f);
        // A dark tint whose alpha does the shading: 0.06 in the middle, about 0.035 in the top
        // left corner and 0.285 in the bottom right.
        return new Color(0.05f, 0.06f, 0.02f, Math.Clamp(0.06f + t * 0.25f + wing * 0.25f, 0f, 0.4f));
    });

    // ---- strokes ----

    // A polyline drawn segment by segment: each capsule only touches its own box, which keeps long roads cheap.
    static void Stroke(PictureCanvas c, Vector2[] pts, float width, Color color) => Stroke(c, pts, _ => width, color);

    /// <summary>
    /// The width function is asked twice for each inner point, once per adjoining segment, so it
    /// must return the same value for the same index. Fewer than two points leave an opaque stroke
    /// unpainted.
    /// </summary>
    static void Stroke(PictureCanvas c, Vector2[] pts, Func<int, float> widthAt, Color color)
    {
        if (color.a >= 1f)
        {
            // Segments overlap at their joints, which cannot be seen in an opaque colour. Each has
            // one width, the mean of its ends: 50 and 54 give 52.
            for (int i = 0; i + 1 < pts.Length; i++) c.Line(pts[i], pts[i + 1], (widthAt(i) + widthAt(i + 1)) / 2, color);
            return;
        }
        // See-through: one shape, so the round joints are not painted twice.
        c.Polyline(pts, widthAt, color);
    }
}
