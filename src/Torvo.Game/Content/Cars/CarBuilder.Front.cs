using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// The nose and the engine bay: radiator, battery and brake master cylinder under the hood; grille, headlights and
// the front bumper in front of them.
public sealed partial class CarBuilder
{
    (float x, float baseY, float height) BayEngine()
    {
        // Keep in step with BuildBayDummy, which places the visible block by the same formulas;
        // otherwise the hose ends away from it.
        float x = (s.FrontAxleX + MathF.Max(s.CowlX, s.FrontAxleX - 0.3f)) / 2 + 0.05f;
        float baseY = s.RideHeight + 0.12f;
        float top = MathF.Min(s.NoseHeight, s.BeltHeight) - 0.1f;
        return (x, baseY, MathF.Max(0.2f, top - 0.06f - baseY));
    }

    (float halfZ, float halfY) LampHalfSize => s.Lamps switch
    {
        LampShape.Round => s.TwinLamps ? (0.15f, 0.068f) : (0.085f, 0.085f),
        LampShape.Wide => (0.16f, 0.05f),
        _ => (0.1f, 0.072f),
    };

    /// <summary>
    /// Puts the lamp's outer edge 0.06 inside the car's side: with HalfW 0.9 a round lamp is
    /// centred at 0.755 and ends at 0.84.
    /// </summary>
    float LampZ => HalfW - 0.06f - LampHalfSize.halfZ;

    /// <summary>
    /// Just above the middle between bumper and nose, but with 0.04 free over the bumper and 0.05
    /// under the nose height. Math.Clamp throws when its minimum exceeds its maximum, so NoseHeight
    /// - BumperTop must be at least 0.09 plus the lamp's full height: 0.26 for a round lamp, 0.19
    /// for a wide one.
    /// </summary>
    float LampY => Math.Clamp((s.BumperTop + s.NoseHeight) / 2 + 0.02f, s.BumperTop + 0.04f + LampHalfSize.halfY, s.NoseHeight - 0.05f - LampHalfSize.halfY);

    void PlanBay()
    {
        float rx = s.FrontX - 0.2f;
        float y0 = s.BumperBottom + 0.06f, y1 = s.NoseHeight - 0.07f;
        float half = HalfW - 0.28f;
        radiator = Unit("radiator", PartIds.Radiator, 0, new Vector3(0.05f, 0.6f, 0));
        radiator.Piece("radiator_core", Mesh("radiator-core", b =>
        {
            b.Box(new Vector3(rx, (y0 + y1) / 2, 0), new Vector3(0.045f, y1 - y0, half * 2));
            // The strips stand slightly out of the core's front face, 0.035 apart, and stop 0.02
            // short of its top. A core 0.3 tall gets eight.
            for (float y = y0 + 0.03f; y < y1 - 0.02f; y += 0.035f)
                b.Box(new Vector3(rx + 0.024f, y, 0), new Vector3(0.004f, 0.006f, half * 2 - 0.02f));
        }), p.radiator);
        radiator.Piece("radiator_tanks", Mesh("radiator-tanks", b =>
        {
            foreach (var z in new[] { half + 0.025f, -half - 0.025f })
                b.RoundedBox(new Vector3(rx, (y0 + y1) / 2, z), new Vector3(0.06f, y1 - y0 + 0.02f, 0.05f), 0.012f, 1);
        }), p.trim);
        var (ex, ebase, eh) = BayEngine();
        // The hose ends 0.02 ahead of the block's front face, which is 0.25 from ex, and 0.04
        // below the block's top, so it follows the engine when the car's dimensions change.
        radiator.Piece("radiator_hose", Mesh("radiator-hose", b =>
            b.Tube([new Vector3(rx - 0.03f, y1 - 0.03f, half - 0.06f), new Vector3(rx - 0.12f, y1 - 0.01f, half - 0.12f),
                new Vector3(ex + 0.27f, ebase + eh - 0.04f, 0.14f)], 0.022f, 8)), p.hose);

        // 0.3 ahead of the front axle, pulled back to stay 0.35 behind FrontX. With the axle at
        // 1.3, a FrontX of 2.1 gives 1.6 and one of 1.9 gives 1.55. FrontX must lie at least 0.55
        // ahead of the axle, or Math.Clamp throws.
        float bx = Math.Clamp(s.FrontAxleX + 0.3f, s.FrontAxleX + 0.2f, s.FrontX - 0.35f);
        float bz = HalfW - 0.3f;
        // 0.095 is half the case's height, so the case stays 0.07 below the hood line. The hood
        // panel takes 0.03 of that and the terminals 0.025, which leaves 0.015 free.
        float by = MathF.Min(s.RideHeight + 0.3f, HoodLine(bx) - 0.07f - 0.095f);
        battery = Unit("battery", PartIds.Battery, 0, new Vector3(0, 0.55f, 0));
        battery.Piece("battery_case", Mesh("battery", b =>
        {
            b.RoundedBox(new Vector3(bx, by, bz), new Vector3(0.24f, 0.19f, 0.17f), 0.012f, 1);
            b.Box(new Vector3(bx, by - 0.1f, bz), new Vector3(0.26f, 0.015f, 0.19f));
        }), p.battery);
        battery.Piece("battery_terminals", Mesh("battery-terminals", b =>
        {
            using (b.Frame(new Vector3(bx + 0.07f, by + 0.095f, bz + 0.05f))) b.Cylinder(0.014f, 0, 0.025f, 10);
            using (b.Frame(new Vector3(bx - 0.07f, by + 0.095f, bz + 0.05f))) b.Cylinder(0.014f, 0, 0.025f, 10);
        }), p.terminal);

        float mz = -(HalfW - 0.32f), my = s.BeltHeight - 0.17f;
        masterCylinder = Unit("brake_master_cylinder", PartIds.BrakeMasterCylinder, 0, new Vector3(0.1f, 0.45f, 0));
        masterCylinder.Piece("brake_booster", Mesh("brake-booster", b =>
        {
            b.CylinderBetween(new Vector3(s.CowlX - 0.05f, my, mz), new Vector3(s.CowlX + 0.04f, my, mz), 0.1f, 20);
            b.CylinderBetween(new Vector3(s.CowlX + 0.04f, my, mz), new Vector3(s.CowlX + 0.19f, my, mz), 0.032f, 14);
        }), p.dark);
        masterCylinder.Piece("brake_fluid_reservoir", Mesh("brake-reservoir", b =>
            b.RoundedBox(new Vector3(s.CowlX + 0.12f, my + 0.06f, mz), new Vector3(0.09f, 0.05f, 0.07f), 0.012f, 1)), p.reservoir);
    }

