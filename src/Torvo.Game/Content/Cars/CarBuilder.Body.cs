using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// The fixed shell (sills, rear quarters, nose, tail, floor, interior) and the removable panels on it.
public sealed partial class CarBuilder
{
    /// <summary>
    /// How far a side panel reaches inward. The hood, the trunk lid and the arch liners subtract it
    /// to stay clear of the side panels, so a change here moves them too.
    /// </summary>
    const float PanelDepth = 0.04f;
    const float Gap = 0.006f;

    float HalfW => s.Width / 2;

    /// <summary>Top edge of the fenders and the hood: from the belt at the windscreen down to the nose.</summary>
    float HoodLine(float x)
    {
        // The clamp holds the end heights outside the span and keeps a negative base out of Pow,
        // which would give NaN. The power 1.6 keeps the drop small near the windscreen: with a
        // belt of 0.9 and a nose of 0.7, t is 0.5 halfway along, Pow gives about 0.33 and the
        // height is 0.834.
        float x1 = s.FrontX - 0.1f;
        float t = Math.Clamp((x - s.CowlX) / (x1 - s.CowlX), 0f, 1f);
        return s.BeltHeight + (s.NoseHeight - s.BeltHeight) * MathF.Pow(t, 1.6f);
    }

    /// <summary>Lower edge of a side panel: the baseline, cut by the wheel arch around <paramref name="axleX"/>.</summary>
    float ArchCut(float x, float axleX, float baseline)
    {
        // The arch is a circle around the wheel centre, which lies at height WheelRadius. With a
        // wheel radius of 0.33 and an arch radius of 0.38, the edge is at 0.71 over the axle and
        // about 0.563 at 0.3 to either side. The early return also keeps the square root's
        // argument positive.
        float dx = x - axleX;
        float r = s.ArchRadius;
        if (MathF.Abs(dx) >= r) return baseline;
        return MathF.Max(baseline, s.WheelRadius + MathF.Sqrt(r * r - dx * dx));
    }

    /// <summary>Top edge of the rear quarters: the belt, falling or rising to the deck on cars with a trunk.</summary>
    float QuarterTop(float x)
    {
        // A van's load space is closed: its sides run up to the roof.
        if (s.Style == BodyStyle.Van) return s.RoofHeight - 0.05f;
        if (!s.HasTrunk) return s.BeltHeight;
        float x0 = s.DoorRearX, x1 = s.RearX + 0.1f;
        float t = Math.Clamp((x0 - x) / (x0 - x1), 0f, 1f);
        return s.BeltHeight + (s.DeckHeight - s.BeltHeight) * t;
    }

    float LowerEdge => s.RideHeight + 0.05f;

    /// <summary>Lower edge of a door: the sill's top, cut by either wheel arch the door reaches over.</summary>
    float DoorBottom(float x) => MathF.Max(ArchCut(x, s.FrontAxleX, s.SillTop), ArchCut(x, s.RearAxleX, s.SillTop));

    /// <summary>Where a line from (x0, y0) to (x1, y1) is at height y.</summary>
    static float XAt(float x0, float y0, float x1, float y1, float y) => x0 + (x1 - x0) * ((y - y0) / (y1 - y0));

