using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// Steering, drivetrain under the floor and the four corners. A corner comes apart as a mechanic takes it apart:
// wheel, caliper, pads, disc; spring before shock; and at the front the control arm carries the rest.
public sealed partial class CarBuilder
{
    const float CaliperAngle = 150f * MathF.PI / 180f; // behind and above the hub

    float DiscRadius => s.RimRadius - 0.045f;
    const float DiscThickness = 0.024f;
    const float SpringStart = 0.25f, SpringEnd = 0.95f;
    const float FrontDiffZ = 0.1f, FrontDiffRadius = 0.095f;

    /// <summary>Bottom of the engine shape in the bay, where a front-drive car's gearbox takes the drive axles.</summary>
    float BayFloorY => s.RideHeight + 0.12f;

    void PlanChassis()
    {
        float fa = s.FrontAxleX, ra = s.RearAxleX, wr = s.WheelRadius, track = s.Track;

        float rackX = fa - 0.14f, rackY = wr - 0.03f;
        float y0 = wr - 0.13f, bushZ = track - 0.46f;
        PlanFrontSubframe(rackX, rackY, y0, bushZ);
        var rack = Unit("steering_rack", PartIds.SteeringRack, 0, new Vector3(0, -0.2f, 0));
        rack.Piece("steering_rack_body", Mesh("steering-rack", b =>
        {
            b.CylinderBetween(new Vector3(rackX, rackY, -0.44f), new Vector3(rackX, rackY, 0.44f), 0.026f, 14);
            b.CylinderBetween(new Vector3(rackX, rackY, 0.22f), new Vector3(rackX + 0.05f, rackY + 0.14f, 0.25f), 0.03f, 12);
        }), p.dark);
        rack.Piece("steering_rack_boots", Mesh("steering-boots", b =>
        {
            b.CylinderBetween(new Vector3(rackX, rackY, 0.34f), new Vector3(rackX, rackY, 0.44f), 0.036f, 12, true, 0.02f);
            b.CylinderBetween(new Vector3(rackX, rackY, -0.34f), new Vector3(rackX, rackY, -0.44f), 0.036f, 12, true, 0.02f);
        }), p.trim);

        var arms = new UnitPlan[2];
        for (int sub = 0; sub < 2; sub++)
        {
            float side = Side(sub);
            var arm = Unit("control_arm_" + SideName(sub), PartIds.ControlArm, sub, new Vector3(0, -0.12f, side * 0.3f));
            var armMesh = Mesh("control-arm", b =>
            {
                var tip = new Vector3(fa, y0, side * (track - 0.07f));
                b.Beam(new Vector3(fa + 0.15f, y0, side * bushZ), tip, 0.04f, 0.03f, Vector3.UnitY, 0.008f);
                b.Beam(new Vector3(fa - 0.15f, y0, side * bushZ), tip, 0.04f, 0.03f, Vector3.UnitY, 0.008f);
                b.Sphere(tip, 0.024f, 6, 10);
                b.CylinderBetween(new Vector3(fa + 0.12f, y0, side * bushZ), new Vector3(fa + 0.18f, y0, side * bushZ), 0.024f, 10);
                b.CylinderBetween(new Vector3(fa - 0.12f, y0, side * bushZ), new Vector3(fa - 0.18f, y0, side * bushZ), 0.024f, 10);
                // The knuckle rises from the ball joint to the spindle the disc turns on; its arm meets the tie rod.
                float kz = side * (track - 0.075f);
                b.Box(new Vector3(fa, (y0 + wr + 0.02f) / 2, kz), new Vector3(0.05f, wr + 0.02f - y0, 0.03f));
                b.CylinderBetween(new Vector3(fa, wr, kz), new Vector3(fa, wr, side * (track - 0.035f)), 0.022f, 12);
                b.Beam(new Vector3(fa - 0.02f, rackY, side * (track - 0.08f)), new Vector3(rackX + 0.01f, rackY, side * (track - 0.1f)), 0.03f, 0.025f, Vector3.UnitY, 0.006f);
            });
            arm.Piece("control_arm_" + SideName(sub) + "_arm", armMesh, p.dark);
            // Touched by its wishbone: a box round the knuckle too would swallow the tie rod end mounted on it.
            var wishbone = new Bounds(new Vector3(fa - 0.18f, y0 - 0.024f, side * (bushZ - 0.024f)), Vector3.Zero);
            wishbone.Encapsulate(new Vector3(fa + 0.18f, y0 + 0.024f, side * (track - 0.046f)));
            arm.touchBox = (wishbone.center - armMesh.bounds.center, wishbone.size);
            arms[sub] = arm;

            var tie = Unit("tie_rod_end_" + SideName(sub), PartIds.TieRodEnd, sub, new Vector3(0, -0.05f, side * 0.3f), rack, arm);
            tie.Piece("tie_rod_end_" + SideName(sub) + "_rod", Mesh("tie-rod", b =>
            {
                var end = new Vector3(rackX + 0.01f, rackY, side * (track - 0.1f));
                b.CylinderBetween(new Vector3(rackX, rackY, side * 0.44f), end, 0.012f, 8);
                b.Sphere(end, 0.022f, 6, 10);
            }), p.steel);
        }

        UnitPlan? frontDiff = null, rearDiff = null;
        if (!s.IsFrontDrive)
        {
            rearDiff = Unit("differential_rear", PartIds.Differential, 0, new Vector3(0, -0.2f, 0));
            rearDiff.Piece("differential_rear_housing", Mesh("differential", b =>
            {
                b.Sphere(new Vector3(ra, wr, 0), 0.11f, 8, 16);
                b.CylinderBetween(new Vector3(ra + 0.05f, wr, 0), new Vector3(ra + 0.18f, wr - 0.005f, 0), 0.05f, 14);
                b.CylinderBetween(new Vector3(ra, wr, -(track - 0.12f)), new Vector3(ra, wr, track - 0.12f), 0.042f, 14);
            }), p.dark);
            rearDiff.Piece("differential_rear_cover", Mesh("differential-cover", b =>
                b.CylinderBetween(new Vector3(ra - 0.08f, wr, 0), new Vector3(ra - 0.115f, wr, 0), 0.085f, 18)), p.steel);
        }
        else
        {
            // A front-drive car's rear axle is a plain beam, part of the shell.
            Shell("RearAxleBeam", Mesh("rear-axle", b =>
                b.CylinderBetween(new Vector3(ra, wr, -(track - 0.1f)), new Vector3(ra, wr, track - 0.1f), 0.035f, 12)), p.underbody);
        }
        if (s.IsFourByFour)
        {
            frontDiff = Unit("differential_front", PartIds.Differential, 1, new Vector3(0, -0.2f, 0));
            frontDiff.Piece("differential_front_housing", Mesh("front-differential", b =>
            {
                b.Sphere(new Vector3(fa, wr - 0.02f, FrontDiffZ), FrontDiffRadius, 8, 16);
                b.CylinderBetween(new Vector3(fa - 0.05f, wr - 0.02f, FrontDiffZ), new Vector3(fa - 0.17f, wr - 0.03f, FrontDiffZ), 0.045f, 14);
            }), p.dark);
        }

        if (s.IsFrontDrive || s.IsFourByFour)
            for (int sub = 0; sub < 2; sub++)
            {
                float side = Side(sub);
                var axle = frontDiff is null
                    ? Unit("drive_axle_" + SideName(sub), PartIds.DriveAxle, sub, new Vector3(0, -0.1f, side * 0.3f), arms[sub])
                    : Unit("drive_axle_" + SideName(sub), PartIds.DriveAxle, sub, new Vector3(0, -0.1f, side * 0.3f), frontDiff, arms[sub]);
                // The inner joints sit in the front differential, which stands off the middle, or in the gearbox at
                // the bottom of the engine in the bay, a little above the hubs.
                var a = frontDiff is null
                    ? new Vector3(fa, MathF.Max(wr, BayFloorY + 0.01f), side * 0.12f)
                    : new Vector3(fa, wr, FrontDiffZ + side * (FrontDiffRadius - 0.005f));
                var c = new Vector3(fa, wr, side * (track - 0.1f));
                var dir = Vector3.Normalize(c - a);
                axle.Piece("drive_axle_" + SideName(sub) + "_shaft", Mesh("drive-axle", b => b.CylinderBetween(a, c, 0.018f, 10)), p.steel);
                axle.Piece("drive_axle_" + SideName(sub) + "_boots", Mesh("drive-axle-boots", b =>
                {
                    b.CylinderBetween(a, a + dir * 0.1f, 0.042f, 12, true, 0.02f);
                    b.CylinderBetween(c, c - dir * 0.1f, 0.04f, 12, true, 0.02f);
                }), p.trim);
            }

        if (rearDiff is not null)
            Propshaft("propshaft_rear", 0, new Vector3(fa - 1.0f, s.RideHeight - 0.03f, 0), new Vector3(ra + 0.18f, wr - 0.005f, 0), rearDiff);
        if (frontDiff is not null)
            Propshaft("propshaft_front", 1, new Vector3(fa - 0.95f, s.RideHeight - 0.03f, 0.1f), new Vector3(fa - 0.17f, wr - 0.03f, 0.1f), frontDiff);

        for (int w = 0; w < 4; w++) PlanCorner(w, w < 2 ? arms[w] : null, w >= 2 ? rearDiff : null);
    }