    /// <summary>The painted face of the nose between the fenders, behind the grille and lamps.</summary>
    void BuildNosePanel(MeshBuilder paint)
    {
        float xEdge = s.FrontX - 0.1f, y0 = s.BumperTop - 0.03f, y1 = HoodLine(s.FrontX - 0.115f) - 0.034f;
        if (y1 <= y0 + 0.05f) return;
        const int nz = 16, ny = 6;
        var grid = new Vector3[nz + 1, ny + 1];
        for (int i = 0; i <= nz; i++)
            for (int j = 0; j <= ny; j++)
            {
                float u = -1f + 2f * i / nz;
                // Up under the hood's crowned front edge, and curved back towards the corners as the plan view is.
                float top = y1 + s.Crown * (1 - u * u);
                float y = y0 + (top - y0) * j / ny;
                float half = Skin(xEdge, y) - 0.012f;
                grid[i, j] = new Vector3(s.FrontX - 0.111f - s.NoseRound * 0.25f * u * u, y, u * half);
            }
        paint.SurfaceGrid(grid, 0.012f, Vector3.UnitX);
    }

    void PlanFront()
    {
        // The grille sits in front of the radiator between the lamps.
        float gx = s.FrontX - 0.105f;
        float gy0 = s.BumperTop + 0.025f, gy1 = s.NoseHeight - 0.045f;
        float gHalf = (LampZ - LampHalfSize.halfZ - 0.03f) * s.GrilleWidth;
        gy1 = gy0 + (gy1 - gy0) * s.GrilleHeight;
        float gy = (gy0 + gy1) / 2, gh = gy1 - gy0;
        var grille = Unit("grille", PartIds.Grille, 0, new Vector3(0.4f, 0.05f, 0), radiator!);
        var frameMat = s.ChromeBumpers ? p.chrome : p.trim;
        grille.Piece("grille_back", Mesh("grille-back", b =>
            b.Box(new Vector3(gx - 0.008f, gy, 0), new Vector3(0.012f, gh - 0.02f, gHalf * 2 - 0.02f))), p.interior);
        grille.Piece("grille_frame", Mesh("grille-frame", b =>
        {
            switch (s.Grille)
            {
                case GrilleStyle.Split:
                    foreach (var zc in new[] { gHalf / 2 + 0.01f, -gHalf / 2 - 0.01f })
                    {
                        GrilleFrame(b, gx, gy, zc, gh, gHalf - 0.02f);
                        for (float z = zc - gHalf / 2 + 0.04f; z < zc + gHalf / 2 - 0.02f; z += 0.04f)
                            b.Box(new Vector3(gx + 0.004f, gy, z), new Vector3(0.012f, gh - 0.03f, 0.008f));
                    }
                    break;
                case GrilleStyle.Mesh:
                    GrilleFrame(b, gx, gy, 0, gh, gHalf * 2);
                    for (float y = gy0 + 0.025f; y < gy1 - 0.015f; y += 0.03f)
                        for (float z = -gHalf + 0.025f; z < gHalf - 0.015f; z += 0.05f)
                            b.Box(new Vector3(gx + 0.002f, y, z), new Vector3(0.01f, 0.012f, 0.03f));
                    break;
                default:
                    GrilleFrame(b, gx, gy, 0, gh, gHalf * 2);
                    for (float y = gy0 + 0.03f; y < gy1 - 0.02f; y += 0.035f)
                        b.RoundedBox(new Vector3(gx + 0.004f, y, 0), new Vector3(0.014f, 0.014f, gHalf * 2 - 0.03f), 0.005f, 1);
                    break;
            }
            // The maker's badge at the top of the grille.
            using (b.Frame(new Vector3(gx + 0.016f, gy1 - 0.03f, 0), Quat.AngleAxis(-90, Vector3.UnitZ)))
                b.Lathe([new(0, 0), new(0.028f, 0), new(0.026f, 0.006f), new(0.012f, 0.01f), new(0, 0.011f)], 16);
        }), frameMat);

        var lamps = new UnitPlan[2];
        for (int sub = 0; sub < 2; sub++)
        {
            float z = Side(sub) * LampZ;
            var lamp = Unit("headlight_" + SideName(sub), PartIds.Headlight, sub, new Vector3(0.35f, 0.02f, Side(sub) * 0.05f), fenders[sub]);
            var (hz, hy) = LampHalfSize;
            float lx = s.FrontX - 0.1f;
            if (s.Lamps == LampShape.Round)
            {
                var toX = Quat.AngleAxis(-90, Vector3.UnitZ); // the lathe's +Y becomes +X
                // One lamp, or an outer and an inner one of a twin pair.
                float r = s.TwinLamps ? hy : hz;
                float[] zs = s.TwinLamps ? [z + Side(sub) * (hz - r), z - Side(sub) * (hz - r)] : [z];
                lamp.Piece("headlight_" + SideName(sub) + "_bezel", Mesh("headlight-bezel", b =>
                {
                    foreach (var zc in zs)
                        using (b.Frame(new Vector3(lx, LampY, zc), toX))
                            b.Lathe([new(r - 0.012f, -0.05f), new(r + 0.006f, -0.05f), new(r + 0.006f, 0.01f), new(r - 0.01f, 0.016f), new(r - 0.012f, -0.05f)], 24);
                }), s.ChromeBumpers ? p.chrome : p.trim);
                lamp.Piece("headlight_" + SideName(sub) + "_lens", Mesh("headlight-lens", b =>
                {
                    // A domed lens over a reflector bowl.
                    foreach (var zc in zs)
                        using (b.Frame(new Vector3(lx, LampY, zc), toX))
                        {
                            b.Lathe([new(0, -0.01f), new(r - 0.01f, -0.01f), new(r - 0.012f, 0.004f), new(r * 0.5f, 0.014f), new(0, 0.016f)], 24);
                        }
                }), p.headLamp);
            }
            else
            {
                lamp.Piece("headlight_" + SideName(sub) + "_housing", Mesh("headlight-housing", b =>
                    b.RoundedBox(new Vector3(lx - 0.025f, LampY, z), new Vector3(0.06f, hy * 2 + 0.02f, hz * 2 + 0.02f), 0.012f, 1)), s.ChromeBumpers ? p.chrome : p.trim);
                lamp.Piece("headlight_" + SideName(sub) + "_lens", Mesh("headlight-lens", b =>
                {
                    b.RoundedBox(new Vector3(lx + 0.006f, LampY, z), new Vector3(0.02f, hy * 2, hz * 2), 0.008f, 1);
                    // The reflector's round behind the glass, standing proud so it catches the light.
                    float rr = MathF.Min(hy, hz) * 0.75f;
                    using (b.Frame(new Vector3(lx + 0.016f, LampY, z + Side(sub) * (hz - rr - 0.01f)), Quat.AngleAxis(-90, Vector3.UnitZ)))
                        b.Lathe([new(0, 0), new(rr, 0), new(rr * 0.8f, 0.006f), new(0, 0.009f)], 16);
                }), p.headLamp);
            }
            lamps[sub] = lamp;
        }

        var bumper = Unit("front_bumper", PartIds.FrontBumper, 0, new Vector3(0.45f, 0, 0), grille, lamps[0], lamps[1]);
        Bumper(bumper, "front_bumper", s.FrontX, +1f);
    }