    void BuildShell()
    {
        var paint = new MeshBuilder { Wear = BodyWear };
        var trim = new MeshBuilder();
        var glassB = new MeshBuilder();
        var under = new MeshBuilder();

        // Sills between the arches.
        foreach (var side in new[] { 1f, -1f })
        {
            float x0 = s.RearAxleX + s.ArchRadius + 0.01f, x1 = s.FrontAxleX - s.ArchRadius - 0.01f;
            paint.LoftedSide(x0, x1, _ => s.RideHeight, _ => s.SillTop - 0.004f, (x, y) => Skin(x, y) - 0.008f, side, 0.06f, 0f, 6, 3);
        }

        // Rear quarters (a pickup has a short cab quarter and the bed side).
        foreach (var side in new[] { 1f, -1f })
        {
            float rearArch(float x) => ArchCut(x, s.RearAxleX, LowerEdge);
            if (s.Style == BodyStyle.Pickup)
            {
                float bedFront = s.CabRearX - 0.05f;
                paint.LoftedSide(bedFront + Gap, s.DoorRearX - Gap, rearArch, _ => s.BeltHeight, Skin, side, PanelDepth, DoorRoll, 4, 6);
                // The bed's sides end in a flat rail on top.
                paint.LoftedSide(s.RearX + 0.1f, bedFront - Gap, rearArch, _ => s.DeckHeight, Skin, side, PanelDepth, 0.02f, 40, 6);
            }
            else
            {
                paint.LoftedSide(s.RearX + 0.1f, s.DoorRearX - Gap, rearArch, QuarterTop, Skin, side, PanelDepth, QuarterRoll, 40, 6);
            }
            ArchLip(paint, s.RearAxleX, side, s.RearX + 0.1f, s.DoorRearX - Gap, LowerEdge);
            if (s.FourDoorLook) RearDoorSeam(trim, side);
            PanelGaps(trim, side);
        }

        // Nose: the apron behind the grille and bumper; the firewall and cowl at the windscreen's foot.
        float apronX = s.FrontX - 0.155f;
        trim.Box(new Vector3(apronX, (s.BumperBottom + s.NoseHeight - 0.02f) / 2, 0), new Vector3(0.016f, s.NoseHeight - 0.02f - s.BumperBottom, s.Width - 0.1f));
        trim.Box(new Vector3(s.CowlX - 0.07f, (s.RideHeight + s.BeltHeight - 0.03f) / 2, 0), new Vector3(0.02f, s.BeltHeight - 0.03f - s.RideHeight, s.Width - 0.1f));
        paint.RoundedBox(new Vector3(s.CowlX - 0.035f, s.BeltHeight - 0.015f, 0), new Vector3(0.09f, 0.03f, s.Width - 0.09f), 0.01f, 1);

        BuildNosePanel(paint);
        BuildGreenhouse(paint, trim, glassB);
        BuildTail(paint, trim);
        BuildFloor(under, trim);
        BuildArchLiners(trim);
        BuildInterior();
        BuildBayDummy();

        Shell("ShellPaint", paint.ToMesh("shell-paint"), p.paint);
        Shell("ShellTrim", trim.ToMesh("shell-trim"), p.trim);
        Shell("Underbody", under.ToMesh("underbody"), p.underbody);
        if (glassB.VertexCount > 0)
            shellGlass = Shell("ShellGlass", glassB.ToMesh("shell-glass"), p.glass).GetComponent<MeshRenderer>();
    }

    void RearDoorSeam(MeshBuilder trim, float side)
    {
        float rearEdge = MathF.Max(s.DoorRearX - 0.9f, s.RearAxleX + s.ArchRadius + 0.02f);
        // The seam is a dark line laid on the skin, following its curve.
        trim.LoftedSide(rearEdge - 0.003f, rearEdge + 0.003f, x => DoorBottom(x), _ => s.BeltHeight - DoorRoll, (x, y) => Skin(x, y) + 0.0015f, side, 0.003f, 0f, 1, 6);
        trim.LoftedSide(rearEdge, s.DoorRearX, _ => s.SillTop + 0.001f, _ => s.SillTop + 0.007f, (x, y) => Skin(x, y) + 0.0015f, side, 0.003f, 0f, 4, 1);
        float hy = s.BeltHeight - 0.09f;
        DoorHandle(trim, rearEdge + 0.16f, hy, side);
    }

    /// <summary>
    /// Dark seals down in the gaps round the removable panels, so each reads as a shut line where the unit comes off:
    /// round the door, and along the hood's and the trunk lid's edges where they meet the shoulders.
    /// </summary>
    void PanelGaps(MeshBuilder trim, float side)
    {
        float Sunk(float x, float y) => Skin(x, y) - 0.003f;
        foreach (var x in new[] { s.DoorFrontX, s.DoorRearX })
            trim.LoftedSide(x - Gap * 0.9f, x + Gap * 0.9f, DoorBottom, _ => s.BeltHeight - DoorRoll, Sunk, side, 0.01f, 0f, 1, 6);
        trim.LoftedSide(s.DoorRearX + Gap, s.DoorFrontX - Gap, _ => s.SillTop - 0.007f, _ => s.SillTop + 0.001f, Sunk, side, 0.01f, 0f, 8, 1);
        trim.Sweep(EdgeSeam(s.CowlX + 0.015f, s.FrontX - 0.12f, HoodLine, s.Shoulder, side), 0.002f, 1, caps: false);
        if (s.HasTrunk)
            trim.Sweep(EdgeSeam(s.RearX + 0.13f, s.DeckFrontX - 0.015f, x => s.DeckHeight - 0.025f * (s.DeckFrontX - x) / (s.DeckFrontX - s.RearX), QuarterRoll, side), 0.002f, 1, caps: false);
    }