    /// <summary>
    /// The front subframe, part of the shell: a rail inboard of each control arm's bushings and a cross member
    /// between them that the steering rack sits on.
    /// </summary>
    void PlanFrontSubframe(float rackX, float rackY, float armY, float bushZ)
    {
        float fa = s.FrontAxleX;
        const float Bush = 0.024f, RailWidth = 0.04f;
        float railZ = bushZ - Bush - RailWidth / 2 + 0.002f;
        // The rack sits a few millimetres down into the member, as into its clamps.
        float bottom = armY - 0.03f, top = rackY - 0.02f;
        Shell("FrontSubframe", Mesh("front-subframe", b =>
        {
            foreach (float side in new[] { 1f, -1f })
                b.Box(new Vector3(fa, armY, side * railZ), new Vector3(0.44f, 0.06f, RailWidth));
            b.Box(new Vector3(rackX, (bottom + top) / 2, 0), new Vector3(0.07f, top - bottom, 2 * railZ));
        }), p.underbody);
    }

    /// <summary>
    /// Runs a tube from a to c and covers the differential it drives. The two points must differ,
    /// since the joints are laid along the normalised direction between them.
    /// </summary>
    void Propshaft(string name, int sub, Vector3 a, Vector3 c, UnitPlan diff)
    {
        var shaft = Unit(name, PartIds.Propshaft, sub, new Vector3(0, -0.2f, 0), diff);
        shaft.Piece(name + "_tube", Mesh(name, b => b.CylinderBetween(a, c, 0.032f, 12)), p.steel);
        shaft.Piece(name + "_joints", Mesh(name + "-joints", b =>
        {
            var d = Vector3.Normalize(c - a);
            // Each joint overlaps the tube by 0.05 and sticks out 0.02 past its end, which hides
            // the seam with the neighbouring part.
            b.CylinderBetween(a - d * 0.02f, a + d * 0.05f, 0.042f, 10);
            b.CylinderBetween(c - d * 0.05f, c + d * 0.02f, 0.042f, 10);
        }), p.dark);
    }

