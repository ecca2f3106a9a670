/*
 * Plans the upper part of the engine as a graph of units, each holding its meshes, its detach
 * movement and the units it is mounted on. PlanTopEnd must run after PlanBottomEnd, because it
 * mounts gaskets on the block and pistons already planned there. It works bank by bank from gasket
 * to manifold and fills the shared lists, then PlanIntake reads the finished heads and any block
 * camshaft. Meshes made through Mesh use bank or crankshaft coordinates and get the model offset
 * there, while those made directly with MeshBuilder.Build use points that already include it.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Engines;

// Gaskets, heads, camshafts, covers, plugs and coils per bank; the intake with its fuel parts; the exhaust manifolds.
public sealed partial class EngineBuilder
{
    /// <summary>Across-bank position of the plugs: between twin camshafts, beside a single one.</summary>
    float PlugW => l.CamsPerBank == 1 ? -0.035f : 0f;

    /// <summary>
    /// The array's length decides how many camshafts each bank gets, and its order decides their
    /// numbering. Any count other than one or two gives an empty array, so no camshaft is planned
    /// in the heads.
    /// </summary>
    float[] CamW => l.CamsPerBank switch
    {
        2 => [0.05f, -0.05f],
        1 => [0.04f],
        _ => [],
    };

    void PlanTopEnd()
    {
        for (int bank = 0; bank < l.Banks; bank++)
        {
            string bn = BankName(bank);
            // Pistons were added bank after bank, so each bank is one contiguous slice: with four
            // per bank, bank 1 takes indices 4 to 7. GetRange throws if the pistons have not been
            // planned yet.
            var bankPistons = pistons.GetRange(bank * l.PerBank, l.PerBank);
            var gasket = BankUnit(bank, "head_gasket" + bn, PartIds.HeadGasket, bank, new Vector3(0, 0.26f, 0), 0.14f, [block, .. bankPistons]);
            gasket.Piece("head_gasket" + bn + "_sheet", Mesh("head-gasket", bank, b =>
                b.Box(new Vector3(0, (DeckU + GasketU) / 2, 0), new Vector3(blockLength + 0.006f, GasketU - DeckU, 0.232f))), p.gasket);
            gaskets.Add(gasket);

            var head = BankUnit(bank, "cylinder_head" + bn, PartIds.CylinderHead, bank, new Vector3(0, 0.42f, 0), 0.1f, gasket);
            head.Piece("cylinder_head" + bn + "_casting", Mesh("cylinder-head", bank, b =>
                b.RoundedBox(new Vector3(0, (GasketU + HeadTopU) / 2, 0), new Vector3(blockLength - 0.02f, HeadTopU - GasketU, 0.22f), 0.012f, 2)), p.alloy);
            heads.Add(head);

            var cams = new List<UnitPlan>();
            var camW = CamW;
            for (int c = 0; c < camW.Length; c++)
            {
                // Numbering continues across banks, keeping names and sub-ids distinct: with twin
                // camshafts, bank 1 gets 2 and 3.
                int sub = bank * camW.Length + c;
                float w = camW[c];
                // The sideways part of the movement follows the camshaft's own position, so twins
                // at ±0.05 move apart by 0.1 each while lifting.
                var cam = BankUnit(bank, "camshaft_" + sub, PartIds.Camshaft, sub, new Vector3(0, 0.6f, w * 2f), 0.06f, head);
                cam.Piece("camshaft_" + sub + "_shaft", Mesh("camshaft", bank, b =>
                {
                    // The shaft runs past the block's front face to TimingX, where the sprocket is
                    // centred on the timing drive's plane.
                    b.CylinderBetween(new Vector3(-HalfBlock + 0.02f, CamU, w), new Vector3(TimingX, CamU, w), 0.016f, 12);
                    // Lobes sit 0.015 behind the cylinder centre and plugs 0.015 ahead of it,
                    // which keeps the two clear of each other along the crank.
                    for (int i = 0; i < l.PerBank; i++)
                        b.RoundedBox(new Vector3(CylinderX(bank, i) - 0.015f, CamU + 0.006f, w), new Vector3(0.016f, 0.048f, 0.034f), 0.008f, 1);
                }), p.steel);
                cam.Piece("camshaft_" + sub + "_sprocket", Mesh("cam-sprocket", bank, b =>
                    b.CylinderBetween(new Vector3(TimingX - 0.012f, CamU, w), new Vector3(TimingX + 0.012f, CamU, w), 0.05f, 22)), p.dark);
                cams.Add(cam);
            }
            // Added even when empty, so that the list index stays equal to the bank number.
            camsByBank.Add(cams);

            // The cover rests on the camshafts it hides. With none in the head it rests on the
            // head itself, otherwise it would be mounted on nothing.
            var cover = BankUnit(bank, "valve_cover" + bn, PartIds.ValveCover, bank, new Vector3(0, 0.85f, 0), 0f, cams.Count > 0 ? cams.ToArray() : [head]);
            cover.Piece("valve_cover" + bn + "_shell", Mesh("valve-cover", bank, b =>
            {
                b.RoundedBox(new Vector3(-0.01f, (HeadTopU + CoverTopU) / 2, 0), new Vector3(blockLength - 0.05f, CoverTopU - HeadTopU, 0.2f), 0.028f, 3);
                foreach (var w in new[] { -0.072f, 0.072f })
                    b.Box(new Vector3(-0.01f, CoverTopU + 0.003f, w), new Vector3(blockLength - 0.12f, 0.006f, 0.012f));
            }), p.cover);
            cover.Piece("valve_cover" + bn + "_cap", Mesh("filler-cap", bank, b =>
            {
                using (b.Frame(new Vector3(-HalfBlock + 0.08f, CoverTopU, 0.06f)))
                    b.Cylinder(0.025f, 0, 0.02f, 14);
            }), p.dark);
            covers.Add(cover);

            for (int i = 0; i < l.PerBank; i++)
            {
                // Same cylinder numbering as the rods and pistons: with four per bank, cylinder 2
                // of bank 1 is number 6.
                int n = bank * l.PerBank + i;
                float x = CylinderX(bank, i) + 0.015f;
                var plug = BankUnit(bank, "spark_plug_" + n, PartIds.SparkPlug, n, new Vector3(0, 0.45f, 0), 0f, head);
                plug.Piece("spark_plug_" + n + "_body", Mesh("spark-plug", bank, b =>
                    b.CylinderBetween(new Vector3(x, 0.37f, PlugW), new Vector3(x, 0.445f, PlugW), 0.009f, 8)), p.steel);
                plug.Piece("spark_plug_" + n + "_insulator", Mesh("spark-plug-insulator", bank, b =>
                    b.CylinderBetween(new Vector3(x, 0.445f, PlugW), new Vector3(x, 0.5f, PlugW), 0.011f, 8, true, 0.007f)), p.ceramic);
                plugs.Add(plug);
                if (!l.CoilOnPlug) continue;

                // Mounted on both plug and cover, so the coil comes off before either. Its body
                // starts at height 0.5, just where the plug's insulator ends.
                var coil = BankUnit(bank, "ignition_coil_" + n, PartIds.IgnitionCoil, n, new Vector3(0, 1.15f, 0), 0f, plug, cover);
                coil.Piece("ignition_coil_" + n + "_body", Mesh("ignition-coil", bank, b =>
                {
                    b.RoundedBox(new Vector3(x, 0.53f, PlugW), new Vector3(0.034f, 0.06f, 0.05f), 0.01f, 1);
                    b.RoundedBox(new Vector3(x, 0.565f, PlugW + 0.02f), new Vector3(0.026f, 0.02f, 0.03f), 0.006f, 1);
                }), p.dark);
            }

            // The movement goes to the bank's exhaust side: 0.11 × 3.2 gives about 0.35 outwards,
            // with the sign taken from ExhaustW.
            var manifold = BankUnit(bank, "exhaust_manifold" + bn, PartIds.ExhaustManifold, bank,
                new Vector3(0, 0.05f, ExhaustW(bank) * 3.2f), 0.02f, head);
            manifold.Piece("exhaust_manifold" + bn + "_pipes", Mesh("exhaust-manifold", bank, b => ExhaustManifold(b, bank)), p.exhaust);
        }

        if (l.CamsPerBank == 0)
        {
            // Pushrod engine: one camshaft in the block's valley, driven from the front.
            blockCam = Unit("camshaft_0", PartIds.Camshaft, 0, new Vector3(0.2f, 0.62f, 0), 0.2f, block);
            blockCam.Piece("camshaft_0_shaft", Mesh("camshaft", -1, b =>
            {
                b.CylinderBetween(new Vector3(-HalfBlock + 0.03f, 0.22f, 0), new Vector3(TimingX, 0.22f, 0), 0.02f, 12);
                // Two lobes per cylinder of a bank, spread evenly between points 0.08 inside each
                // end of the block. Four per bank gives eight lobes and seven gaps, hence the
                // divisor of count minus one.
                for (int i = 0; i < l.PerBank * 2; i++)
                    b.RoundedBox(new Vector3(-HalfBlock + 0.08f + i * (blockLength - 0.16f) / (l.PerBank * 2 - 1), 0.225f, 0), new Vector3(0.016f, 0.055f, 0.04f), 0.008f, 1);
            }), p.steel);
            blockCam.Piece("camshaft_0_sprocket", Mesh("cam-sprocket", -1, b =>
                b.CylinderBetween(new Vector3(TimingX - 0.012f, 0.22f, 0), new Vector3(TimingX + 0.012f, 0.22f, 0), 0.062f, 24)), p.dark);
        }

        // Comes last because the intake is mounted on all heads and on the block camshaft, which
        // must exist by now.
        PlanIntake();
    }

    /// <summary>Across-bank direction of the exhaust side: −Z on an inline engine, the outer side of each V bank.</summary>
    float ExhaustW(int bank) => !l.IsV ? -0.11f : bank == 0 ? 0.11f : -0.11f;

    /// <summary>
    /// Draws in the bank's frame, so the same heights serve an upright inline bank and a leaning V
    /// bank.
    /// </summary>
    void ExhaustManifold(MeshBuilder b, int bank)
    {
        float w = ExhaustW(bank);
        float s = MathF.Sign(w);
        // The sign pushes the collector further out on whichever side the ports are: ports at
        // -0.11 put it at -0.2, ports at 0.11 at 0.2.
        float collectorW = w + s * 0.09f, collectorU = 0.2f;
        for (int i = 0; i < l.PerBank; i++)
        {
            float x = CylinderX(bank, i);
            // Scaling by 0.55 draws the pipes together towards the middle, and the shift leans
            // them back: a port at 0.2 ends at 0.09, one at -0.2 at -0.13.
            float cx = x * 0.55f - 0.02f;
            b.Tube([new Vector3(x, 0.35f, w), new Vector3(x, 0.34f, w + s * 0.05f), new Vector3(cx, collectorU + 0.04f, collectorW)], 0.017f, 8);
        }
        // Points run from front to back. The first lies 0.04 ahead of the front pipe's end and the
        // second level with the rear pipe's end, so the collector spans every pipe.
        var collector = new List<Vector3>
        {
            new(CylinderX(bank, l.PerBank - 1) * 0.55f + 0.02f, collectorU + 0.03f, collectorW),
            new(CylinderX(bank, 0) * 0.55f - 0.02f, collectorU, collectorW),
        };
        // An inline engine's downpipe drops at the back; a V's collectors end at the block's rear corners.
        if (l.IsV) collector.Add(new Vector3(-HalfBlock + 0.02f, collectorU, collectorW));
        else
        {
            collector.Add(new Vector3(-HalfBlock + 0.02f, collectorU - 0.1f, collectorW + s * 0.01f));
            collector.Add(new Vector3(-HalfBlock + 0.01f, collectorU - 0.26f, collectorW + s * 0.01f));
        }
        b.Tube(collector, 0.028f, 10);
        for (int i = 0; i < l.PerBank; i++)
            b.Box(new Vector3(CylinderX(bank, i), 0.35f, w + s * 0.004f), new Vector3(0.05f, 0.05f, 0.01f)); // port flanges
    }

    void PlanIntake()
    {
        // A copy, because the block camshaft may be added below and the shared list must hold
        // heads only.
        var onIntake = new List<UnitPlan>(heads);
        if (blockCam is not null) onIntake.Add(blockCam);
        intake = Unit("intake_manifold", PartIds.IntakeManifold, 0, l.IsV ? new Vector3(0, 0.62f, 0) : new Vector3(0, 0.1f, 0.45f), 0.04f, [.. onIntake]);
        Vector3 plenum, throttleAt;
        if (!l.IsV)
        {
            // The same point as the plenum box drawn below, but in model space: Mesh adds the
            // offset to its drawing, while the carburettor's mesh is built without Mesh and needs
            // it included.
            plenum = At(0, 0.27f, 0.22f);
            intake.Piece("intake_manifold_runners", Mesh("intake", -1, b =>
            {
                b.RoundedBox(new Vector3(0, 0.27f, 0.22f), new Vector3(blockLength - 0.05f, 0.09f, 0.08f), 0.03f, 2);
                for (int i = 0; i < l.PerBank; i++)
                {
                    float x = CylinderX(0, i);
                    b.Tube([new Vector3(x, 0.36f, 0.105f), new Vector3(x, 0.37f, 0.16f), new Vector3(x, 0.3f, 0.21f)], 0.02f, 8);
                }
            }), p.alloy);
            throttleAt = At(HalfBlock - 0.03f, 0.27f, 0.22f);
        }
        else
        {
            plenum = At(0, 0.4f, 0);
            intake.Piece("intake_manifold_runners", Mesh("intake", -1, b =>
            {
                b.RoundedBox(new Vector3(0, 0.4f, 0), new Vector3(blockLength - 0.06f, 0.09f, 0.16f), 0.035f, 2);
                for (int bank = 0; bank < 2; bank++)
                    for (int i = 0; i < l.PerBank; i++)
                    {
                        float x = CylinderX(bank, i);
                        float side = bank == 0 ? 1f : -1f;
                        // Across-bank +w points down and out on the left bank and up into the valley on the right one.
                        var port = Vector3.Transform(new Vector3(x, 0.35f, bank == 0 ? -0.1f : 0.1f), BankTurn(bank));
                        // The first two points are in the crankshaft frame, so the port had to be
                        // turned out of its bank's frame first. For bank 0, (0.35, -0.1) up and
                        // across becomes a height of about 0.32 and a Z of about 0.18.
                        b.Tube([new Vector3(x, 0.38f, side * 0.06f), new Vector3(x, 0.37f, side * 0.12f), port], 0.02f, 8);
                    }
            }), p.alloy);
            // On the plenum's top, clear of the timing cover below it.
            throttleAt = At(HalfBlock - 0.04f, 0.47f, 0);
        }

        if (l.Carburettor)
        {
            // Height of the air filter's base. On a V this is 0.52: the carburettor body spans
            // 0.43 to 0.51, its foot sunk slightly into the plenum, whose top is at 0.445.
            var carbTop = plenum + new Vector3(0, l.IsV ? 0.12f : 0.1f, 0);
            var carb = Unit("carburettor", PartIds.Carburettor, 0, new Vector3(0, 0.45f, 0), 0.02f, intake);
            carb.Piece("carburettor_body", MeshBuilder.Build("carburettor", b =>
                b.RoundedBox(carbTop - new Vector3(0, 0.05f, 0), new Vector3(0.11f, 0.08f, 0.11f), 0.012f, 1)), p.alloy);
            float r = l.IsV ? 0.13f : 0.09f;
            var filter = Unit("air_filter", PartIds.AirFilter, 0, new Vector3(0, 0.6f, 0), 0f, carb);
            filter.Piece("air_filter_housing", MeshBuilder.Build("air-filter-round", b =>
            {
                // The profile starts and ends at radius zero, which closes the housing at the
                // bottom and top.
                using (b.Frame(carbTop))
                    b.Lathe([new(0, 0), new(r, 0), new(r + 0.01f, 0.01f), new(r + 0.01f, 0.055f), new(r, 0.065f), new(0, 0.07f)], 28);
            }), l.IsV ? p.chrome : p.dark);
        }
        else
        {
            var throttle = Unit("throttle_body", PartIds.ThrottleBody, 0, new Vector3(0.3f, 0.12f, 0), 0.02f, intake);
            throttle.Piece("throttle_body_bore", MeshBuilder.Build("throttle-body", b =>
                b.CylinderBetween(throttleAt, throttleAt + new Vector3(0.09f, 0, 0), 0.036f, 16)), p.alloy);

            // The box is 0.16 long, so its rear face lies 0.08 behind this centre, exactly where
            // the hose ends. Change the two together.
            var boxAt = throttleAt + new Vector3(0.22f, l.IsV ? 0.06f : 0.07f, l.IsV ? 0 : 0.02f);
            var filter = Unit("air_filter", PartIds.AirFilter, 0, new Vector3(0.4f, 0.3f, 0), 0f, throttle);
            filter.Piece("air_filter_box", MeshBuilder.Build("air-box", b =>
                b.RoundedBox(boxAt, new Vector3(0.16f, 0.09f, 0.2f), 0.02f, 2)), p.dark);
            // The hose belongs to the filter unit and leaves with it. It starts 0.01 inside the
            // throttle bore's front end, so no gap shows.
            filter.Piece("air_filter_hose", MeshBuilder.Build("air-hose", b =>
                b.Tube([throttleAt + new Vector3(0.08f, 0, 0), throttleAt + new Vector3(0.13f, 0.02f, 0), boxAt - new Vector3(0.08f, 0.01f, 0)], 0.034f, 12)), p.hose);

            for (int bank = 0; bank < l.Banks; bank++)
                for (int i = 0; i < l.PerBank; i++)
                {
                    int n = bank * l.PerBank + i;
                    float x = CylinderX(bank, i);
                    Vector3 a, c;
                    if (!l.IsV)
                    {
                        a = At(x + 0.02f, 0.375f, 0.14f);
                        c = At(x + 0.02f, 0.43f, 0.17f);
                    }
                    else
                    {
                        float side = bank == 0 ? 1f : -1f;
                        a = At(x + 0.02f, 0.36f, side * 0.16f);
                        c = At(x + 0.02f, 0.41f, side * 0.215f);
                    }
                    // The injector slides out along its own axis. Both ends are in model space and
                    // the offset cancels in the difference; on an inline engine the movement is
                    // about (0, 0.26, 0.14), 0.3 long.
                    var inj = Unit("fuel_injector_" + n, PartIds.FuelInjector, n, Vector3.Normalize(c - a) * 0.3f, 0f, intake);
                    inj.Piece("fuel_injector_" + n + "_body", MeshBuilder.Build("injector", b =>
                    {
                        b.CylinderBetween(a, c, 0.009f, 8);
                        b.CylinderBetween(c, c + Vector3.Normalize(c - a) * 0.015f, 0.013f, 8);
                    }), p.dark);
                }
        }
    }
}