    static void GrilleFrame(MeshBuilder b, float x, float y, float z, float h, float w)
    {
        // h and w are outer sizes. The top and bottom rails take the full width and the side rails
        // fit between them, so h has to exceed 2 * t, which is 0.036.
        const float t = 0.018f;
        b.RoundedBox(new Vector3(x, y + h / 2 - t / 2, z), new Vector3(0.025f, t, w), 0.006f, 1);
        b.RoundedBox(new Vector3(x, y - h / 2 + t / 2, z), new Vector3(0.025f, t, w), 0.006f, 1);
        b.RoundedBox(new Vector3(x, y, z + w / 2 - t / 2), new Vector3(0.025f, h - 2 * t, t), 0.006f, 1);
        b.RoundedBox(new Vector3(x, y, z - w / 2 + t / 2), new Vector3(0.025f, h - 2 * t, t), 0.006f, 1);
    }

    /// <summary>A bumper at the car's end <paramref name="endX"/>; <paramref name="dir"/> is +1 at the front, −1 at the rear.</summary>
    void Bumper(UnitPlan unit, string name, float endX, float dir)
    {
        if (s.ChromeBumpers)
        {
            float y = s.BumperBottom + 0.065f;
            unit.Piece(name + "_bar", Mesh(name, b =>
            {
                // A round chrome bar that wraps back round the corners with the body.
                float hw = s.Width / 2 + 0.01f, wrap = 0.1f + (dir > 0 ? s.NoseRound : s.TailRound);
                var path = new List<Vector3>();
                for (int i = 0; i <= 16; i++)
                {
                    float u = -1f + 2f * i / 16;
                    float bend = MathF.Pow(MathF.Abs(u), 4f);
                    path.Add(new Vector3(endX - dir * (0.05f + wrap * bend), y, u * (hw - 0.03f * bend)));
                }
                b.Tube(path, 0.052f, 12);
                foreach (var z in new[] { 0.36f, -0.36f })
                    b.RoundedBox(new Vector3(endX - dir * 0.03f, y + 0.02f, z), new Vector3(0.07f, 0.17f, 0.06f), 0.025f, 2);
                // The bar stands off the body on two brackets that reach back into it.
                foreach (var z in new[] { 0.45f, -0.45f })
                    b.Box(new Vector3(endX - dir * 0.17f, y + 0.03f, z), new Vector3(0.2f, 0.05f, 0.04f));
                // The old pressed plate: bright characters on black.
                PlateText(b, endX + dir * 0.007f, y, dir);
            }), p.chrome);
            unit.Piece(name + "_plate", Mesh(name + "-plate", b =>
                b.Box(new Vector3(endX + dir * 0.003f, y, 0), new Vector3(0.008f, 0.1f, 0.36f))), p.plate);
        }
        else
        {
            float y = (s.BumperBottom + s.BumperTop) / 2, h = s.BumperTop - s.BumperBottom;
            float wrap = 0.08f + (dir > 0 ? s.NoseRound : s.TailRound);
            unit.Piece(name + "_cover", Mesh(name, b =>
            {
                // A moulded cover that wraps round the corners with the plan view, a shallow lip along its foot.
                b.Sweep(WrapPath(endX, dir, 0f, wrap, 0.002f, y, h / 2, 0.06f), 0.045f, 3);
                b.Sweep(WrapPath(endX, dir, 0.015f, wrap, 0.03f, s.BumperBottom + 0.004f, 0.014f, 0.04f), 0.012f, 2);
                // Black characters on the white plate.
                PlateText(b, endX + dir * 0.008f, y + h * 0.15f, dir);
            }), p.trim);
            // A bright rubbing strip along the face, round the corners too.
            unit.Piece(name + "_insert", Mesh(name + "-insert", b =>
                b.Sweep(WrapPath(endX, dir, -0.002f, wrap, 0.008f, y - h * 0.17f, 0.011f, 0.008f), 0.006f, 2)), p.chrome);
            unit.Piece(name + "_plate", Mesh(name + "-plate", b =>
                b.Box(new Vector3(endX + dir * 0.004f, y + h * 0.15f, 0), new Vector3(0.008f, 0.1f, 0.36f))), p.plate);
        }
    }