    /// <summary>Wheel 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    void PlanCorner(int w, UnitPlan? arm, UnitPlan? axle)
    {
        bool front = w < 2;
        float side = w % 2 == 0 ? 1f : -1f;
        string n = (side > 0 ? "L" : "R") + "_" + (front ? "front" : "rear");
        float ax = front ? s.FrontAxleX : s.RearAxleX;
        var hub = new Vector3(ax, s.WheelRadius, side * s.Track);
        var outwardTurn = side > 0 ? Quaternion.Identity : Quat.AngleAxis(180, Vector3.UnitY);
        var outward = new Vector3(0, 0, side);

        // Spring and shock stand inboard of the wheel, ahead of the front axle and behind the rear one.
        // The front tops stay under the hood; the rear ones under the raised rear floor.
        float sx = ax + (front ? 0.1f : -0.1f);
        float top = front ? MathF.Min(s.WheelRadius + 0.36f, HoodLine(sx) - 0.08f) : s.WheelRadius + 0.12f;
        // A front shock stands on the control arm's front beam (its top face where the beam passes z = track − 0.2).
        var sa = front
            ? new Vector3(s.FrontAxleX + 0.05f, s.WheelRadius - 0.13f + 0.015f, side * (s.Track - 0.2f))
            : new Vector3(sx, s.WheelRadius - 0.12f, side * (s.Track - 0.2f));
        var sb = new Vector3(sx, top, side * (s.Track - 0.25f));
        var shock = arm is null
            ? Unit("shock_absorber_" + n, PartIds.ShockAbsorber, w, outward * 0.3f + new Vector3(0, 0.1f, 0))
            : Unit("shock_absorber_" + n, PartIds.ShockAbsorber, w, outward * 0.3f + new Vector3(0, 0.1f, 0), arm);
        shock.Piece("shock_absorber_" + n + "_body", Mesh("shock-body", b =>
        {
            var dir = Vector3.Normalize(sb - sa);
            float len = Vector3.Distance(sa, sb);
            b.CylinderBetween(sa, Vector3.Lerp(sa, sb, 0.55f), 0.032f, 12);
            b.CylinderBetween(sb, sb + dir * 0.012f, 0.05f, 14);
            // Seats the spring's ends rest on (the coil runs from a quarter of the length to 95 %, 10 mm thick); a
            // little narrower than the coil, so the shock's touch box leaves the spring's outside it.
            b.CylinderBetween(sa + dir * (len * SpringStart - 0.016f), sa + dir * (len * SpringStart - 0.009f), 0.062f, 16);
            b.CylinderBetween(sa + dir * (len * SpringEnd + 0.009f), sa + dir * (len * SpringEnd + 0.016f), 0.062f, 16);
        }), p.shock);
        shock.Piece("shock_absorber_" + n + "_rod", Mesh("shock-rod", b => b.CylinderBetween(Vector3.Lerp(sa, sb, 0.55f), sb, 0.012f, 8)), p.chrome);

        var spring = Unit("coil_spring_" + n, PartIds.CoilSpring, w, outward * 0.32f + new Vector3(0, 0.12f, 0), shock);
        spring.Piece("coil_spring_" + n + "_coil", Mesh("coil-spring", b =>
        {
            var dir = Vector3.Normalize(sb - sa);
            float len = Vector3.Distance(sa, sb);
            using (b.Frame(sa, Quat.FromToRotation(Vector3.UnitY, dir)))
                b.Tube(MeshBuilder.HelixPath(0.058f, len * SpringStart, len * SpringEnd, 5f, 10), 0.01f, 6);
        }), p.spring);

        var disc = Unit("brake_disc_" + n, PartIds.BrakeDisc, w, outward * 0.35f, OnlyIf(arm, axle));
        var discCentre = hub - outward * 0.035f;
        disc.pieces.Add(new PiecePlan { name = "brake_disc_" + n + "_rotor", mesh = DiscMesh(), materials = [p.steel], position = discCentre, rotation = outwardTurn });

        var along = new Vector3(MathF.Cos(CaliperAngle), MathF.Sin(CaliperAngle), 0);
        var turn = Quat.AngleAxis(CaliperAngle * 180f / MathF.PI - 90f, Vector3.UnitZ);
        var pads = Unit("brake_pads_" + n, PartIds.BrakePads, w, new Vector3(0, 0.22f, 0) + outward * 0.1f, disc);
        pads.Piece("brake_pads_" + n + "_pair", Mesh("brake-pads", b =>
        {
            foreach (var f in new[] { 1f, -1f })
                using (b.Frame(discCentre + along * (DiscRadius - 0.022f) + outward * f * (DiscThickness / 2 + 0.006f), turn))
                    b.Box(Vector3.Zero, new Vector3(0.085f, 0.045f, 0.011f));
        }), p.dark);

        var caliper = Unit("brake_caliper_" + n, PartIds.BrakeCaliper, w, outward * 0.3f + new Vector3(0, 0.08f, 0), pads);
        caliper.Piece("brake_caliper_" + n + "_body", Mesh("brake-caliper", b =>
        {
            using (b.Frame(discCentre + along * (DiscRadius - 0.006f), turn))
                b.RoundedBox(Vector3.Zero, new Vector3(0.11f, 0.06f, DiscThickness + 0.05f), 0.014f, 2);
        }), p.caliper);

        var wheel = Unit("wheel_" + n, PartIds.Wheel, w, outward * 0.5f, caliper, spring);
        wheel.pieces.Add(new PiecePlan { name = "wheel_" + n + "_tyre", mesh = TyreMesh(), materials = [p.rubber], position = hub });
        var mount = new MountPlan { name = "wheel_mount_" + n, position = hub, rotation = outwardTurn };
        wheel.pieces.Add(new PiecePlan { name = "wheel_" + n + "_rim", mesh = RimMesh(s), materials = [p.rim], position = hub, rotation = outwardTurn, mount = mount });
    }

