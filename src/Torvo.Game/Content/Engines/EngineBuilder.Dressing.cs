using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Engines;

// What dresses an engine without being a part of its own: ignition leads and looms, coolant hoses with their clamps,
// fuel lines, cast ribs and fins. Each piece belongs to the unit it is fixed to and leaves with it, but takes no
// touches: a lead or a hose running over other units must not widen its unit's touch box over them.
public sealed partial class EngineBuilder
{
    readonly HashSet<PiecePlan> dressing = new();

    /// <summary>The meshes of dressing pieces are named with this prefix.</summary>
    public const string DressingMeshPrefix = "dress-";

    const float LeadRadius = 0.0045f, WireRadius = 0.0035f, LoomRadius = 0.007f, FuelLineRadius = 0.004f;

    readonly List<(UnitPlan unit, Material material, string piece, string mesh, List<Action<MeshBuilder>> draws)> dressed = new();

    /// <summary>
    /// Dressing for <paramref name="unit"/> drawn in the crankshaft frame; it leaves the unit's touch box as it was.
    /// What a unit gets in one material becomes one piece (the first call names it): every piece is a draw.
    /// </summary>
    void Dress(UnitPlan unit, string pieceName, string meshName, Material material, Action<MeshBuilder> draw)
    {
        int at = dressed.FindIndex(d => d.unit == unit && d.material == material);
        if (at >= 0) dressed[at].draws.Add(draw);
        else dressed.Add((unit, material, pieceName, meshName, new List<Action<MeshBuilder>> { draw }));
    }

    void BuildDressing()
    {
        foreach (var (unit, material, piece, mesh, draws) in dressed)
        {
            unit.Piece(piece, Mesh(DressingMeshPrefix + mesh, -1, b =>
            {
                foreach (var draw in draws) draw(b);
            }), material);
            dressing.Add(unit.pieces[^1]);
        }
    }

    void PlanDressing()
    {
        IgnitionWiring();
        ChargingLoom();
        CoolantHoses();
        FuelLines();
        CastRibsAndFins();
        BuildDressing();
    }

    // ---- ignition -----------------------------------------------------------------------------------------------

    /// <summary>A point of a bank's frame (x along the crank, u up the bank, w across it) in the crankshaft frame.</summary>
    Vector3 Bank(int bank, float x, float u, float w) => Vector3.Transform(new Vector3(x, u, w), BankTurn(bank));

    void IgnitionWiring()
    {
        if (l.CoilOnPlug)
        {
            for (int bank = 0; bank < l.Banks; bank++) CoilLoom(bank);
            return;
        }
        // A lead from every plug to the distributor cap, each with its plug; the coil sits on the block behind the
        // head and feeds the cap's centre.
        var terminals = CapTerminals();
        for (int bank = 0; bank < l.Banks; bank++)
            for (int i = 0; i < l.PerBank; i++)
            {
                int n = bank * l.PerBank + i;
                var plug = plugs[n];
                var path = LeadPath(bank, i, terminals[n]);
                Dress(plug, "spark_plug_" + n + "_lead", "ignition-lead-" + n, p.wire, b =>
                {
                    b.Tube(path, LeadRadius, 6);
                    // The boot over the plug's insulator.
                    var top = Bank(bank, CylinderX(bank, i) + 0.015f, 0.485f, PlugW);
                    b.CylinderBetween(top, Bank(bank, CylinderX(bank, i) + 0.015f, 0.53f, PlugW), 0.0085f, 8, true, 0.006f);
                });
            }

        var (coilFoot, coilTop) = CoilCanister();
        var capCentre = CapCentre();
        var along = Vector3.Normalize(coilTop - coilFoot);
        var terminal = coilTop + along * 0.012f;
        // A V's coil lies on the intake's top beside the distributor; an inline's stands on a bracket behind the block.
        var coilOn = l.IsV ? intake! : block;
        Dress(coilOn, coilOn.name + "_wiring", "coil-wiring", p.wire, b =>
        {
            b.CylinderBetween(coilFoot, coilTop, 0.026f, 14);
            b.CylinderBetween(coilTop, terminal, 0.018f, 12, true, 0.012f);
            b.CylinderBetween(Vector3.Lerp(coilFoot, coilTop, 0.4f), Vector3.Lerp(coilFoot, coilTop, 0.55f), 0.029f, 14);
            var strap = Vector3.Lerp(coilFoot, coilTop, 0.47f);
            if (l.IsV) b.Box(strap - new Vector3(0, 0.024f, 0), new Vector3(0.014f, 0.012f, 0.04f));
            else b.Box(new Vector3((strap.X + (-HalfBlock + 0.005f)) / 2, strap.Y, strap.Z), new Vector3(MathF.Abs(strap.X + HalfBlock) + 0.01f, 0.02f, 0.012f));
            var path = l.IsV
                ? Curve(terminal, terminal + new Vector3(-0.015f, 0.035f, -0.005f), capCentre + new Vector3(0, 0.03f, 0.03f), capCentre + new Vector3(0, 0.02f, 0), capCentre - new Vector3(0, 0.003f, 0))
                : Curve(terminal, terminal + new Vector3(0, 0.04f, 0), capCentre + new Vector3(-0.06f, 0.02f, -0.03f), capCentre + new Vector3(-0.025f, 0, 0), capCentre + new Vector3(0.003f, 0, 0));
            b.Tube(path, LeadRadius, 6);
        });
    }

