/*
 * Paints each barn's outside and its matching inside from coordinates and seeded noise. Exterior
 * and Interior only pair a picture name and size with a drawing callback; when it runs, StuffOf
 * turns the number into a material, which picks the building to draw outside and the walls,
 * ceiling, floor and props inside. The material methods return a Paint, a function from a point to
 * a colour, which the canvas shapes take as their fill. Shapes cover what was drawn before them,
 * so the order of statements is the depth order, back to front. In all the coordinates y grows
 * upwards.
 */
using System.Numerics;
using Torvo.Engine;
using static Torvo.Game.Content.Pictures.PictureCanvas;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// The barns on the map ("barn_{n}") and their insides behind the auction ("barn_bg_{n}"): two barns per level
/// (numbers 1 to 8) and the barn of a car ordered on purpose (10). Each number is its own kind of building, and its
/// inside is built of the same stuff, dusty, with the middle of the floor left clear for the wreck.
/// </summary>
public static class BarnPictures
{
    /// <summary>
    /// The outside drawings use literal coordinates on a 256 by 256 canvas and set no scale, so
    /// changing this value alone would not resize the barns within the picture.
    /// </summary>
    public const int Size = 256;
    /// <summary>The inside fills the auction's picture box (1340×540 units) one pixel a unit.</summary>
    public const int InteriorWidth = 1340, InteriorHeight = 540;
    // The inside is laid out on a 1280×720 stage; the picture frames its middle band, where the cars stand.
    const float StageWidth = 1280f, StageBottom = 90f;
    /// <summary>
    /// This number has no case of its own in StuffOf: it reaches the clean garage through the
    /// default arm.
    /// </summary>
    public const int SpecialNumber = 10;

    /// <summary>Every barn number the map can show: 1 to 8 and the special barn.</summary>
    public static readonly int[] Numbers = [1, 2, 3, 4, 5, 6, 7, 8, SpecialNumber];

    /// <summary>
    /// Nothing is painted here; the lambda keeps the number and draws when it is called. The number
    /// is not checked: 0 or 11 would get a name of its own and the clean garage as its picture.
    /// </summary>
    public static DrawnPictures.Spec Exterior(int number) =>
        new("barn_" + number, Size, Size, c => DrawExterior(c, number));

    /// <summary>
    /// Uses the same number as Exterior, and both callbacks go through StuffOf, which is what keeps
    /// the inside in the same material as the outside.
    /// </summary>
    public static DrawnPictures.Spec Interior(int number) =>
        new("barn_bg_" + number, InteriorWidth, InteriorHeight, c => DrawInterior(c, number), inBands: true);

    // ------------------------------------------------------------------ materials

    /// <summary>What a barn is built of; walls, roof and trim of the outside and the inside follow it.</summary>
    enum Stuff { RedBoards, GreyBoards, Brick, Stone, Metal, BlueMetal, Plaster, Timber, Clean }

    /// <summary>
    /// Every number without an arm falls to Clean, so a new barn needs an arm here, and a new
    /// material also needs its colour, its wall paint and its case in DrawExterior.
    /// </summary>
    static Stuff StuffOf(int number) => number switch
    {
        1 => Stuff.RedBoards, 2 => Stuff.GreyBoards, 3 => Stuff.Brick, 4 => Stuff.Stone, 5 => Stuff.Metal,
        6 => Stuff.BlueMetal, 7 => Stuff.Plaster, 8 => Stuff.Timber, _ => Stuff.Clean,
    };

    /// <summary>
    /// Upright planks, each width units wide. The returned function depends only on the point and
    /// the captured arguments, so two shapes filled with the same arguments continue each other's
    /// planks without a seam.
    /// </summary>
    static Paint Boards(Color baseColor, float width, int seed, float weathering = 0.25f) => (x, y) =>
    {
        // Floor rather than a plain cast keeps f within 0 to 1 left of zero too: x = -3 with width
        // 14 is board -1 at f 0.79.
        int board = (int)MathF.Floor(x / width);
        float f = x / width - board;
        float k = 0.86f + 0.22f * Hash(board, 0, seed);
        // The y factor is far smaller than the x factor, which draws the grain out along the
        // plank; the shift by board number breaks the grain at each joint.
        float grain = Noise(x * 0.8f, y * 0.05f + board * 7.1f, seed + 3);
        float worn = Fbm(x * 0.02f, y * 0.02f, seed + 9);
        var c = Shade(baseColor, k * (0.92f + 0.16f * grain));
        // Blends towards weathered grey only where worn is above 0.5, with a gain of 4 times
        // weathering: worn 0.7 gives 0.2 at the default 0.25 and 0.48 at 0.6. The cap of 0.6 keeps
        // some of the base colour.
        c = Color.Lerp(c, Hex(0x8F877C), Math.Clamp((worn - 0.5f) * 2f * weathering * 2f, 0f, 0.6f));
        // The dark joint comes last so that weathering cannot lighten it. It takes 12% of a plank,
        // about 1.7 units of a 14 unit board.
        if (f < 0.07f || f > 0.95f) c = Shade(c, 0.55f);
        return c;
    };

    static Paint Bricks(Color brick, Color mortar, float bw, float bh, int seed) => (x, y) =>
    {
        int row = (int)MathF.Floor(y / bh);
        // Odd rows shift by half a brick. The test is against 0, so it also holds for negative
        // rows, where the remainder is -1. With 16 by 7 bricks, the point (20, 10) is in row 1 at
        // xs 1.75, so column 1 with fx 0.75.
        float xs = x / bw + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(xs);
        float fx = xs - col, fy = y / bh - row;
        // Mortar lies only on the left and lower edge of each brick; the neighbours supply the
        // other two, so joints are not doubled.
        if (fx < 0.06f || fy < 0.12f) return mortar;
        float k = 0.82f + 0.3f * Hash(col, row, seed);
        return Shade(brick, k * (0.94f + 0.12f * Noise(x * 0.3f, y * 0.3f, seed + 1)));
    };