    /// <summary>
    /// Drops the nulls and keeps the order; if every candidate is null the result is an empty
    /// array, never null.
    /// </summary>
    static UnitPlan[] OnlyIf(params UnitPlan?[] candidates) => candidates.Where(c => c is not null).Select(c => c!).ToArray();

    /// <summary>
    /// Built on first use and then shared by the corners of this car. They are not static because
    /// their sizes come from this builder's design.
    /// </summary>
    Mesh? _disc, _tyre;

    /// <summary>Brake disc with its hat towards +Z.</summary>
    Mesh DiscMesh() => _disc ??= Mesh("brake-disc", b =>
    {
        // The profile is given as radius and height around Y, and the quarter turn about X brings
        // its top to +Z. The last point repeats the first to close the ring.
        using (b.Frame(Vector3.Zero, Quat.AngleAxis(90, Vector3.UnitX)))
            b.Lathe([new(0.03f, -DiscThickness / 2), new(DiscRadius, -DiscThickness / 2), new(DiscRadius, DiscThickness / 2),
                new(0.075f, DiscThickness / 2), new(0.075f, DiscThickness / 2 + 0.03f), new(0.03f, DiscThickness / 2 + 0.03f),
                new(0.03f, -DiscThickness / 2)], 28);
    });

    /// <summary>A tyre around the Z axis: bead, bulging sidewalls, rounded shoulders and a tread cut by grooves.</summary>
    Mesh TyreMesh() => _tyre ??= Mesh("tyre", b =>
    {
        float R = s.WheelRadius, r0 = s.RimRadius - 0.01f, w = s.TyreWidth / 2, wall = R - r0;
        // One side from the bead out to the tread's edge (radius, axial offset), mirrored for the other.
        var half = new List<Vector2>
        {
            new(r0, w * 0.82f), new(r0 + wall * 0.25f, w * 0.96f), new(r0 + wall * 0.55f, w), new(r0 + wall * 0.8f, w * 0.97f),
            new(R - 0.012f, w * 0.88f), new(R - 0.002f, w * 0.72f),
        };
        var profile = new List<Vector2>(half);
        // The tread, from one shoulder to the other, with three grooves.
        float[] grooves = [-0.5f, 0f, 0.5f];
        float tw = w * 0.72f, gw = MathF.Min(0.008f, w * 0.06f);
        foreach (var g in grooves.Reverse())
        {
            float c = g * tw;
            profile.Add(new Vector2(R, c + gw));
            profile.Add(new Vector2(R - 0.007f, c + gw * 0.7f));
            profile.Add(new Vector2(R - 0.007f, c - gw * 0.7f));
            profile.Add(new Vector2(R, c - gw));
        }
        for (int i = half.Count - 1; i >= 0; i--) profile.Add(new Vector2(half[i].X, -half[i].Y));
        // The lathe faces a segment outwards when its height rises at the outside: run the profile from −w to +w.
        using (b.Frame(Vector3.Zero, Quat.AngleAxis(90, Vector3.UnitX)))
            b.Lathe(profile.Select(q => new Vector2(q.X, -q.Y)).ToList(), 36);
    });