    /// <summary>Centre of the distributor cap's terminal face: its top on a V, its back end on an inline engine.</summary>
    Vector3 CapCentre() => l.IsV ? new Vector3(-HalfBlock + 0.06f, 0.562f, 0) : new Vector3(-HalfBlock - 0.15f, CamU, 0.04f);

    /// <summary>One terminal per plug round the cap's centre: a V's banks take a half each, an inline engine the top arc.</summary>
    Vector3[] CapTerminals()
    {
        var c = CapCentre();
        var list = new Vector3[l.Cylinders];
        for (int bank = 0; bank < l.Banks; bank++)
            for (int i = 0; i < l.PerBank; i++)
            {
                float k = i - (l.PerBank - 1) / 2f;
                if (l.IsV)
                {
                    // Bank 0 leans to +Z: its leads leave the cap's +Z half.
                    float a = MathF.PI / 2 + k * 0.62f;
                    float s = bank == 0 ? 1f : -1f;
                    list[bank * l.PerBank + i] = c + new Vector3(MathF.Cos(a) * 0.024f, 0, s * MathF.Sin(a) * 0.024f);
                }
                else
                {
                    float a = MathF.PI / 2 + k * 0.7f;
                    list[i] = c + new Vector3(0, MathF.Sin(a) * 0.022f, MathF.Cos(a) * 0.022f);
                }
            }
        return list;
    }

    List<Vector3> LeadPath(int bank, int i, Vector3 terminal)
    {
        float x = CylinderX(bank, i) + 0.015f;
        // Each lead keeps its own lane in the bundle along the cover.
        float lane = (i - (l.PerBank - 1) / 2f) * 0.011f;
        if (l.IsV)
        {
            float inner = bank == 0 ? -1f : 1f; // the valley side of the bank
            float s = bank == 0 ? 1f : -1f;
            float w = inner * (0.05f + (l.PerBank - 1 - i) * 0.009f);
            return Curve(
                Bank(bank, x, 0.525f, PlugW),
                Bank(bank, x, 0.545f, PlugW + w * 0.4f),
                Bank(bank, x - 0.03f, 0.53f, w),
                Bank(bank, -HalfBlock + 0.045f, 0.525f, w),
                new Vector3(-HalfBlock + 0.035f, 0.575f, s * (0.09f + i * 0.009f)),
                terminal + new Vector3(0, 0.022f, 0),
                terminal - new Vector3(0, 0.003f, 0));
        }
        // Out of the boot, over at once and back along the cover just above it.
        return Curve(
            new Vector3(x, 0.525f, PlugW),
            new Vector3(x - 0.01f, 0.537f, PlugW + lane * 0.5f),
            new Vector3(x - 0.04f, 0.52f, PlugW + lane),
            new Vector3(-HalfBlock + 0.04f, 0.515f, PlugW + lane),
            new Vector3(-HalfBlock - 0.09f, 0.5f, terminal.Z),
            new Vector3(-HalfBlock - 0.2f, terminal.Y + 0.01f, terminal.Z),
            new Vector3(-HalfBlock - 0.17f, terminal.Y, terminal.Z),
            terminal + new Vector3(0.003f, 0, 0));
    }