    static Paint Stones(Color stone, Color mortar, float cell, int seed) => (x, y) =>
    {
        // Irregular courses: each row has its own height and its own stone lengths.
        int row = (int)MathF.Floor(y / cell);
        float fy = y / cell - row;
        // Every course is cell units high; what differs by row is the stone length, 1.2 to 2.2
        // cells for a hash from 0 to 1, and the offset on the next line, which keeps the upright
        // joints from lining up.
        float len = cell * (1.2f + Hash(row, 7, seed));
        float xs = x / len + Hash(row, 3, seed);
        int col = (int)MathF.Floor(xs);
        float fx = xs - col;
        if (fx < 0.05f || fy < 0.1f) return mortar;
        float k = 0.8f + 0.35f * Hash(col, row, seed + 5);
        var c = Color.Lerp(stone, Hex(0xB8A58A), Hash(col, row, seed + 8) * 0.5f);
        return Shade(c, k * (0.9f + 0.2f * Noise(x * 0.2f, y * 0.2f, seed)));
    };

    /// <summary>
    /// Sheet metal with upright ribs, one per period. A larger rust value makes the stains both
    /// wider and stronger, as it multiplies the blend before the cap.
    /// </summary>
    static Paint Corrugated(Color metal, float period, int seed, float rust = 0.3f) => (x, y) =>
    {
        float s = MathF.Sin(x / period * MathF.Tau);
        var c = Shade(metal, 0.86f + 0.2f * s);
        // The noise is stretched 12.5 times further in y than in x, so the rust runs down the
        // sheet in streaks.
        float streak = Fbm(x * 0.05f, y * 0.004f, seed);
        // Rust starts where streak passes 0.55, with a gain of 9 times rust. At 0.3, a streak of
        // 0.75 blends 0.54; at 0.8, the cap of 0.75 is already reached near 0.65.
        float r = Math.Clamp((streak - 0.55f) * 3f * rust * 3f, 0f, 0.75f);
        return Color.Lerp(c, Hex(0x8A4A22), r);
    };

    static Paint Plaster(Color wall, int seed) => (x, y) =>
    {
        float n = Fbm(x * 0.03f, y * 0.03f, seed);
        var c = Shade(wall, 0.9f + 0.14f * n);
        // A hard threshold, not a blend by amount, gives the patches a sharp outline. Their noise
        // is coarser than the mottling above, so they come out larger than it.
        if (Fbm(x * 0.012f, y * 0.012f, seed + 4) > 0.66f) c = Color.Lerp(c, Hex(0xB9A789), 0.5f); // flaked patches
        return c;
    };

    static Paint RoofStripes(Color roof, float period, bool horizontal, int seed) => (x, y) =>
    {
        // With horizontal set, the stripes are counted along y and so lie level; otherwise they
        // are counted along x and stand upright. The first 12% of each stripe is its dark seam.
        float t = horizontal ? y : x;
        int i = (int)MathF.Floor(t / period);
        float f = t / period - i;
        var c = Shade(roof, 0.9f + 0.16f * Hash(i, 1, seed) + 0.05f * Noise(x * 0.1f, y * 0.1f, seed));
        return f < 0.12f ? Shade(c, 0.7f) : c;
    };

    static Paint Tiles(Color tile, float w, float h, int seed) => (x, y) =>
    {
        int row = (int)MathF.Floor(y / h);
        // In negative odd rows the remainder is -1 and the shift is -0.5, which still staggers the
        // joints by half a tile.
        float xs = x / w + (row % 2) * 0.5f;
        int col = (int)MathF.Floor(xs);
        float fy = y / h - row, fx = xs - col;
        var c = Shade(tile, 0.85f + 0.25f * Hash(col, row, seed));
        // The row shadow is tested first, so where it meets an upright joint only the darker of
        // the two is applied.
        if (fy < 0.18f) c = Shade(c, 0.62f);
        else if (fx < 0.06f) c = Shade(c, 0.8f);
        return c;
    };

    /// <summary>
    /// Also used by DrawInterior for the door leaves and metal ceilings, so a colour changed here
    /// moves the outside and the inside together.
    /// </summary>
    static Color WallColor(Stuff s) => s switch
    {
        Stuff.RedBoards => Hex(0xA3472F), Stuff.GreyBoards => Hex(0x8C8174), Stuff.Brick => Hex(0x9C4A36),
        Stuff.Stone => Hex(0xA59A86), Stuff.Metal => Hex(0xA4ACB3), Stuff.BlueMetal => Hex(0x5C7A92),
        Stuff.Plaster => Hex(0xE6DCC8), Stuff.Timber => Hex(0x6E4A2E), _ => Hex(0xE8ECEF),
    };

    /// <summary>
    /// The scale enlarges the pattern, not the colour: the outside passes 1 and the inside 2.4,
    /// which turns 14 unit red boards into 33.6. Plaster and the clean wall ignore it, since their
    /// noise has fixed frequencies.
    /// </summary>
    static Paint WallPaint(Stuff s, float scale, int seed) => s switch
    {
        Stuff.RedBoards => Boards(WallColor(s), 14f * scale, seed),
        Stuff.GreyBoards => Boards(WallColor(s), 12f * scale, seed, 0.6f),
        Stuff.Brick => Bricks(WallColor(s), Hex(0xCFC2AE), 16f * scale, 7f * scale, seed),
        Stuff.Stone => Stones(WallColor(s), Hex(0x7A715F), 12f * scale, seed),
        Stuff.Metal => Corrugated(WallColor(s), 6f * scale, seed),
        Stuff.BlueMetal => Corrugated(WallColor(s), 7f * scale, seed, 0.45f),
        Stuff.Plaster => Plaster(WallColor(s), seed),
        Stuff.Timber => Boards(WallColor(s), 18f * scale, seed, 0.4f),
        _ => (x, y) => Shade(WallColor(s), 0.96f + 0.04f * Noise(x * 0.02f, y * 0.02f, seed)),
    };

    // ------------------------------------------------------------------ the outside

    static void DrawExterior(PictureCanvas c, int number)
    {
        var stuff = StuffOf(number);
        // The seed follows from the number alone: barn 1 gets 113 and barn 10 gets 230. Each
        // building adds small offsets to it so that its parts do not share one pattern.
        int seed = 100 + number * 13;
        // The ground goes first because the building's foot, at y 30, has to cover the middle of
        // it.
        Ground(c, number);
        switch (stuff)
        {
            case Stuff.RedBoards: RedBarn(c, seed); break;
            case Stuff.GreyBoards: OldShed(c, seed); break;
            case Stuff.Brick: BrickBarn(c, seed); break;
            case Stuff.Stone: StoneGarage(c, seed); break;
            case Stuff.Metal: RoundShed(c, seed); break;
            case Stuff.BlueMetal: Hangar(c, seed); break;
            case Stuff.Plaster: Farmhouse(c, seed); break;
            case Stuff.Timber: Stable(c, seed); break;
            default: SpecialGarage(c, seed); break;
        }
    }