    static readonly Dictionary<CarDesign, Mesh> Rims = new();

    /// <summary>The rim: barrel, spokes and hub, its face towards +Z.</summary>
    public static Mesh RimMesh(CarDesign design)
    {
        lock (Rims)
        {
            if (Rims.TryGetValue(design, out var cached) && cached) return cached;
            var mesh = Mesh("rim", b =>
            {
                if (design.Rims == RimStyle.Steel) { SteelRim(b, design); return; }
                float r = design.RimRadius, hw = design.TyreWidth / 2 - 0.01f;
                using (b.Frame(Vector3.Zero, Quat.AngleAxis(90, Vector3.UnitX)))
                {
                    b.Lathe([new(r - 0.012f, -hw), new(r + 0.012f, -hw), new(r + 0.012f, -hw + 0.014f), new(r, -hw + 0.02f), new(r, hw - 0.02f),
                        new(r + 0.014f, hw - 0.012f), new(r + 0.014f, hw), new(r - 0.02f, hw), new(r - 0.012f, hw - 0.02f), new(r - 0.012f, -hw)], 32);
                    b.Lathe([new(0, hw - 0.055f), new(0.06f, hw - 0.055f), new(0.06f, hw - 0.028f), new(0.045f, hw - 0.012f), new(0, hw - 0.01f)], 20);
                }
                float spokeZ = hw - 0.035f;
                if (design.Rims == RimStyle.Wire) { WireSpokes(b, design, spokeZ); return; }
                AlloySpokes(b, design, hw);
                for (int i = 0; i < 5; i++)
                {
                    float a = 2 * MathF.PI * i / 5;
                    using (b.Frame(new Vector3(MathF.Cos(a) * 0.035f, MathF.Sin(a) * 0.035f, hw - 0.012f), Quat.AngleAxis(90, Vector3.UnitX)))
                        b.Cylinder(0.008f, 0, 0.014f, 6);
                }
            });
            Rims[design] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Cast spokes, each a rounded section that tapers out from the hub boss and dips into a shallow dish on its way to
    /// the rim. Few spokes split into twin arms towards the rim; many stay single and slim.
    /// </summary>
    static void AlloySpokes(MeshBuilder b, CarDesign design, float hw)
    {
        float r = design.RimRadius;
        bool twin = design.Spokes <= 6;
        float pitch = 2 * MathF.PI / design.Spokes;
        float split = twin ? pitch * 0.2f : 0f;
        float rimHalf = twin ? MathF.Min(0.012f, r * pitch * 0.09f) : MathF.Min(0.024f, r * pitch * 0.2f);
        float hubHalf = twin ? 0.015f : 0.011f;
        const int n = 5;
        for (int i = 0; i < design.Spokes; i++)
        {
            float a0 = pitch * i + MathF.PI / 2;
            foreach (var arm in twin ? new[] { -1f, 1f } : [0f])
            {
                Vector3 At(float t)
                {
                    float rho = 0.05f + (r - 0.006f - 0.05f) * t;
                    float a = a0 + arm * split * MathF.Pow(t, 1.6f);
                    float z = hw - 0.024f - 0.014f * MathF.Sin(MathF.PI * t * 0.9f) - 0.006f * t;
                    return new Vector3(MathF.Cos(a) * rho, MathF.Sin(a) * rho, z);
                }
                var stations = new MeshBuilder.Section[n];
                for (int k = 0; k < n; k++)
                {
                    float t = (float)k / (n - 1);
                    var along = At(MathF.Min(1f, t + 0.02f)) - At(MathF.Max(0f, t - 0.02f));
                    var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, along));
                    stations[k] = new MeshBuilder.Section(At(t), across, Vector3.UnitZ, hubHalf + (rimHalf - hubHalf) * t, 0.011f);
                }
                b.Sweep(stations, 0.008f, 1, caps: false);
            }
        }
        // The centre cap over the boss, with a ring where the badge sits.
        using (b.Frame(new Vector3(0, 0, hw - 0.012f), Quat.AngleAxis(90, Vector3.UnitX)))
            b.Lathe([new(0, 0), new(0.024f, 0), new(0.024f, 0.006f), new(0.02f, 0.01f), new(0.014f, 0.008f), new(0, 0.011f)], 16);
    }