    /// <summary>Foot and terminal end of the ignition coil: lying on the plenum's back, pointing at the distributor, on a V; upright behind the block on the exhaust side of an inline head.</summary>
    (Vector3 foot, Vector3 top) CoilCanister() => l.IsV
        ? (new Vector3(-HalfBlock + 0.176f, 0.471f, 0.078f), new Vector3(-HalfBlock + 0.096f, 0.471f, 0.078f))
        : (new Vector3(-HalfBlock - 0.045f, 0.235f, -0.085f), new Vector3(-HalfBlock - 0.045f, 0.325f, -0.085f));

    /// <summary>A loom along the valve cover with a branch to every coil's connector, leaving over the cover's back end.</summary>
    void CoilLoom(int bank)
    {
        const float w = 0.052f, u = HeadTopU + 0.083f;
        float rear = -HalfBlock, capX = -HalfBlock + 0.08f;
        var run = new List<Vector3>();
        float front = CylinderX(bank, l.PerBank - 1) + 0.015f + 0.035f;
        run.Add(Bank(bank, front, u, w));
        for (int i = l.PerBank - 1; i >= 0; i--) run.Add(Bank(bank, CylinderX(bank, i) + 0.015f, u, w));
        // Over the filler cap, then down off the cover's back.
        run.Add(Bank(bank, capX + 0.03f, u + 0.01f, w));
        run.Add(Bank(bank, capX, u + 0.024f, w));
        run.Add(Bank(bank, capX - 0.035f, u + 0.01f, w));
        run.Add(Bank(bank, rear + 0.0f, u - 0.02f, w + 0.005f));
        run.Add(Bank(bank, rear - 0.05f, u - 0.07f, w + 0.01f));
        run.Add(Bank(bank, rear - 0.09f, u - 0.1f, w + 0.012f));
        var loom = Curve([.. run]);
        var cover = covers[bank];
        Dress(cover, cover.name + "_loom", "coil-loom", p.wire, b =>
        {
            b.Tube(loom, LoomRadius, 6);
            for (int i = 0; i < l.PerBank; i++)
            {
                float x = CylinderX(bank, i) + 0.015f;
                b.Tube(Curve(Bank(bank, x - 0.004f, u, w), Bank(bank, x - 0.004f, u + 0.035f, w - 0.004f), Bank(bank, x, 0.565f, PlugW + 0.033f)), WireRadius, 4);
            }
        });
        Dress(cover, cover.name + "_loom", "coil-loom", p.wire, b =>
        {
            for (int i = 0; i < l.PerBank; i++)
            {
                // A connector on each coil and a clip holding the loom to the cover between coils.
                float x = CylinderX(bank, i) + 0.015f;
                b.CylinderBetween(Bank(bank, x, 0.565f, PlugW + 0.03f), Bank(bank, x, 0.565f, PlugW + 0.042f), 0.0075f, 6);
                float between = x - l.Pitch / 2;
                b.CylinderBetween(Bank(bank, between - 0.007f, u, w), Bank(bank, between + 0.007f, u, w), LoomRadius + 0.0025f, 7, caps: false);
                b.Box(Bank(bank, between, CoverTopU + 0.003f, w), new Vector3(0.012f, 0.006f, 0.012f));
            }
        });
    }