    /// <summary>The patch of grass and its shadow a barn stands on.</summary>
    static void Ground(PictureCanvas c, int number)
    {
        // The shadow lies under the grass and reaches a little past it at the right, on the side
        // the walls recede to.
        c.Glow(132, 30, 120, 26, new Color(0f, 0f, 0f, 0.45f));
        c.Ellipse(128, 30, 118, 22, (x, y) =>
        {
            float n = Fbm(x * 0.08f, y * 0.08f, 40 + number);
            var grass = Color.Lerp(Hex(0x5E7A3A), Hex(0x7F9848), n);
            // Falls from 1 at the middle to 0 at 118 units to either side. After the factor 2.2
            // below, the grass is solid within about 64 units and then fades: at 90 units, edge is
            // 0.24 and the alpha 0.52.
            float edge = Math.Clamp(1f - MathF.Abs(x - 128) / 118f, 0f, 1f);
            return grass.WithAlpha(Math.Clamp(edge * 2.2f, 0f, 1f));
        });
        c.Ellipse(128, 28, 70, 10, Hex(0x8A7A5E, 0.7f)); // the trodden yard before the doors
    }

    /// <summary>
    /// A gabled (or, with <paramref name="knee"/> above 0, gambrel-roofed) building seen slightly from its right:
    /// front face, the right side wall and the right half of the roof receding by (dx, dy).
    /// </summary>
    static void Gabled(PictureCanvas c, float x0, float x1, float y0, float wallTop, float peak, float dx, float dy,
        Paint front, Paint side, Paint roof, Color eave, float knee = 0f, float kneeRise = 0f)
    {
        float xm = (x0 + x1) / 2;
        // The side wall comes first, since the roof overhangs its top and the front covers its
        // near edge. It is darkened to 0.72 so the corner shows even where both walls have the
        // same paint.
        c.Quad(new(x1, y0), new(x1 + dx, y0 + dy), new(x1 + dx, wallTop + dy), new(x1, wallTop), (x, y) => Shade(side(x, y), 0.72f));
        // A knee of 0 selects the plain gable, and kneeRise then has no effect.
        if (knee > 0f)
        {
            // The point where the gambrel roof changes slope, on the right. For the red barn, x1
            // 178, wallTop 132, knee 26 and kneeRise 44 give (152, 176) below a peak at (115,
            // 206): steep up to the knee, flatter above. The left side mirrors it.
            var k = new Vector2(x1 - knee, wallTop + kneeRise);
            // The lower slope faces less of the sky than the upper one and is darkened to 0.8;
            // without that the two would merge and the bend would vanish.
            c.Quad(new(x1 + 4, wallTop - 4), k, k + new Vector2(dx, dy), new(x1 + dx + 4, wallTop + dy - 4), (x, y) => Shade(roof(x, y), 0.8f));
            c.Quad(k, new(xm, peak), new(xm + dx, peak + dy), k + new Vector2(dx, dy), roof);
            // The corners run once round the outline, and the knees and peak are the same points
            // the roof quads use, so no gap opens between front and roof.
            c.Polygon([new(x0, y0), new(x1, y0), new(x1, wallTop), k, new(xm, peak), new(x0 + knee, wallTop + kneeRise), new(x0, wallTop)], front);
            c.Polyline([new(x0 - 5, wallTop - 6), new(x0 + knee, wallTop + kneeRise), new(xm, peak + 2), k, new(x1 + 5, wallTop - 6)], 6f, eave);
        }
        else
        {
            // The roof starts 5 units outside and below the wall's corner, which makes the
            // overhang and hides the top edge of the side wall.
            c.Quad(new(x1 + 5, wallTop - 5), new(xm, peak), new(xm + dx, peak + dy), new(x1 + dx + 5, wallTop + dy - 5), roof);
            c.Polygon([new(x0, y0), new(x1, y0), new(x1, wallTop), new(xm, peak), new(x0, wallTop)], front);
            // The eave line is drawn over the joint between front and roof, and sits 2 units above
            // the peak to cover both edges there.
            c.Polyline([new(x0 - 6, wallTop - 6), new(xm, peak + 2), new(x1 + 6, wallTop - 6)], 6f, eave);
        }
        c.Line(new(xm, peak + 2), new(xm + dx, peak + dy + 2), 4f, Shade(eave, 0.8f)); // ridge
    }

    static void Door(PictureCanvas c, float x0, float y0, float x1, float y1, Paint leaf, Color trim, bool cross)
    {
        // The trim stands out 3 units at the sides and top but not below, so the door rests on y0.
        // The leaf drawn over it leaves just that rim visible.
        c.Box(x0 - 3, y0, x1 + 3, y1 + 3, trim);
        c.Box(x0, y0, x1, y1, leaf);
        float xm = (x0 + x1) / 2;
        c.Line(new(xm, y0), new(xm, y1), 2.5f, trim);
        // Without the cross only the middle line divides the leaves. With it, each of the two
        // leaves gets its own X, kept 2 units inside its edges.
        if (!cross) return;
        c.Line(new(x0 + 2, y0 + 2), new(xm - 2, y1 - 2), 3f, trim);
        c.Line(new(xm - 2, y0 + 2), new(x0 + 2, y1 - 2), 3f, trim);
        c.Line(new(xm + 2, y0 + 2), new(x1 - 2, y1 - 2), 3f, trim);
        c.Line(new(x1 - 2, y0 + 2), new(xm + 2, y1 - 2), 3f, trim);
    }

    static void Window(PictureCanvas c, float cx, float cy, float w, float h, Color frame, bool lit = false)
    {
        // Here cx and cy are the window's middle, and w and h the glass alone; the frame adds 3
        // units on each side.
        c.Box(cx - w / 2 - 3, cy - h / 2 - 3, cx + w / 2 + 3, cy + h / 2 + 3, frame, 1f);
        var glass = lit ? Hex(0xF2C46A) : Hex(0x2B3440);
        // A sheen that grows upwards and to the left: the blend is 0 at the lower edge's middle,
        // 0.25 at the centre and at most 0.5, reached towards the upper left corner, where the
        // clamp holds it.
        c.Box(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2, (x, y) => Color.Lerp(glass, Shade(glass, 1.5f), Math.Clamp((y - cy + h / 2) / h - (x - cx) / w * 0.3f, 0f, 1f) * 0.5f));
        c.Line(new(cx, cy - h / 2), new(cx, cy + h / 2), 2f, frame);
        c.Line(new(cx - w / 2, cy), new(cx + w / 2, cy), 2f, frame);
    }