    /// <summary>A pressed steel wheel: the barrel, a dished centre with cooling holes' ring, and a domed hub cap.</summary>
    static void SteelRim(MeshBuilder b, CarDesign design)
    {
        float r = design.RimRadius, hw = design.TyreWidth / 2 - 0.01f;
        using (b.Frame(Vector3.Zero, Quat.AngleAxis(90, Vector3.UnitX)))
        {
            b.Lathe([new(r - 0.012f, -hw), new(r + 0.012f, -hw), new(r + 0.012f, -hw + 0.014f), new(r, -hw + 0.02f), new(r, hw - 0.02f),
                new(r + 0.014f, hw - 0.012f), new(r + 0.014f, hw), new(r - 0.02f, hw), new(r - 0.012f, hw - 0.02f), new(r - 0.012f, -hw)], 32);
            // The dish: out from the hub, a raised ring, down into the barrel.
            b.Lathe([new(r - 0.01f, hw - 0.022f), new(r * 0.82f, hw - 0.03f), new(r * 0.7f, hw - 0.018f), new(r * 0.55f, hw - 0.03f), new(0.07f, hw - 0.04f)], 28);
            // The hub cap.
            float c = r * 0.62f;
            b.Lathe([new(0, hw - 0.03f), new(c, hw - 0.03f), new(c, hw - 0.012f), new(c * 0.8f, hw), new(c * 0.4f, hw + 0.012f), new(0, hw + 0.014f)], 24);
        }
    }