    /// <summary>The charging and starting loom: from the alternator's back along the block to the starter's solenoid, clipped to the block.</summary>
    void ChargingLoom()
    {
        var alt = AlternatorAt;
        float y0 = alt.X, z0 = alt.Y;
        float solenoidX = -HalfBlock + 0.04f, solenoidY = StarterY + 0.06f, solenoidTop = solenoidY + 0.022f;
        List<Vector3> path;
        float side;
        if (!l.IsV)
        {
            side = 0.138f;
            path = Curve(
                new Vector3(AlternatorStart + 0.002f, y0 + 0.02f, z0 - 0.015f),
                new Vector3(AlternatorStart - 0.03f, y0 + 0.045f, z0 - 0.04f),
                new Vector3(AlternatorStart - 0.08f, 0.19f, side),
                new Vector3(0, 0.195f, side),
                new Vector3(-HalfBlock + 0.09f, 0.19f, side),
                new Vector3(-HalfBlock + 0.05f, 0.12f, side + 0.04f),
                new Vector3(solenoidX, solenoidTop + 0.02f, StarterZ),
                new Vector3(solenoidX, solenoidTop - 0.002f, StarterZ));
        }
        else
        {
            side = 0.168f;
            path = Curve(
                new Vector3(AlternatorStart + 0.01f, y0 - 0.02f, z0 - 0.04f),
                new Vector3(HalfBlock + 0.01f, y0 - 0.05f, z0 - 0.12f),
                new Vector3(HalfBlock - 0.04f, 0.07f, side + 0.01f),
                new Vector3(0, 0.075f, side),
                new Vector3(-HalfBlock + 0.09f, 0.07f, side),
                new Vector3(-HalfBlock + 0.05f, 0.02f, StarterZ - 0.01f),
                new Vector3(solenoidX, solenoidTop + 0.02f, StarterZ),
                new Vector3(solenoidX, solenoidTop - 0.002f, StarterZ));
        }
        // The alternator's back: on an inline engine the body starts behind the pulley plane, on a V in front of
        // the block; the wire leaves its face either way.
        Dress(block, "engine_block_wiring", "block-wiring", p.wire, b => b.Tube(path, WireRadius + 0.001f, 6));
        // Black plastic clips: they share the wires' piece.
        Dress(block, "engine_block_wiring", "block-wiring", p.wire, b =>
        {
            float y = l.IsV ? 0.075f : 0.195f;
            float fx = FilterAt.X;
            foreach (var x in new[] { HalfBlock * 0.45f, -HalfBlock * 0.2f, -HalfBlock * 0.6f })
            {
                if (!l.IsV && MathF.Abs(x - fx) < 0.05f) continue;
                b.Box(new Vector3(x, y, (side + (l.IsV ? 0.16f : 0.12f)) / 2), new Vector3(0.01f, 0.014f, side - (l.IsV ? 0.16f : 0.12f) + 0.006f));
                b.CylinderBetween(new Vector3(x - 0.006f, y, side), new Vector3(x + 0.006f, y, side), WireRadius + 0.003f, 8);
            }
        });
    }

    // ---- coolant ------------------------------------------------------------------------------------------------