    static void RedBarn(PictureCanvas c, int seed)
    {
        var white = Hex(0xEDE6D8);
        // The front spans x 52 to 178 and the side wall goes on to 222. The two windows at x 200
        // and 206 therefore sit on the side wall, drawn upright without its slant.
        Gabled(c, 52, 178, 30, 132, 206, 44, 22, WallPaint(Stuff.RedBoards, 1f, seed), WallPaint(Stuff.RedBoards, 1f, seed + 1),
            RoofStripes(Hex(0x3A3F46), 9f, true, seed), Hex(0x2A2E33), knee: 26f, kneeRise: 44f);
        Door(c, 84, 30, 146, 108, Boards(Hex(0x8E3B27), 8f, seed + 2), white, cross: true);
        c.Box(102, 136, 128, 164, white, 2f);
        c.Box(105, 139, 125, 161, Hex(0x3A281C)); // hayloft
        c.Line(new(115, 139), new(115, 161), 2f, white);
        c.Line(new(115, 178), new(115, 196), 3f, Hex(0x2A2E33)); // the hoist beam
        Window(c, 200, 90, 16, 18, white);
        Window(c, 206, 58, 14, 14, white);
    }

    static void OldShed(PictureCanvas c, int seed)
    {
        var rust = Corrugated(Hex(0x9A5A32), 5f, seed, 0.8f);
        Gabled(c, 58, 166, 30, 112, 158, 48, 24, WallPaint(Stuff.GreyBoards, 1f, seed), WallPaint(Stuff.GreyBoards, 1f, seed + 1),
            rust, Hex(0x5A3A24));
        // A lean-to on the left, open, with the dark inside showing.
        c.Polygon([new(20, 30), new(58, 30), new(58, 100), new(16, 84)], (x, y) => Shade(Boards(Hex(0x7D7366), 10f, seed + 4)(x, y), 0.85f));
        // The lean-to roof reaches past its wall on the left and 2 units over the shed on the
        // right, covering the seam; it shares the main roof's rust paint.
        c.Polygon([new(12, 84), new(60, 104), new(60, 112), new(10, 92)], rust);
        c.Box(26, 30, 52, 74, Hex(0x1C1712));
        c.Box(30, 30, 48, 40, Hex(0x3A3027)); // a crate in the dark
        // The door hangs askew.
        c.Quad(new(88, 30), new(136, 32), new(134, 100), new(86, 96), Boards(Hex(0x6E655A), 9f, seed + 5));
        c.Line(new(88, 62), new(134, 66), 3f, Hex(0x4A4036));
        c.Box(72, 84, 80, 92, Hex(0x1C1712)); // a missing board
        Window(c, 196, 84, 14, 14, Hex(0x5A5046));
    }

    static void BrickBarn(PictureCanvas c, int seed)
    {
        var stoneTrim = Hex(0xD9CDB6);
        Gabled(c, 48, 176, 30, 138, 196, 46, 22, WallPaint(Stuff.Brick, 1f, seed), WallPaint(Stuff.Brick, 1f, seed + 1),
            Tiles(Hex(0x4A5058), 10f, 6f, seed), Hex(0x2F343A));
        // An arched cart door.
        c.Ellipse(112, 92, 34, 30, stoneTrim);
        c.Box(78, 30, 146, 92, stoneTrim);
        // The arch is an ellipse centred on the top edge of a box, y 92. Both halves must have the
        // same board width and seed, or the planks would jump at that height. The trim beneath is
        // 4 units larger all round.
        c.Ellipse(112, 92, 30, 26, Boards(Hex(0x5B3B28), 9f, seed + 2));
        c.Box(82, 30, 142, 92, Boards(Hex(0x5B3B28), 9f, seed + 2));
        c.Line(new(112, 30), new(112, 118), 2.5f, Hex(0x3A281C));
        c.Disc(112, 160, 13, stoneTrim);
        c.Disc(112, 160, 10, Hex(0x2B3440)); // the owl hole
        for (int i = 0; i < 2; i++) Window(c, 198 + i * 8, 70 + i * 30, 12, 16, stoneTrim);
    }

    static void StoneGarage(PictureCanvas c, int seed)
    {
        Gabled(c, 44, 180, 30, 124, 182, 42, 22, WallPaint(Stuff.Stone, 1f, seed), WallPaint(Stuff.Stone, 1f, seed + 1),
            Tiles(Hex(0xB5533C), 9f, 6f, seed), Hex(0x6E3024));
        // Drawn after the roof so that its foot overlaps it: the roof's far edge passes x 203 at
        // about y 162, and the chimney starts at 160.
        c.Box(196, 160, 210, 196, Bricks(Hex(0x8C4636), Hex(0xB8AA94), 6f, 4f, seed)); // chimney
        c.Box(193, 194, 213, 199, Hex(0x5A3A2A));
        var green = Hex(0x3F6B4A);
        Door(c, 70, 30, 154, 102, Boards(green, 10f, seed + 2, 0.1f), Hex(0xD8CFBE), cross: false);
        c.Box(70, 102, 154, 110, Hex(0x8A8070)); // the lintel
        Window(c, 112, 146, 22, 20, Hex(0xD8CFBE));
        Window(c, 202, 84, 14, 18, Hex(0xD8CFBE));
    }