    /// <summary>
    /// Sections across the car at its end <paramref name="endX"/>, set back by <paramref name="back"/>, bending back by
    /// <paramref name="wrap"/> at the corners as the plan view does and drawn in by <paramref name="inset"/> there;
    /// <paramref name="halfHeight"/> up and down from <paramref name="y"/>, <paramref name="halfDepth"/> deep.
    /// </summary>
    MeshBuilder.Section[] WrapPath(float endX, float dir, float back, float wrap, float inset, float y, float halfHeight, float halfDepth)
    {
        const int n = 17;
        float hw = s.Width / 2 - 0.004f - halfDepth * 0.3f;
        Vector3 At(float u)
        {
            float bend = MathF.Pow(MathF.Abs(u), 4f);
            return new Vector3(endX - dir * (back + wrap * bend) - dir * halfDepth, y, u * (hw - inset * bend));
        }
        var list = new MeshBuilder.Section[n];
        for (int i = 0; i < n; i++)
        {
            float u = -1f + 2f * i / (n - 1);
            var t = At(MathF.Min(1f, u + 0.01f)) - At(MathF.Max(-1f, u - 0.01f));
            var outward = Vector3.Normalize(new Vector3(t.Z, 0, -t.X) * MathF.Sign(dir * t.Z));
            list[i] = new MeshBuilder.Section(At(u), Vector3.UnitY, outward, halfHeight, halfDepth);
        }
        return list;
    }