    void CoolantHoses()
    {
        var hoses = new List<(List<Vector3> path, float radius)>();
        Action<MeshBuilder> housing;
        UnitPlan owner;
        if (!l.IsV)
        {
            // Thermostat housing on the front of the head, exhaust side; the top hose runs forward to the radiator.
            owner = heads[0];
            var neck = new Vector3(HalfBlock + 0.005f, 0.38f, -0.135f);
            housing = b =>
            {
                b.CylinderBetween(new Vector3(HalfBlock - 0.045f, 0.375f, -0.1f), new Vector3(HalfBlock - 0.045f, 0.375f, -0.14f), 0.024f, 10);
                b.CylinderBetween(new Vector3(HalfBlock - 0.06f, 0.38f, -0.135f), neck, 0.016f, 12);
                // Heater spigots on the head's back.
                foreach (var z in new[] { 0.06f, 0.09f })
                    b.CylinderBetween(new Vector3(-HalfBlock + 0.015f, 0.335f, z), new Vector3(-HalfBlock - 0.02f, 0.335f, z), 0.009f, 8);
            };
            hoses.Add((Curve(neck - new Vector3(0.012f, 0, 0), neck + new Vector3(0.04f, 0.005f, -0.01f), new Vector3(HalfBlock + 0.13f, 0.37f, -0.17f),
                new Vector3(HalfBlock + 0.21f, 0.32f, -0.175f), new Vector3(HalfBlock + 0.24f, 0.31f, -0.175f)), 0.019f));
            foreach (var (z, drop) in new[] { (0.06f, 0f), (0.09f, 0.025f) })
                hoses.Add((Curve(new Vector3(-HalfBlock - 0.01f, 0.335f, z), new Vector3(-HalfBlock - 0.06f, 0.34f - drop * 0.3f, z + 0.01f),
                    new Vector3(-HalfBlock - 0.16f, 0.31f - drop, z + 0.04f), new Vector3(-HalfBlock - 0.22f, 0.29f - drop, z + 0.05f)), 0.012f));
        }
        else
        {
            // On a V the thermostat housing sits on the intake's front, the heater spigots on its back.
            owner = intake!;
            float front = (blockLength - 0.06f) / 2, back = -front;
            var neck = new Vector3(front + 0.035f, 0.415f, 0.085f);
            housing = b =>
            {
                b.CylinderBetween(new Vector3(front - 0.03f, 0.4f, 0.085f), new Vector3(front - 0.03f, 0.45f, 0.085f), 0.024f, 10);
                b.CylinderBetween(new Vector3(front - 0.04f, 0.415f, 0.085f), neck, 0.016f, 12);
                foreach (var z in new[] { -0.05f, -0.085f })
                    b.CylinderBetween(new Vector3(back + 0.02f, 0.4f, z), new Vector3(back - 0.03f, 0.4f, z), 0.009f, 8);
            };
            hoses.Add((Curve(neck - new Vector3(0.012f, 0, 0), neck + new Vector3(0.03f, 0.012f, 0.01f), new Vector3(HalfBlock + 0.06f, 0.435f, 0.105f),
                new Vector3(HalfBlock + 0.15f, 0.41f, 0.12f), new Vector3(HalfBlock + 0.22f, 0.36f, 0.12f), new Vector3(HalfBlock + 0.25f, 0.35f, 0.12f)), 0.019f));
            foreach (var (z, drop) in new[] { (-0.05f, 0f), (-0.085f, 0.03f) })
                hoses.Add((Curve(new Vector3(back - 0.02f, 0.4f, z), new Vector3(back - 0.07f, 0.39f - drop * 0.3f, z - 0.01f),
                    new Vector3(-HalfBlock - 0.14f, 0.35f - drop, z - 0.03f), new Vector3(-HalfBlock - 0.21f, 0.33f - drop, z - 0.04f)), 0.012f));
        }
        Dress(owner, owner.name + "_coolant_fittings", "coolant-fittings", p.alloy, housing);
        Dress(owner, owner.name + "_hoses", "coolant-hoses", p.hose, b =>
        {
            foreach (var (path, r) in hoses) b.Tube(path, r, 10);
        });
        Dress(owner, owner.name + "_coolant_fittings", "coolant-fittings", p.alloy, b =>
        {
            foreach (var (path, r) in hoses)
            {
                Clamp(b, path[0], path[1] - path[0], r);
                Clamp(b, path[^1], path[^2] - path[^1], r);
            }
        });

        // The pump's own hose gets its clamps too.
        var pump = PumpAt;
        var pumpNeck = new Vector3(HalfBlock + 0.06f, pump.X + 0.09f, pump.Y + 0.02f);
        var pumpEnd = new Vector3(HalfBlock + 0.12f, pump.X + 0.14f, pump.Y + 0.03f);
        Dress(waterPump!, "water_pump_hose_clamps", "pump-hose-clamps", p.alloy, b =>
        {
            Clamp(b, pumpNeck, pumpEnd - pumpNeck, 0.022f);
            Clamp(b, pumpEnd, pumpNeck - pumpEnd, 0.022f);
        });
    }