    static void RoundShed(PictureCanvas c, int seed)
    {
        // The curved shell runs back to the upper right; the flat end wall faces the viewer.
        var shell = Corrugated(Hex(0x8E979F), 7f, seed, 0.4f);
        float ox = 46f, oy = 24f;
        // The first function colours a point and the second gives its distance from the outline,
        // negative inside. The four bounds must hold the whole shell: the back arch is centred at
        // (164, 54) and reaches x 242 and y 182, inside 246 and 196.
        c.Shape(40, 30, 200 + ox, 172 + oy, (x, y) =>
        {
            // Ribs run along the shell, so shade by the angle around the arc.
            float a = MathF.Atan2(y - 30, x - 118);
            return Shade(shell(a * 60f, y), 0.62f + 0.25f * MathF.Sin(a));
        }, (x, y) =>
        {
            // The union of the half-ellipses between the front and the back end.
            float best = float.MaxValue;
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f, cx = 118 + ox * t, cy = 30 + oy * t;
                // Cuts each ellipse to its upper half. The base rises with t, so towards the right
                // the lower edge of the shell climbs as the ground line recedes.
                if (y < cy) continue;
                float nx = (x - cx) / 78f, ny = (y - cy) / 128f;
                // The smallest distance wins, which joins the nine arches into one body.
                // Multiplying by 78, the half width, turns the ratio into roughly pixels: 0 at
                // (196, 30), on the front arch's outline.
                best = Math.Min(best, (MathF.Sqrt(nx * nx + ny * ny) - 1f) * 78f);
            }
            return best;
        });
        var end = Corrugated(Hex(0xB4BCC3), 4f, seed + 3, 0.3f);
        // The end wall uses half axes of 72 and 120 against the shell's 78 and 128, leaving a rim
        // of shell 6 units wide at the sides and 8 at the top. Below y 30 a positive distance
        // closes it with a flat base.
        c.Shape(38, 30, 198, 160, end, (x, y) =>
        {
            float nx = (x - 118) / 72f, ny = (y - 30) / 120f;
            return y < 30 ? 1f : (MathF.Sqrt(nx * nx + ny * ny) - 1f) * 72f;
        });
        c.Box(82, 30, 154, 106, Hex(0x3A3F46));
        c.Box(86, 30, 150, 102, Corrugated(Hex(0x6A737B), 4f, seed + 4, 0.8f));
        c.Line(new(78, 108), new(166, 108), 4f, Hex(0x2E3236)); // the door rail
        c.Line(new(118, 30), new(118, 102), 2f, Hex(0x3A3F46));
        Window(c, 118, 130, 22, 14, Hex(0x5A6066));
    }

    static void Hangar(PictureCanvas c, int seed)
    {
        var blue = WallPaint(Stuff.BlueMetal, 1f, seed);
        Gabled(c, 30, 178, 30, 128, 160, 50, 24, blue, WallPaint(Stuff.BlueMetal, 1f, seed + 1),
            RoofStripes(Hex(0x9AA4AE), 8f, false, seed), Hex(0x46505A));
        // A roller door with its ribs, half up.
        c.Box(56, 30, 152, 112, Hex(0x2E3236));
        c.Box(60, 30, 148, 108, Hex(0x141618));
        // The slats cover only y 62 and up, so the dark opening beneath shows from 30 to 62. Each
        // slat is 6 units high, and even and odd ones differ in shade.
        c.Box(60, 62, 148, 108, (x, y) => Shade(Hex(0xB8BEC4), ((int)(y / 6) % 2 == 0) ? 0.95f : 0.78f));
        c.Box(56, 112, 152, 120, Hex(0x3A3F46));
        c.Box(164, 30, 176, 76, Hex(0x2E3236)); // a side door
        c.Box(14, 30, 30, 54, Hex(0x7A3A20)); // an oil drum by the corner
        c.Ellipse(22, 54, 8, 3, Hex(0x5A2A18));
        for (int i = 0; i < 3; i++) Window(c, 70 + i * 34, 140, 20, 8, Hex(0x3A3F46));
    }

    static void Farmhouse(PictureCanvas c, int seed)
    {
        var plaster = WallPaint(Stuff.Plaster, 1f, seed);
        var roof = Tiles(Hex(0xA8452F), 9f, 6f, seed);
        // The garage lean-to on the right goes behind the house.
        c.Quad(new(150, 30), new(222, 30), new(222, 96), new(150, 112), Boards(Hex(0x7A5236), 10f, seed + 3));
        c.Quad(new(146, 108), new(230, 92), new(230, 100), new(146, 118), roof);
        c.Box(166, 30, 210, 86, Hex(0x1E1914)); // open doors, dark inside
        c.Box(170, 30, 206, 40, Hex(0x3A3229));
        Gabled(c, 34, 154, 30, 156, 214, 30, 16, plaster, plaster, roof, Hex(0x6E2C1E));
        var beam = Hex(0x4A3424);
        c.Line(new(34, 94), new(154, 94), 4f, beam);
        c.Line(new(34, 154), new(154, 154), 4f, beam);
        var shutter = Hex(0x3F6B4A);
        // The positions are window centres, each with a shutter on either side. Only the one at y
        // 62 is below 100 and so lit.
        foreach (var (x, y) in new (float, float)[] { (64, 124), (124, 124), (124, 62), (94, 184) })
        {
            c.Box(x - 19, y - 14, x - 12, y + 14, shutter);
            c.Box(x + 12, y - 14, x + 19, y + 14, shutter);
            Window(c, x, y, 20, 24, Hex(0xEDE6D8), lit: y < 100);
        }
        c.Box(52, 30, 76, 76, Boards(Hex(0x6B4A30), 6f, seed + 4)); // the front door
        c.Box(44, 76, 84, 82, beam);
        c.Box(120, 188, 132, 222, Bricks(Hex(0x8C4636), Hex(0xB8AA94), 6f, 4f, seed));
    }

    static void Stable(PictureCanvas c, int seed)
    {
        var infill = Plaster(Hex(0xC9A66B), seed);
        var timber = Hex(0x4A3220);
        // The cast gives the lambda a type, which var needs. Moss starts where the noise passes
        // 0.55: at 0.65 it blends 0.3, and it stops at 0.7 so the straw still shows.
        var thatch = (Paint)((x, y) =>
        {
            float n = Noise(x * 0.6f, y * 0.08f, seed + 6);
            var t = Color.Lerp(Hex(0x8C7A4A), Hex(0xB59C5E), n);
            return Color.Lerp(t, Hex(0x5E6B34), Math.Clamp((Fbm(x * 0.05f, y * 0.05f, seed) - 0.55f) * 3f, 0f, 0.7f)); // moss
        });
        Gabled(c, 36, 168, 30, 110, 204, 52, 24, infill, infill, thatch, Hex(0x6E5A30), knee: 30f, kneeRise: 58f);
        // The frame: posts, a rail and braces.
        foreach (float x in new[] { 38f, 80f, 124f, 166f }) c.Line(new(x, 30), new(x, 110), 6f, timber);
        c.Line(new(36, 72), new(168, 72), 5f, timber);
        c.Line(new(36, 110), new(168, 110), 6f, timber);
        c.Line(new(38, 72), new(80, 110), 4f, timber);
        c.Line(new(166, 72), new(124, 110), 4f, timber);
        // Split stable doors, the upper half open.
        c.Box(86, 30, 118, 100, timber);
        c.Box(89, 30, 115, 64, Boards(Hex(0x7A5236), 7f, seed + 2));
        c.Box(89, 68, 115, 97, Hex(0x1E1914));
        c.Box(92, 136, 112, 156, timber);
        c.Box(95, 139, 109, 153, Hex(0xC8B070)); // hay in the loft
        for (int i = 0; i < 4; i++) c.Box(176 + i * 10, 34, 184 + i * 10, 44 + (i % 2) * 6, Hex(0xC8B070, 0.9f));
    }

    static void SpecialGarage(PictureCanvas c, int seed)
    {
        var teal = Hex(0x2EC4B6);
        var white = WallPaint(Stuff.Clean, 1f, seed);
        Gabled(c, 40, 180, 30, 128, 178, 40, 20, white, white, RoofStripes(teal, 10f, true, seed), Shade(teal, 0.6f));
        c.Box(40, 112, 180, 124, teal);
        // A glass front lit from inside, a car waiting under a sheet.
        c.Box(64, 30, 156, 104, Hex(0x3A3F46), 3f);
        c.Box(68, 30, 152, 100, (x, y) => Color.Lerp(Hex(0xF2D38A), Hex(0xF7E7BE), (y - 30) / 70f));
        c.Ellipse(110, 48, 34, 14, Hex(0x8C96A0));
        c.Ellipse(104, 58, 18, 10, Hex(0x9AA4AE));
        c.Line(new(110, 30), new(110, 100), 2.5f, Hex(0x3A3F46));
        // The gold star of a car found for the player.
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 20f : 8.5f, a = MathF.PI / 2 + i * MathF.PI / 5;
            star[i] = new Vector2(110 + r * MathF.Cos(a), 152 + r * MathF.Sin(a));
        }
        // The glow must come before the star, or it would wash over it.
        c.Glow(110, 152, 40, 40, Hex(0xF2A33A, 0.6f));
        c.Polygon(star, Hex(0xF2A33A));
        c.Disc(110, 152, 4, Hex(0xFFE2A8));
        c.Glow(60, 118, 20, 20, Hex(0xFFFFFF, 0.5f));
        c.Glow(160, 118, 20, 20, Hex(0xFFFFFF, 0.5f));
    }

    // ------------------------------------------------------------------ the inside

    // One-point perspective: the back wall's rectangle, the floor, the side walls and the ceiling meet it.
    const float BackX0 = 330, BackX1 = 950, BackY0 = 270, BackY1 = 560;

    static void DrawInterior(PictureCanvas c, int number)
    {
        // Set before the first shape, because everything below is in stage units. The scale is
        // 1340 / 1280, about 1.047, so the 540 units of picture height show some 516 units of the
        // stage, from y 90 to about 606; shapes beyond that are cut off.
        c.Scale = InteriorWidth / StageWidth;
        c.Origin = new Vector2(0, StageBottom);
        var stuff = StuffOf(number);
        int seed = 500 + number * 17;
        var wall = WallPaint(stuff, 2.4f, seed);
        bool metal = stuff is Stuff.Metal or Stuff.BlueMetal;
        bool clean = stuff == Stuff.Clean;

        // Side walls, the ceiling and the back wall, over a dark base so no seam between them lets the popup through.
        c.Fill(Hex(0x2A2018));
        // The left wall's depth is x / 330, from 0 at the picture's edge to 1 at the back wall,
        // and the shade rises with it from 0.55 to 0.70, towards the bright doors. The right wall
        // does the same measured from x 1280.
        c.Polygon([new(0, 0), new(BackX0, BackY0), new(BackX0, BackY1), new(0, 720)], (x, y) => Shade(SideWall(wall, x / BackX0, y), 0.55f + 0.15f * x / BackX0));
        c.Polygon([new(1280, 0), new(BackX1, BackY0), new(BackX1, BackY1), new(1280, 720)], (x, y) => Shade(SideWall(wall, (1280 - x) / (1280 - BackX1), y), 0.55f + 0.15f * (1280 - x) / (1280 - BackX1)));
        var ceiling = metal ? Corrugated(Shade(WallColor(stuff), 0.6f), 14f, seed + 1, 0.2f) : Boards(clean ? Hex(0xC9CED3) : Hex(0x4A3626), 40f, seed + 1, 0.1f);
        c.Polygon([new(0, 720), new(BackX0, BackY1), new(BackX1, BackY1), new(1280, 720)], (x, y) => Shade(ceiling(x, y), 0.45f));
        c.Box(BackX0, BackY0, BackX1, BackY1, (x, y) => Shade(wall(x, y), 0.78f));

        // The big doors at the back stand open on a bright day: light pours in.
        float dx0 = 520, dx1 = 760, dy1 = 470;
        c.Box(dx0, BackY0, dx1, dy1, (x, y) =>
        {
            // Runs from 0 at the sill to 1 at the top of the opening, 200 units up. The horizon is
            // at 0.3, so at y 330; both gradients are rescaled to cover their own part from 0 to
            // 1.
            float t = (y - BackY0) / (dy1 - BackY0);
            if (t < 0.3f) return Color.Lerp(Hex(0x8FA65A), Hex(0xB7C77E), t / 0.3f); // the field outside
            return Color.Lerp(Hex(0xF7F1DC), Hex(0xCFE3EE), (t - 0.3f) / 0.7f);
        });
        c.Box(dx0 - 10, BackY0, dx0, dy1 + 10, Hex(0x2A2018));
        c.Box(dx1, BackY0, dx1 + 10, dy1 + 10, Hex(0x2A2018));
        c.Box(dx0 - 10, dy1, dx1 + 10, dy1 + 10, Hex(0x2A2018));
        var leaf = metal ? Corrugated(Shade(WallColor(stuff), 0.8f), 8f, seed + 2) : Boards(Shade(WallColor(stuff), 0.8f), 26f, seed + 2);
        // The outer edge of the leaf drops 34 units lower and rises 20 higher than its hinge edge,
        // so it seems to swing towards the viewer. The right leaf mirrors it, slightly darker.
        c.Quad(new(dx0 - 10, BackY0 - 6), new(dx0 - 120, BackY0 - 40), new(dx0 - 120, dy1 + 30), new(dx0 - 10, dy1 + 10), (x, y) => Shade(leaf(x, y), 0.7f));
        c.Quad(new(dx1 + 10, BackY0 - 6), new(dx1 + 120, BackY0 - 40), new(dx1 + 120, dy1 + 30), new(dx1 + 10, dy1 + 10), (x, y) => Shade(leaf(x, y), 0.6f));

        // The floor: packed earth and straw, or concrete in a metal shed or the clean garage.
        Paint floor = metal || clean
            ? (x, y) => Shade(Color.Lerp(Hex(0x6E6A62), Hex(0x8A857A), Fbm(x * 0.01f, y * 0.03f, seed + 3)), 0.9f)
            : (x, y) =>
            {
                float n = Fbm(x * 0.012f, y * 0.04f, seed + 3);
                var earth = Color.Lerp(Hex(0x5A4430), Hex(0x7E6446), n);
                // Noise stretched along x gives lying stalks. Only values above 0.78 show, blended
                // by three times the excess: 0.9 gives 0.36, so stalks fade in instead of starting
                // with a hard edge.
                float straw = Noise(x * 0.08f, y * 0.5f, seed + 4);
                return straw > 0.78f ? Color.Lerp(earth, Hex(0xC8B070), (straw - 0.78f) * 3f) : earth;
            };
        // The floor darkens from 0.95 at y 0 to 0.70 where it meets the back wall.
        c.Polygon([new(0, 0), new(1280, 0), new(BackX1, BackY0), new(BackX0, BackY0)], (x, y) => Shade(floor(x, y), 0.7f + 0.25f * (1 - y / BackY0)));
        // Oil stains where the car stands.
        for (int i = 0; i < (clean ? 1 : 4); i++)
            c.Ellipse(560 + 160 * Hash(i, 1, seed), 60 + 120 * Hash(i, 2, seed), 30 + 40 * Hash(i, 3, seed), 10 + 12 * Hash(i, 4, seed), new Color(0.08f, 0.07f, 0.06f, 0.35f));

        // Beams across the ceiling, converging on the back.
        var beam = clean ? Hex(0x8A939C) : metal ? Hex(0x3A3F46) : Hex(0x3A281C);
        for (int i = 0; i < 4; i++)
        {
            // Takes 0, 0.25, 0.5 and 0.75, never 1, so no beam falls on the back wall's edge. At
            // 0.5 the beam is at y 640, from x 165 to 1115, and 21 thick: ends and thickness
            // shrink together with the distance.
            float t = i / 4f;
            float y = 720 - (720 - BackY1) * t, x0 = BackX0 * t, x1 = 1280 - (1280 - BackX1) * t;
            c.Line(new(x0, y - 6), new(x1, y - 6), 26f * (1 - t) + 8f, beam);
        }
        c.Line(new(0, 720), new(BackX0, BackY1), 18f, beam);
        c.Line(new(1280, 720), new(BackX1, BackY1), 18f, beam);
        foreach (float x in new[] { 420f, 860f })
            c.Line(new(x, BackY0), new(x, BackY1), 14f, Shade(beam, 0.9f));

        // A lamp over the middle, or the spotlights of the clean garage.
        if (clean)
        {
            foreach (float x in new[] { 460f, 640f, 820f })
            {
                c.Box(x - 40, 584, x + 40, 592, Hex(0xF7F7F2));
                c.Glow(x, 584, 120, 50, Hex(0xFFFFFF, 0.35f));
            }
            // The teal band runs round the walls, not across the open doors.
            c.Line(new(BackX0, BackY0 + 120), new(dx0 - 12, BackY0 + 120), 10f, Hex(0x2EC4B6));
            c.Line(new(dx1 + 12, BackY0 + 120), new(BackX1, BackY0 + 120), 10f, Hex(0x2EC4B6));
        }
        else
        {
            c.Line(new(640, 720), new(640, 578), 3f, Hex(0x1E1914));
            c.Ellipse(640, 574, 34, 12, Hex(0x3F4A3A));
            c.Glow(640, 564, 70, 34, Hex(0xFFD88A, 0.7f));
        }

        // Props come after the room but before the shaft, dust and vignette, which are translucent
        // and have to tint them as well.
        Props(c, stuff, seed);

        // The shaft of daylight from the doors onto the floor, with dust hanging in it.
        c.Polygon([new(dx0, BackY0), new(dx1, BackY0), new(1000, 0), new(280, 0)], (x, y) => new Color(1f, 0.95f, 0.8f, 0.10f + 0.08f * Noise(x * 0.01f, y * 0.01f, seed)));
        c.Polygon([new(dx0, dy1), new(dx1, dy1), new(dx1, BackY0), new(dx0, BackY0)], new Color(1f, 0.97f, 0.88f, 0.12f));
        c.Glow(640, 110, 420, 110, new Color(1f, 0.9f, 0.7f, 0.25f));
        for (int i = 0; i < 140; i++)
        {
            float y = 20 + 560 * Hash(i, 7, seed), t = y / BackY0;
            // Keeps the dust inside the daylight shaft: the half width falls from 360 at the
            // floor's front to 120 at y 270, the same as the shaft polygon, and stays 120 above.
            // At y 135 it is 240, so x lies between 400 and 880.
            float half = 360 - 240 * Math.Min(t, 1f);
            float x = 640 + (Hash(i, 8, seed) * 2 - 1) * half;
            c.Disc(x, y, 1.2f + 1.8f * Hash(i, 9, seed), new Color(1f, 0.96f, 0.85f, 0.25f + 0.4f * Hash(i, 10, seed)));
        }

        // Haze and a vignette: the corners sink into the dark.
        c.Fill((x, y) =>
        {
            float nx = (x - 640) / 640f, ny = (y - 330) / 420f;
            // The middle stays clear until the squared distance passes 0.35. At the picture's
            // lower left corner, stage point (0, 90), it is 1.33, which gives v 0.98 and an alpha
            // of about 0.73.
            float v = Math.Clamp(nx * nx + ny * ny - 0.35f, 0f, 1f);
            return new Color(0.05f, 0.04f, 0.03f, v * 0.75f);
        });
    }

    /// <summary>
    /// A side wall's point in the wall's own units: <paramref name="depth"/> runs 0 at the picture's edge to 1 at the
    /// back wall, and courses of bricks or boards shrink towards the back as the wall recedes.
    /// </summary>
    static Color SideWall(Paint wall, float depth, float y)
    {
        float bottom = BackY0 * depth, top = 720 - (720 - BackY1) * depth;
        // The wall's visible height shrinks from 720 at depth 0 to 290 at depth 1, yet v always
        // spans 0 to 1, so the level courses converge towards the back. For depth between 0 and 1
        // the divisor is at least 290; the lower limit of 1 matters only beyond that.
        float v = (y - bottom) / Math.Max(1f, top - bottom);
        float along = 900f * depth / (1f + 1.6f * depth); // nearer is wider: a cheap perspective
        // The shift of 2000 reads a part of the pattern the back wall, at x 330 to 950, does not
        // use. Both side walls pass the same paint and the same depths, so they mirror each other.
        return wall(along + 2000f, v * (BackY1 - BackY0) * 2.2f);
    }

    static void Props(PictureCanvas c, Stuff stuff, int seed)
    {
        // All materials except the two metals and the clean garage count as a farm; those three
        // get barrels and a shelf instead of hay and a ladder.
        bool farm = stuff is Stuff.RedBoards or Stuff.GreyBoards or Stuff.Timber or Stuff.Stone or Stuff.Plaster or Stuff.Brick;
        if (farm)
        {
            HayBale(c, 60, 30, 210, 120, seed);
            HayBale(c, 100, 150, 230, 230, seed + 1);
            HayBale(c, 1030, 40, 1230, 130, seed + 2);
            c.Line(new(1150, 140), new(1190, 420), 8f, Hex(0x6B4A30)); // a ladder to the loft
            c.Line(new(1200, 140), new(1240, 420), 8f, Hex(0x6B4A30));
            // The rungs must follow the leaning rails, which move 40 units sideways over 280 of
            // height: 38 up is about 5.4 across, hence the step of 5.5.
            for (int i = 0; i < 7; i++) c.Line(new(1155 + i * 5.5f, 170 + i * 38), new(1205 + i * 5.5f, 170 + i * 38), 5f, Hex(0x6B4A30));
        }
        else
        {
            Barrel(c, 80, 30, Hex(0x2F5E8C), seed);
            Barrel(c, 190, 40, Hex(0x8A3A20), seed + 1);
            Shelf(c, 1010, 150, seed);
        }
        // Tyres stacked by the wall, a workbench on the other side.
        for (int i = 0; i < 4; i++) Tyre(c, 300 - i * 2, 60 + i * 26);
        Tyre(c, 980, 44);
        c.Box(830, 200, 960, 212, Hex(0x5A4030));
        c.Box(838, 150, 846, 200, Hex(0x3A281C));
        c.Box(944, 150, 952, 200, Hex(0x3A281C));
        c.Box(860, 212, 880, 230, Hex(0x9A3A2A)); // a toolbox
        c.Box(900, 212, 910, 236, Hex(0x8C96A0)); // a can
        // A dust sheet thrown over something in the corner.
        c.Polygon([new(370, 270), new(460, 330), new(520, 300), new(560, 270)], Hex(0x9A9484));
        c.Polyline([new(380, 272), new(460, 326), new(515, 298)], 3f, Hex(0x7E786A));
    }

    static void HayBale(PictureCanvas c, float x0, float y0, float x1, float y1, int seed)
    {
        c.Box(x0, y0, x1, y1, (x, y) =>
        {
            float n = Noise(x * 0.5f, y * 0.05f, seed);
            return Color.Lerp(Hex(0xA8904E), Hex(0xD6BE78), n);
        }, 10f);
        // A lighter band over the top 14 units stands for the bale's upper face. The strings come
        // afterwards so that they cross it, at 30% and 70% of the width whatever the bale's size.
        c.Box(x0, y1 - 14, x1, y1, (x, y) => Color.Lerp(Hex(0xC8B070), Hex(0xE2CC8A), Noise(x * 0.3f, y * 0.3f, seed + 1)), 8f);
        c.Line(new(x0 + (x1 - x0) * 0.3f, y0), new(x0 + (x1 - x0) * 0.3f, y1), 3f, Hex(0x6E5A30));
        c.Line(new(x0 + (x1 - x0) * 0.7f, y0), new(x0 + (x1 - x0) * 0.7f, y1), 3f, Hex(0x6E5A30));
    }

    /// <summary>
    /// Here cx is the middle but y is the base, with the tread centred 14 units above it. The
    /// lighter side and the dark hole share a centre 6 units higher, so the tyre looks seen from
    /// slightly above.
    /// </summary>
    static void Tyre(PictureCanvas c, float cx, float y)
    {
        c.Ellipse(cx, y + 14, 64, 22, Hex(0x1E1F21));
        c.Ellipse(cx, y + 20, 62, 18, Hex(0x2E3033));
        c.Ellipse(cx, y + 20, 30, 8, Hex(0x141517));
    }

    static void Barrel(PictureCanvas c, float x, float y, Color color, int seed)
    {
        var paint = Corrugated(color, 9f, seed, 0.5f);
        // For a barrel x is the left edge and y the bottom, of a body 90 by 140; the lid is
        // centred on the upper edge and so hides it.
        c.Box(x, y, x + 90, y + 140, paint, 8f);
        c.Ellipse(x + 45, y + 140, 45, 12, Shade(color, 0.7f));
        c.Line(new(x, y + 46), new(x + 90, y + 46), 4f, Shade(color, 0.6f));
        c.Line(new(x, y + 96), new(x + 90, y + 96), 4f, Shade(color, 0.6f));
    }

    static void Shelf(PictureCanvas c, float x, float y, int seed)
    {
        var steel = Hex(0x5A6066);
        c.Box(x, y - 120, x + 8, y + 200, steel);
        c.Box(x + 200, y - 120, x + 208, y + 200, steel);
        for (int i = 0; i < 4; i++)
        {
            // Boards lie at -110, -10, 90 and 190 relative to y, with 92 free units between them,
            // more than the tallest item of 70 for a hash from 0 to 1.
            float sy = y - 110 + i * 100;
            c.Box(x, sy, x + 208, sy + 8, steel);
            for (int k = 0; k < 5; k++)
            {
                float h = 30 + 40 * Hash(k, i, seed), w = 24 + 14 * Hash(i, k, seed);
                // Items start every 38 units and are 24 to 38 wide, so neighbours can touch but
                // not overlap.
                float cx = x + 18 + k * 38;
                var col = Hex(k % 3 == 0 ? 0x9A3A2Au : k % 3 == 1 ? 0x3F6C9Eu : 0x8C96A0u);
                // Leaves out anything that would rise above the posts. On the top board even a 30
                // unit item would reach y + 228, past y + 200, so that board stays empty.
                if (sy + 8 + h < y + 200) c.Box(cx, sy + 8, cx + w, sy + 8 + h, Shade(col, 0.8f + 0.3f * Hash(k, i + 9, seed)), 3f);
            }
        }
    }
}