    /// <summary>Laced wire spokes, crossing from both flanges of the hub to the rim, and a spinner.</summary>
    static void WireSpokes(MeshBuilder b, CarDesign design, float spokeZ)
    {
        float r = design.RimRadius - 0.008f;
        int n = Math.Max(24, design.Spokes * 3);
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * i / n;
            float lean = (i % 2 == 0 ? 1f : -1f) * 0.35f;
            var hub = new Vector3(MathF.Cos(a + lean) * 0.055f, MathF.Sin(a + lean) * 0.055f, spokeZ + (i % 2 == 0 ? 0.02f : -0.025f));
            var rim = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, spokeZ - 0.01f);
            b.CylinderBetween(hub, rim, 0.0035f, 4, caps: false);
        }
        using (b.Frame(new Vector3(0, 0, spokeZ + 0.03f), Quat.AngleAxis(90, Vector3.UnitX)))
            b.Lathe([new(0, -0.03f), new(0.06f, -0.03f), new(0.05f, 0.0f), new(0.025f, 0.02f), new(0, 0.022f)], 16);
        for (int i = 0; i < 2; i++)
        {
            float a = MathF.PI * i / 2 + MathF.PI / 4;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.Beam(-d * 0.09f + new Vector3(0, 0, spokeZ + 0.045f), d * 0.09f + new Vector3(0, 0, spokeZ + 0.045f), 0.018f, 0.014f, Vector3.UnitZ, 0.005f);
        }
    }

    /// <summary>The rim model the car's wheel mounts take when rims are refitted.</summary>
    public static Prefab RimPrefab(CarDesign design) => new("Rim_" + design.Resource, parent =>
    {
        var go = new GameObject("rim", parent);
        // This mesh is the cached one that planned wheels of the same design also use, so changing
        // it in place would alter them all.
        go.AddComponent<MeshFilter>().sharedMesh = RimMesh(design);
        go.AddComponent<MeshRenderer>().sharedMaterial = ModelMaterials.Standard("rim", design.RimColor, 0.45f, 0.7f);
        return go;
    });
}