    /// <summary>A band clamp round a hose a little in from its end (<paramref name="inward"/> points along the hose away from the end), its screw housing on top.</summary>
    static void Clamp(MeshBuilder b, Vector3 end, Vector3 inward, float hoseRadius)
    {
        var d = Vector3.Normalize(inward);
        var at = end + d * 0.012f;
        var up = Vector3.UnitY - d * Vector3.Dot(Vector3.UnitY, d);
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitZ;
        b.CylinderBetween(at - d * 0.0045f, at + d * 0.0045f, hoseRadius + 0.0022f, 9, caps: false);
        b.CylinderBetween(at + up * hoseRadius, at + up * (hoseRadius + 0.009f), 0.0036f, 5);
    }

    // ---- fuel ---------------------------------------------------------------------------------------------------

    void FuelLines()
    {
        if (l.Carburettor) { CarburettorFeed(); return; }
        // A rail over the injectors' tops, fed and drained from its back end.
        var rails = new List<(Vector3 rearEnd, Vector3 frontEnd)>();
        for (int bank = 0; bank < l.Banks; bank++)
        {
            Vector3 Top(int i)
            {
                float x = CylinderX(bank, i) + 0.02f;
                if (!l.IsV) return new Vector3(x, 0.43f, 0.17f) + Vector3.Normalize(new Vector3(0, 0.055f, 0.03f)) * 0.024f;
                float side = bank == 0 ? 1f : -1f;
                return new Vector3(x, 0.41f, side * 0.215f) + Vector3.Normalize(new Vector3(0, 0.05f, side * 0.055f)) * 0.024f;
            }
            rails.Add((Top(0) - new Vector3(0.03f, 0, 0), Top(l.PerBank - 1) + new Vector3(0.03f, 0, 0)));
        }
        Dress(intake!, "intake_manifold_fuel_rail", "fuel-rail", p.alloy, b =>
        {
            foreach (var (rear, front) in rails)
            {
                b.CylinderBetween(rear, front, 0.011f, 6);
                // The pressure regulator at the front end.
                b.CylinderBetween(front, front + new Vector3(0.028f, 0, 0), 0.015f, 8);
            }
        });
        Dress(intake!, "intake_manifold_fuel_rail", "fuel-rail", p.alloy, b =>
        {
            for (int k = 0; k < rails.Count; k++)
            {
                var rear = rails[k].rearEnd;
                float s = rear.Z >= 0 ? 1f : -1f;
                b.Tube(Curve(rear + new Vector3(0.005f, 0, 0), rear + new Vector3(-0.03f, 0.01f, 0), new Vector3(-HalfBlock - 0.02f, rear.Y - 0.01f, rear.Z - s * 0.02f),
                    new Vector3(-HalfBlock - 0.12f, rear.Y - 0.07f, rear.Z - s * 0.05f), new Vector3(-HalfBlock - 0.2f, rear.Y - 0.1f, rear.Z - s * 0.06f)), FuelLineRadius, 6);
            }
            if (rails.Count == 2)
            {
                // The crossover between the banks' rails, over the back of the plenum.
                var a = rails[0].rearEnd;
                var c = rails[1].rearEnd;
                b.Tube(Curve(a + new Vector3(0.012f, 0.004f, 0), a + new Vector3(-0.005f, 0.03f, -0.06f), new Vector3((a.X + c.X) / 2, 0.47f, 0),
                    c + new Vector3(-0.005f, 0.03f, 0.06f), c + new Vector3(0.012f, 0.004f, 0)), FuelLineRadius, 6);
            }
        });
    }