    /// <summary>A thin seal along a top panel's edge, in the gap between it and the side's shoulder.</summary>
    MeshBuilder.Section[] EdgeSeam(float x0, float x1, Func<float, float> height, float roll, float side)
    {
        const int n = 12;
        var list = new MeshBuilder.Section[n];
        for (int i = 0; i < n; i++)
        {
            float x = x0 + (x1 - x0) * i / (n - 1), y = height(x);
            float z = TopHalf(x, y, roll) + Gap / 2;
            list[i] = new MeshBuilder.Section(new Vector3(x, y - 0.005f, side * z), Vector3.UnitZ, Vector3.UnitY, Gap * 0.6f, 0.004f);
        }
        return list;
    }

    /// <summary>A pull handle on the skin at (x, y): a flat plate, a bar bowed out from it, the lock at its front end.</summary>
    void DoorHandle(MeshBuilder b, float x, float y, float side)
    {
        float skin = Skin(x, y);
        b.RoundedBox(new Vector3(x, y, side * (skin + 0.002f)), new Vector3(0.14f, 0.04f, 0.006f), 0.0028f, 1);
        var bar = new MeshBuilder.Section[7];
        for (int i = 0; i < bar.Length; i++)
        {
            float t = (float)i / (bar.Length - 1), bx = x - 0.055f + 0.11f * t;
            float off = 0.004f + 0.012f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f)) * (t < 0.95f ? 1f : 0.6f);
            bar[i] = new MeshBuilder.Section(new Vector3(bx, y, side * (Skin(bx, y) + off)), Vector3.UnitY, new Vector3(0, 0, side), 0.008f, 0.005f);
        }
        b.Sweep(bar, 0.004f, 2);
        using (b.Frame(new Vector3(x + 0.06f, y, side * (skin + 0.004f)), Quat.AngleAxis(side > 0 ? 90 : -90, Vector3.UnitX)))
            b.Lathe([new(0, 0), new(0.009f, 0), new(0.009f, 0.006f), new(0.006f, 0.009f), new(0, 0.009f)], 12);
    }

    void BuildTail(MeshBuilder paint, MeshBuilder trim)
    {
        float x = s.RearX + 0.11f;
        if (s.HasTrunk)
        {
            // The tail panel under the lid, curved forward to the corners as the plan view is.
            float y0 = s.BumperTop - 0.03f, y1 = s.DeckHeight - 0.03f;
            const int nz = 16, ny = 5;
            var grid = new Vector3[nz + 1, ny + 1];
            for (int i = 0; i <= nz; i++)
                for (int j = 0; j <= ny; j++)
                {
                    float u = -1f + 2f * i / nz;
                    float y = y0 + (y1 + s.Crown * 0.8f * (1 - u * u) - y0) * j / ny;
                    grid[i, j] = new Vector3(s.RearX + 0.095f + s.TailRound * 0.25f * u * u, y, u * (Skin(s.RearX + 0.1f, y) - 0.006f));
                }
            paint.SurfaceGrid(grid, 0.03f, -Vector3.UnitX);
        }
        else if (s.Style == BodyStyle.Pickup)
        {
            // Bed floor and front wall.
            float bedFront = s.CabRearX - 0.05f;
            trim.Box(new Vector3((bedFront + x) / 2, s.SillTop + 0.01f, 0), new Vector3(bedFront - x, 0.02f, s.Width - 0.1f));
            paint.RoundedBox(new Vector3(bedFront - 0.02f, (s.SillTop + s.DeckHeight) / 2, 0), new Vector3(0.04f, s.DeckHeight - s.SillTop, s.Width - 0.08f), 0.01f, 1);
            // Wheel tubs inside the bed, tall enough to cover the shock towers.
            float tubTop = s.WheelRadius + s.ArchRadius + 0.05f;
            foreach (var side in new[] { 1f, -1f })
                trim.RoundedBox(new Vector3(s.RearAxleX, (s.SillTop + tubTop) / 2, side * (HalfW - 0.24f)),
                    new Vector3(s.ArchRadius * 2.1f, tubTop - s.SillTop, 0.4f), 0.05f, 2);
        }
        // A strip under a tailgate closes the gap above the bumper.
        if (s.HasTailgate)
            trim.Box(new Vector3(x + 0.01f, s.BumperTop - 0.01f, 0), new Vector3(0.03f, 0.05f, s.Width - 0.12f));
    }

    void BuildFloor(MeshBuilder under, MeshBuilder trim)
    {
        float w = s.Width - 0.12f;
        // The floor steps up ahead of the rear axle: flat at RideHeight back to kickFront, sloping
        // up to kickRear, then flat at rearFloorY above the axle. The slope starts 0.01 inside the
        // front plate to close the bend.
        float kickFront = s.RearAxleX + 0.45f, kickRear = s.RearAxleX + 0.28f;
        float rearFloorY = s.WheelRadius + 0.15f;
        // The floor ends behind the front wheels: the engine bay is open underneath.
        float frontEnd = s.FrontAxleX - s.ArchRadius;
        under.Box(new Vector3((kickFront + frontEnd) / 2, s.RideHeight, 0), new Vector3(frontEnd - kickFront, 0.02f, w));
        under.Beam(new Vector3(kickFront + 0.01f, s.RideHeight, 0), new Vector3(kickRear, rearFloorY, 0), w, 0.02f, Vector3.UnitY, 0f);
        float rearEnd = s.RearX + 0.14f;
        under.Box(new Vector3((kickRear + rearEnd) / 2, rearFloorY, 0), new Vector3(kickRear - rearEnd, 0.02f, w));
        // The transmission tunnel over the propeller shaft.
        trim.RoundedBox(new Vector3((kickFront + s.CowlX - 0.08f) / 2, s.RideHeight + 0.08f, 0), new Vector3(s.CowlX - 0.08f - kickFront, 0.16f, 0.24f), 0.04f, 2);
    }

    void BuildArchLiners(MeshBuilder trim)
    {
        foreach (var axle in new[] { s.FrontAxleX, s.RearAxleX })
            foreach (var side in new[] { 1f, -1f })
            {
                // The liner is the upper half of a cylinder, 0.004 smaller than the arch cut and
                // set 0.002 behind the panel, so the surfaces do not coincide. Its strips face the
                // axle, as it is seen from the wheel.
                float r = s.ArchRadius - 0.004f;
                float zOut = side * (HalfW - PanelDepth - 0.002f), zIn = side * (HalfW - 0.34f);
                const int n = 14;
                for (int i = 0; i < n; i++)
                {
                    float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
                    var c = new Vector3(axle, s.WheelRadius, 0);
                    Vector3 P(float a, float z) => c + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
                    var mid = (a0 + a1) / 2;
                    trim.QuadFacing(P(a0, zOut), P(a1, zOut), P(a1, zIn), P(a0, zIn), -new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0));
                }
            }
    }

    void BuildInterior()
    {
        var b = new MeshBuilder();
        var seats = new MeshBuilder();
        // Dashboard and a steering wheel on the left.
        b.RoundedBox(new Vector3(s.CowlX - 0.2f, s.BeltHeight - 0.07f, 0), new Vector3(0.32f, 0.18f, s.Width - 0.16f), 0.04f, 2);
        float wheelX = s.CowlX - 0.46f, wheelY = s.BeltHeight + 0.02f, wheelZ = 0.36f;
        // The wheel's axis points rearward and about 27 degrees up, and the frame turns local +Y
        // onto it. The frame ends with the using block, so the column below is given in the car's
        // own coordinates.
        var axis = Vector3.Normalize(new Vector3(-0.9f, 0.45f, 0));
        using (b.Frame(new Vector3(wheelX, wheelY, wheelZ), Quat.FromToRotation(Vector3.UnitY, axis)))
            b.Torus(0.16f, 0.016f, 20, 6);
        b.CylinderBetween(new Vector3(wheelX, wheelY, wheelZ), new Vector3(s.CowlX - 0.2f, s.BeltHeight - 0.1f, wheelZ), 0.02f, 8);

        float seatBase = s.SillTop + 0.12f;
        float frontSeatX = s.CowlX - 0.85f;
        foreach (var z in new[] { 0.36f, -0.36f })
            Seat(seats, frontSeatX, seatBase, z, 0.42f);
        // The bench goes 0.85 behind the front seats and is left out if that is too near the rear
        // axle. With CowlX 0.7 it lands at -1.0; RearAxleX -1.3 and ArchRadius 0.36 set the limit
        // at -1.228, so it is built.
        if (s.Seats > 2)
        {
            float rearX = frontSeatX - 0.85f;
            if (rearX > s.RearAxleX + s.ArchRadius * 0.2f) Seat(seats, rearX, seatBase, 0, s.Width - 0.3f);
        }
        Shell("Interior", b.ToMesh("interior"), p.interior);
        Shell("Seats", seats.ToMesh("seats"), p.seat);

        static void Seat(MeshBuilder m, float x, float y, float z, float width)
        {
            m.RoundedBox(new Vector3(x, y, z), new Vector3(0.46f, 0.12f, width), 0.04f, 2);
            using (m.Frame(new Vector3(x - 0.24f, y + 0.28f, z), Quat.Euler(0, 0, 12)))
                m.RoundedBox(Vector3.Zero, new Vector3(0.12f, 0.5f, width), 0.05f, 2);
        }
    }

    /// <summary>A plain engine shape in the bay: the real engine is a model of its own, seen in the engine view.</summary>
    void BuildBayDummy()
    {
        var block = new MeshBuilder();
        var cover = new MeshBuilder();
        // BayEngine repeats these formulas to tell the radiator hose where the engine is, so a
        // change here belongs there too. With FrontAxleX 1.3 and CowlX 0.7 the maximum is 1.0 and
        // x is 1.2.
        float x = (s.FrontAxleX + MathF.Max(s.CowlX, s.FrontAxleX - 0.3f)) / 2 + 0.05f;
        float baseY = s.RideHeight + 0.12f;
        float top = MathF.Min(s.NoseHeight, s.BeltHeight) - 0.1f;
        // What is left below the 0.06 cover, which then ends at top: a top of 0.6 and a baseY of
        // 0.3 give a block of 0.24. In a shallow bay the minimum of 0.2 wins and the cover rises
        // past top.
        float h = MathF.Max(0.2f, top - 0.06f - baseY);
        block.RoundedBox(new Vector3(x, baseY + h / 2, 0), new Vector3(0.5f, h, 0.42f), 0.04f, 2);
        cover.RoundedBox(new Vector3(x, baseY + h + 0.03f, 0), new Vector3(0.46f, 0.06f, 0.26f), 0.025f, 2);
        Shell("EngineBay", block.ToMesh("bay-engine"), p.engine);
        Shell("EngineBayCover", cover.ToMesh("bay-engine-cover"), p.cover);
    }

    // ---- removable panels ------------------------------------------------------------------------------------

    void PlanBody()
    {
        for (int sub = 0; sub < 2; sub++)
        {
            float side = Side(sub);
            string n = SideName(sub);
            var fender = Unit("fender_" + n, PartIds.Fender, sub, new Vector3(0.05f, 0.08f, side * 0.45f));
            fenders[sub] = fender;
            fender.Piece("fender_" + n + "_panel", PaintMesh("fender", b =>
            {
                b.LoftedSide(s.DoorFrontX + Gap, s.FrontX - 0.1f, x => MathF.Min(ArchCut(x, s.FrontAxleX, LowerEdge), HoodLine(x) - 0.08f), HoodLine, Skin, side, PanelDepth, s.Shoulder, 40, 6);
                ArchLip(b, s.FrontAxleX, side, s.DoorFrontX + Gap, s.FrontX - 0.1f, LowerEdge);
            }), p.paint);
            if (s.Style is BodyStyle.Suv or BodyStyle.Pickup)
                fender.Piece("fender_" + n + "_flare", Mesh("fender-flare", b => ArchFlare(b, s.FrontAxleX, side)), p.trim);

            var door = Unit("door_" + n, PartIds.Door, sub, new Vector3(0, 0.05f, side * 0.55f));
            // A door reaching over an arch (a short-nosed van) is cut round the wheel like the fender, not hung over it.
            door.Piece("door_" + n + "_panel", PaintMesh("door", b =>
                b.LoftedSide(s.DoorRearX + Gap, s.DoorFrontX - Gap, DoorBottom, _ => s.BeltHeight, Skin, side, PanelDepth, DoorRoll, 24, 6)), p.paint);
            door.Piece("door_" + n + "_trim", Mesh("door-trim", b =>
            {
                // The belt moulding along the door's top, and the handle standing on the skin.
                float mz = Skin(s.DoorRearX, s.BeltHeight) - DoorRoll * 0.6f;
                b.Beam(new Vector3(s.DoorRearX + 0.01f, s.BeltHeight + 0.004f, side * mz),
                    new Vector3(s.DoorFrontX - 0.01f, s.BeltHeight + 0.004f, side * mz), 0.018f, 0.012f, new Vector3(0, 0, side), 0.004f);
                float hx = s.DoorRearX + 0.16f, hy = s.BeltHeight - 0.09f;
                DoorHandle(b, hx, hy, side);
                // The window frame round the glass: rear post, top rail and the front edge along the pillar.
                if (!s.HasRoof) return;
                var g = DoorGlassOutline(side);
                var lift = new Vector3(0, 0, side * 0.008f);
                for (int i = 1; i < 4; i++)
                    b.Beam(g[i] + lift, g[(i + 1) % 4] + lift, 0.022f, 0.012f, new Vector3(0, 0, side), 0.004f);
            }), p.Bumper(s));
            if (s.HasRoof) door.Piece("door_" + n + "_glass", Mesh("door-glass", b => DoorGlass(b, side)), p.glass);

            var mirror = Unit("side_mirror_" + n, PartIds.SideMirror, sub, new Vector3(0, 0.05f, side * 0.35f), door);
            float mx = s.DoorFrontX - 0.12f, my = s.BeltHeight + 0.06f, skinZ = Skin(mx, s.BeltHeight - 0.04f), mz = side * (skinZ + 0.13f);
            mirror.Piece("side_mirror_" + n + "_housing", PaintMesh("mirror", b =>
            {
                // A teardrop housing: round at the front, its back cut square for the glass, fuller outboard.
                var shape = new MeshBuilder.Section[6];
                for (int i = 0; i < shape.Length; i++)
                {
                    float t = (float)i / (shape.Length - 1), bulge = MathF.Sin(MathF.PI * (0.15f + 0.7f * t));
                    var c = new Vector3(mx + 0.004f - 0.006f * t, my + 0.004f * t, mz + side * (-0.075f + 0.15f * t));
                    shape[i] = new MeshBuilder.Section(c, Vector3.UnitX, Vector3.UnitY, 0.036f + 0.01f * bulge, 0.028f + 0.01f * bulge);
                }
                b.Sweep(shape, 0.03f, 3);
                // The foot sits flat on the door's skin below the belt; the stalk rises from it into the housing.
                b.RoundedBox(new Vector3(mx + 0.01f, s.BeltHeight - 0.04f, side * (skinZ + 0.01f)), new Vector3(0.07f, 0.06f, 0.024f), 0.008f, 1);
                b.Beam(new Vector3(mx + 0.01f, s.BeltHeight - 0.03f, side * (skinZ + 0.016f)), new Vector3(mx + 0.01f, my - 0.015f, mz - side * 0.04f), 0.03f, 0.022f, Vector3.UnitY, 0.006f);
            }), p.paint);
            mirror.Piece("side_mirror_" + n + "_glass", Mesh("mirror-glass", b =>
                b.Box(new Vector3(mx - 0.047f, my, mz), new Vector3(0.006f, 0.06f, 0.13f))), p.mirror);
        }

        // The hood covers the bay: what is under it waits until it is off.
        var hood = Unit("hood", PartIds.Hood, 0, new Vector3(0.15f, 0.5f, 0), radiator!, battery!, masterCylinder!);
        hood.Piece("hood_panel", PaintMesh("hood", b =>
        {
            float x0 = s.CowlX + 0.012f, x1 = s.FrontX - 0.115f;
            b.CrownedTop(x0, x1, x => TopHalf(x, HoodLine(x), s.Shoulder), HoodLine, s.Crown, 0f, 0.03f, 16, 12);
            if (s.HoodScoop)
            {
                float xs = s.CowlX + (s.FrontX - s.CowlX) * 0.45f;
                using (b.Frame(new Vector3(xs, HoodLine(xs) + s.Crown + 0.02f, 0), Quat.Euler(0, 0, -4)))
                    b.RoundedBox(Vector3.Zero, new Vector3(0.5f, 0.08f, 0.5f), 0.035f, 2);
            }
        }), p.paint);
        if (s.HoodScoop)
        {
            float xs = s.CowlX + (s.FrontX - s.CowlX) * 0.45f;
            hood.Piece("hood_scoop_intake", Mesh("hood-scoop", b =>
                b.Box(new Vector3(xs + 0.25f, HoodLine(xs) + s.Crown + 0.03f, 0), new Vector3(0.02f, 0.05f, 0.4f))), p.trim);
        }

        var screen = Unit("windscreen", PartIds.Windscreen, 0, new Vector3(0.25f, 0.45f, 0));
        float wsTop = s.RoofHeight - 0.035f;
        var ws = new[]
        {
            new Vector3(s.CowlX - 0.012f, s.BeltHeight + 0.012f, HalfW - 0.08f),
            new Vector3(s.CowlX - 0.012f, s.BeltHeight + 0.012f, -(HalfW - 0.08f)),
            new Vector3(s.RoofFrontX + 0.03f, wsTop, -(HalfW - 0.135f)),
            new Vector3(s.RoofFrontX + 0.03f, wsTop, HalfW - 0.135f),
        };
        var wsNormal = new Vector3(s.RoofHeight - s.BeltHeight, s.CowlX - s.RoofFrontX, 0);
        screen.Piece("windscreen_glass", Mesh("windscreen", b => b.Slab(ws, 0.01f, wsNormal)), p.glass);
        screen.Piece("windscreen_seal", Mesh("windscreen-seal", b =>
        {
            for (int i = 0; i < 4; i++)
                b.Beam(ws[i], ws[(i + 1) % 4], 0.025f, 0.014f, wsNormal, 0.004f);
            // Two wipers parked along the foot of the glass, each from its spindle.
            var up = Vector3.Normalize(ws[3] - ws[0]);
            var lift = Vector3.Normalize(wsNormal) * 0.012f;
            foreach (var f in new[] { 0.62f, 0.08f })
            {
                var pivot = Vector3.Lerp(ws[0], ws[1], f) + up * 0.04f + lift;
                var tip = pivot + Vector3.Normalize(ws[0] - ws[1]) * -(s.Width * 0.36f) + up * 0.05f;
                b.Beam(pivot, tip, 0.012f, 0.008f, wsNormal, 0.002f);
                b.Beam(pivot + (tip - pivot) * 0.15f + lift * 0.4f, tip + lift * 0.4f, 0.008f, 0.01f, wsNormal, 0.002f);
            }
        }), p.trim);

        if (s.HasTrunk) PlanTrunkLid();
        else if (s.HasTailgate) PlanTailgate();
        else PlanBedGate();
    }

    void ArchFlare(MeshBuilder b, float axleX, float side)
    {
        var path = new List<Vector3>();
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16;
            float x = axleX + MathF.Cos(a) * (s.ArchRadius + 0.015f), y = s.WheelRadius + MathF.Sin(a) * (s.ArchRadius + 0.015f);
            path.Add(new Vector3(x, y, side * (Skin(x, y) + 0.012f)));
        }
        b.Tube(path, 0.028f, 8);
    }

    void PlanTrunkLid()
    {
        var lid = Unit("trunk_lid", PartIds.TrunkLid, 0, new Vector3(-0.15f, 0.45f, 0));
        float x0 = s.RearX + 0.125f, x1 = s.DeckFrontX - 0.012f;
        float Top(float x) => s.DeckHeight - 0.025f * (x1 - x) / (x1 - x0);
        lid.Piece("trunk_lid_panel", PaintMesh("trunk-lid", b =>
        {
            b.CrownedTop(x0, x1, x => TopHalf(x, QuarterTop(x), QuarterRoll), Top, s.Crown * 0.8f, 0f, 0.03f, 8, 12);
            if (s.Spoiler)
            {
                b.RoundedBox(new Vector3(x0 + 0.08f, s.DeckHeight + 0.09f + s.Crown, 0), new Vector3(0.14f, 0.025f, s.Width - 0.28f), 0.012f, 1);
                foreach (var z in new[] { 0.45f, -0.45f })
                    b.Box(new Vector3(x0 + 0.1f, s.DeckHeight + 0.04f + s.Crown * 0.5f, z), new Vector3(0.05f, 0.09f + s.Crown, 0.03f));
            }
        }), p.paint);
    }

    void PlanTailgate()
    {
        var gate = Unit("tailgate", PartIds.TrunkLid, 0, new Vector3(-0.45f, 0.25f, 0));
        float topX = s.RoofRearX, topY = s.RoofHeight - 0.03f;
        float botX = s.RearX + 0.11f, botY = s.BumperTop + 0.015f;
        float midY = s.BeltHeight;
        float midX = XAt(topX, topY, botX, botY, midY);
        float half = HalfW - 0.12f;
        var normal = new Vector3(-(topY - botY), topX - botX, 0);
        gate.Piece("tailgate_panel", PaintMesh("tailgate", b =>
        {
            // The panel below the glass curves forward to its corners as the plan view does, and bellies out a little.
            const int nz = 12, ny = 4;
            var grid = new Vector3[nz + 1, ny + 1];
            for (int i = 0; i <= nz; i++)
                for (int j = 0; j <= ny; j++)
                {
                    float u = -1f + 2f * i / nz, t = (float)j / ny;
                    float y = botY + (midY - botY) * t;
                    float belly = 0.012f * MathF.Sin(MathF.PI * t) * (1 - u * u);
                    grid[i, j] = new Vector3(XAt(midX, midY, botX, botY, y) + s.TailRound * 0.3f * u * u - belly, y, u * half);
                }
            b.SurfaceGrid(grid, 0.04f, normal);
            // Frame around the glass.
            b.Beam(new Vector3(topX, topY, half), new Vector3(topX, topY, -half), 0.05f, 0.04f, normal, 0.01f);
            b.Beam(new Vector3(topX, topY, half - 0.02f), new Vector3(midX, midY, half - 0.02f), 0.05f, 0.04f, normal, 0.01f);
            b.Beam(new Vector3(topX, topY, -half + 0.02f), new Vector3(midX, midY, -half + 0.02f), 0.05f, 0.04f, normal, 0.01f);
            if (s.Spoiler)
                b.RoundedBox(new Vector3(topX - 0.04f, topY + 0.02f, 0), new Vector3(0.16f, 0.03f, s.Width - 0.3f), 0.012f, 1);
        }), p.paint);
        gate.Piece("tailgate_glass", Mesh("tailgate-glass", b =>
            b.Slab([new Vector3(topX - 0.01f, topY - 0.02f, half - 0.05f), new Vector3(topX - 0.01f, topY - 0.02f, -half + 0.05f),
                new Vector3(midX + 0.005f, midY + 0.02f, -half + 0.05f), new Vector3(midX + 0.005f, midY + 0.02f, half - 0.05f)], 0.008f, normal)), p.glass);
        gate.Piece("tailgate_handle", Mesh("tailgate-handle", b =>
        {
            float hx = XAt(midX, midY, botX, botY, midY - 0.08f);
            b.RoundedBox(new Vector3(hx - 0.02f, midY - 0.08f, 0), new Vector3(0.02f, 0.03f, 0.18f), 0.008f, 1);
            // A van's back is a pair of doors: the seam between them runs up the middle.
            if (s.Style == BodyStyle.Van)
            {
                var n = Vector3.Normalize(normal);
                // Down the lower panel it follows the panel's belly.
                Vector3 OnPanel(float t) => new Vector3(XAt(midX, midY, botX, botY, botY + (midY - botY) * t) - 0.012f * MathF.Sin(MathF.PI * t),
                    botY + (midY - botY) * t, 0) + n * 0.002f;
                for (int k = 0; k < 6; k++)
                    b.Beam(OnPanel(k / 6f), OnPanel((k + 1) / 6f), 0.008f, 0.004f, normal, 0f);
                b.Beam(new Vector3(midX, midY, 0) + n * 0.012f, new Vector3(topX - 0.01f, topY - 0.02f, 0) + n * 0.012f, 0.03f, 0.01f, normal, 0.003f);
            }
            // The seal round the glass, bright on the chrome-trimmed cars.
            Seal(b, [new Vector3(topX - 0.01f, topY - 0.02f, half - 0.05f), new Vector3(topX - 0.01f, topY - 0.02f, -half + 0.05f),
                new Vector3(midX + 0.005f, midY + 0.02f, -half + 0.05f), new Vector3(midX + 0.005f, midY + 0.02f, half - 0.05f)], normal);
        }), p.Bumper(s));
    }

    void PlanBedGate()
    {
        var gate = Unit("tailgate", PartIds.TrunkLid, 0, new Vector3(-0.4f, 0.1f, 0));
        float x = s.RearX + 0.1f;
        gate.Piece("tailgate_panel", PaintMesh("bed-gate", b =>
        {
            // A pressed gate: its face bellies out between a rolled top rail and the bottom, curved in at the corners.
            const int nz = 12, ny = 5;
            float y0 = s.SillTop + 0.005f, y1 = s.DeckHeight - 0.005f, half = HalfW - 0.05f;
            var grid = new Vector3[nz + 1, ny + 1];
            for (int i = 0; i <= nz; i++)
                for (int j = 0; j <= ny; j++)
                {
                    float u = -1f + 2f * i / nz, t = (float)j / ny;
                    float belly = 0.01f * MathF.Sin(MathF.PI * t) * (1 - u * u * u * u);
                    grid[i, j] = new Vector3(x + 0.005f + s.TailRound * 0.2f * u * u - belly, y0 + (y1 - y0) * t, u * half);
                }
            b.SurfaceGrid(grid, 0.035f, -Vector3.UnitX);
            b.Beam(new Vector3(x + 0.02f, y1 - 0.012f, half - 0.01f), new Vector3(x + 0.02f, y1 - 0.012f, -half + 0.01f), 0.03f, 0.045f, Vector3.UnitY, 0.01f);
        }), p.paint);
        gate.Piece("tailgate_handle", Mesh("bed-gate-handle", b =>
            b.RoundedBox(new Vector3(x - 0.005f, s.DeckHeight - 0.08f, 0), new Vector3(0.02f, 0.04f, 0.2f), 0.008f, 1)), p.Bumper(s));
    }
}