    // Seven-segment glyphs: bits a (top), b (upper right), c (lower right), d (bottom), e (lower left), f (upper left), g (middle).
    static readonly Dictionary<char, int> Glyphs = new()
    {
        ['0'] = 0b0111111, ['1'] = 0b0000110, ['2'] = 0b1011011, ['3'] = 0b1001111, ['4'] = 0b1100110,
        ['5'] = 0b1101101, ['6'] = 0b1111101, ['7'] = 0b0000111, ['8'] = 0b1111111, ['9'] = 0b1101111,
        ['A'] = 0b1110111, ['B'] = 0b1111100, ['C'] = 0b0111001, ['D'] = 0b1011110, ['E'] = 0b1111001,
        ['F'] = 0b1110001, ['H'] = 0b1110110, ['L'] = 0b0111000, ['P'] = 0b1110011, ['U'] = 0b0111110,
    };

    /// <summary>The car's registration: two letters and four digits of its own, the same on every build.</summary>
    string Registration
    {
        get
        {
            uint h = 2166136261;
            foreach (char c in s.Resource) h = (h ^ c) * 16777619;
            const string letters = "ABCDEFHLPU";
            var text = new char[7];
            text[0] = letters[(int)(h % 10)];
            text[1] = letters[(int)(h / 10 % 10)];
            text[2] = ' ';
            for (int i = 3; i < 7; i++) text[i] = (char)('0' + h / (uint)Math.Pow(10, i + 2) % 10);
            return new string(text);
        }
    }

    /// <summary>The registration standing off a plate whose face is at <paramref name="faceX"/>, read from outside the car.</summary>
    void PlateText(MeshBuilder b, float faceX, float y, float dir)
    {
        const float w = 0.026f, h = 0.056f, stroke = 0.007f, pitch = 0.042f;
        var text = Registration;
        float x = faceX + dir * 0.0012f;
        for (int k = 0; k < text.Length; k++)
        {
            if (!Glyphs.TryGetValue(text[k], out int bits)) continue;
            // Reading from left to right as seen from outside: +Z first at the rear, −Z first at the front.
            float uc = (k - (text.Length - 1) / 2f) * pitch;
            void Seg(int bit, float u0, float v0, float u1, float v1)
            {
                if ((bits & (1 << bit)) == 0) return;
                float zc = dir * (uc + (u0 + u1) / 2), yc = y + (v0 + v1) / 2;
                b.Box(new Vector3(x, yc, zc), new Vector3(0.0024f, MathF.Abs(v1 - v0) + stroke, MathF.Abs(u1 - u0) + stroke));
            }
            float hu = w / 2 - stroke / 2, hv = h / 2 - stroke / 2;
            Seg(0, -hu, hv, hu, hv);
            Seg(1, hu, 0, hu, hv);
            Seg(2, hu, -hv, hu, 0);
            Seg(3, -hu, -hv, hu, -hv);
            Seg(4, -hu, -hv, -hu, 0);
            Seg(5, -hu, 0, -hu, hv);
            Seg(6, -hu, 0, hu, 0);
        }
    }
}