    /// <summary>A mechanical fuel pump on the block's side and its line up to the carburettor's front, with the feed from the back.</summary>
    void CarburettorFeed()
    {
        Vector3 pumpFace, carbInlet;
        List<Vector3> up;
        if (!l.IsV)
        {
            pumpFace = new Vector3(0.05f, 0.14f, 0.12f);
            carbInlet = new Vector3(0.054f, 0.33f, 0.22f);
            up = Curve(new Vector3(0.05f, 0.165f, 0.155f), new Vector3(0.06f, 0.19f, 0.2f), new Vector3(0.1f, 0.22f, 0.29f),
                new Vector3(0.1f, 0.32f, 0.29f), new Vector3(0.075f, 0.34f, 0.245f), carbInlet + new Vector3(-0.004f, 0, 0));
        }
        else
        {
            // On a V the pump sits low on the front of the block's right side; the line climbs behind the timing
            // cover and runs over the intake's front and along its top to the carburettor.
            float front = (blockLength - 0.06f) / 2;
            pumpFace = new Vector3(HalfBlock - 0.06f, 0.08f, -0.16f);
            carbInlet = new Vector3(0.054f, 0.48f, -0.03f);
            up = Curve(new Vector3(HalfBlock - 0.06f, 0.105f, -0.195f), new Vector3(HalfBlock + 0.015f, 0.13f, -0.16f), new Vector3(HalfBlock + 0.015f, 0.33f, -0.12f),
                new Vector3(front + 0.012f, 0.43f, -0.1f), new Vector3(0.12f, 0.452f, -0.07f), carbInlet + new Vector3(-0.004f, 0, 0));
        }
        float outward = MathF.Sign(pumpFace.Z);
        var body = pumpFace + new Vector3(0, 0, outward * 0.035f);
        Dress(block, "engine_block_fittings", "block-fittings", p.steel, b =>
        {
            b.CylinderBetween(pumpFace - new Vector3(0, 0, outward * 0.004f), body, 0.02f, 12);
            b.CylinderBetween(body - new Vector3(0, 0.004f, 0), body + new Vector3(0, 0.025f, 0), 0.026f, 14);
            b.CylinderBetween(body + new Vector3(0, 0.025f, 0), body + new Vector3(0, 0.033f, 0), 0.021f, 14);
        });
        var back = Curve(body + new Vector3(-0.02f, 0.005f, 0), body + new Vector3(-0.06f, -0.03f, outward * 0.01f), new Vector3(-HalfBlock + 0.02f, pumpFace.Y - 0.06f, pumpFace.Z + outward * 0.045f),
            new Vector3(-HalfBlock - 0.2f, pumpFace.Y - 0.08f, pumpFace.Z + outward * 0.05f));
        Dress(block, "engine_block_fittings", "block-fittings", p.steel, b =>
        {
            b.Tube(up, FuelLineRadius, 6);
            b.Tube(back, FuelLineRadius, 6);
        });
    }

    // ---- castings -----------------------------------------------------------------------------------------------

    void CastRibsAndFins()
    {
        // Webs down the block's sides between the cylinders, clear of what is bolted there.
        float sideZ = l.IsV ? 0.16f : 0.12f, midY = l.IsV ? 0.09f : 0.16f, height = l.IsV ? 0.12f : 0.22f;
        var clear = new List<(float x, float z)> { (FilterAt.X, 1f) };
        if (l.Carburettor) clear.Add(l.IsV ? (HalfBlock - 0.06f, -1f) : (0.05f, 1f));
        Dress(block, "engine_block_ribs", "block-ribs", p.block, b =>
        {
            for (int i = 0; i + 1 < l.PerBank; i++)
            {
                float x = (i - (l.PerBank - 2) / 2f) * l.Pitch;
                foreach (var s in new[] { 1f, -1f })
                {
                    if (clear.Exists(c => c.z == s && MathF.Abs(c.x - x) < 0.065f)) continue;
                    b.Box(new Vector3(x, midY, s * (sideZ + 0.004f)), new Vector3(0.012f, height, 0.009f));
                }
            }
        });

        // The alternator's case is ribbed for cooling.
        var alt = AlternatorAt;
        Dress(alternator!, "alternator_fins", "alternator-fins", p.alloy, b =>
        {
            for (int k = 0; k < 10; k++)
            {
                float a = 2 * MathF.PI * k / 10;
                var r = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                var c = new Vector3(0, alt.X, alt.Y) + r * 0.059f;
                using (b.Frame(new Vector3((AlternatorStart + PulleyX) / 2 - 0.009f, c.Y, c.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a)))
                    b.Box(Vector3.Zero, new Vector3(PulleyX - AlternatorStart - 0.042f, 0.007f, 0.006f));
            }
        });

        // The carburettor engines wear finned covers: cast ribs along the top, their crests machined bright.
        if (!l.Carburettor) return;
        for (int bank = 0; bank < l.Banks; bank++)
        {
            var cover = covers[bank];
            int bk = bank;
            float x0 = -HalfBlock + 0.115f, x1 = -0.01f + (blockLength - 0.05f) / 2 - 0.035f;
            Dress(cover, cover.name + "_fins", "cover-fins", p.alloy, b =>
            {
                using (b.Frame(Vector3.Zero, BankTurn(bk)))
                    foreach (var w in new[] { -0.052f, -0.03f, -0.008f, 0.014f, 0.036f, 0.058f })
                    {
                        // Plugs and their leads come up through the cover: the fins stop short of them.
                        if (MathF.Abs(w - PlugW) < 0.016f) continue;
                        b.Box(new Vector3((x0 + x1) / 2, CoverTopU + 0.004f, w), new Vector3(x1 - x0, 0.012f, 0.005f));
                    }
            });
        }
    }

    /// <summary>
    /// A smooth path through control points (Catmull-Rom), for hoses and wires that bend rather than kink. Samples
    /// where the path runs straight on are left out: a tube's cost is its rings.
    /// </summary>
    static List<Vector3> Curve(params Vector3[] pts)
    {
        const int per = 6;
        var dense = new List<Vector3>();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vector3 p0 = pts[Math.Max(i - 1, 0)], p1 = pts[i], p2 = pts[i + 1], p3 = pts[Math.Min(i + 2, pts.Length - 1)];
            for (int s = 0; s < per; s++)
            {
                float t = s / (float)per, t2 = t * t, t3 = t2 * t;
                dense.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        dense.Add(pts[^1]);
        var kept = new List<Vector3> { dense[0] };
        for (int i = 1; i + 1 < dense.Count; i++)
        {
            var into = dense[i] - kept[^1];
            var onward = dense[i + 1] - dense[i];
            if (into.LengthSquared() < 1e-10f || onward.LengthSquared() < 1e-10f) continue;
            // Keep a sample where the path turns by more than about 7 degrees since the last one kept.
            if (Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(onward)) < 0.9925f) kept.Add(dense[i]);
        }
        kept.Add(dense[^1]);
        return kept;
    }

    /// <summary>
    /// A dressed unit keeps the touch box of its own pieces. The unit's origin is the centre of all its pieces, so
    /// the box (hand-set or fitted) is moved by the distance between the two centres, in the unit's frame.
    /// </summary>
    void KeepTouchBoxes()
    {
        foreach (var u in plans)
        {
            var own = u.pieces.Where(pc => !dressing.Contains(pc)).ToList();
            if (own.Count == u.pieces.Count) continue;
            var (lo, hi) = BoxInFrame(u.frame, own);
            var (alo, ahi) = BoxInFrame(u.frame, u.pieces);
            var shift = (lo + hi) / 2 - (alo + ahi) / 2;
            u.touchBox = u.touchBox is { } hand ? (hand.centre + shift, hand.size) : (shift, hi - lo);
        }
    }

    static (Vector3 lo, Vector3 hi) BoxInFrame(Quaternion frame, IEnumerable<PiecePlan> pieces)
    {
        var inv = Quaternion.Inverse(frame);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var piece in pieces)
            foreach (var corner in ModelAssembler.Corners(piece.mesh.bounds))
            {
                var q = Vector3.Transform(Vector3.Transform(corner, piece.rotation) + piece.position, inv);
                lo = Vector3.Min(lo, q);
                hi = Vector3.Max(hi, q);
            }
        return (lo, hi);
    }
}
