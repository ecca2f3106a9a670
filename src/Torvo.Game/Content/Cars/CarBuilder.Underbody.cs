using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Cars;

// The exhaust from under the engine to the tail pipes, and the fuel tank with its pump. A V8 with two silencers
// runs two pipes and keeps its tank behind the rear axle between them; the others run one pipe on the right and
// carry the tank ahead of the axle on the left.
public sealed partial class CarBuilder
{
    /// <summary>Silencers per layout, as the part table counts them.</summary>
    int MufflerCount => s.Engine is EngineTypeQel.V8_OHV or EngineTypeQel.V8 ? 2 : 1;

    /// <summary>Catalytic converters per layout: none on the two carburettor engines, two on the dual-pipe V8.</summary>
    int CatalystCount => s.Engine switch
    {
        EngineTypeQel.V8_OHV or EngineTypeQel.R4_RWD => 0,
        EngineTypeQel.V8 => 2,
        _ => 1,
    };

    void PlanUnderbody()
    {
        float fa = s.FrontAxleX, ra = s.RearAxleX;
        float y = s.RideHeight - 0.07f;
        bool dual = MufflerCount == 2;
        float rearOverhang = ra - s.RearX;
        float mLen = Math.Clamp(rearOverhang * 0.5f, 0.2f, 0.45f);
        float mx = ra - rearOverhang * 0.45f;
        float[] runs = dual ? [-0.3f, 0.3f] : [-0.28f];
        float[] mufflerZ = dual ? [-0.38f, 0.38f] : [-0.3f];

        var pipe = Unit("exhaust_pipe", PartIds.ExhaustPipe, 0, new Vector3(0, -0.18f, 0));
        pipe.Piece("exhaust_pipe_tube", Mesh("exhaust-pipe", b =>
        {
            for (int i = 0; i < runs.Length; i++)
            {
                float z = runs[i];
                b.Tube(
                [
                    new Vector3(fa - 0.2f, s.RideHeight - 0.02f, z * 0.4f),
                    new Vector3(fa - 0.45f, y, z),
                    new Vector3(ra + 0.35f, y, z),
                    new Vector3(ra + 0.1f, y + 0.01f, z),
                    // The pipe ends inside the silencer's can, so the can hangs on it.
                    new Vector3(mx + mLen / 2 - 0.04f, y + 0.01f, mufflerZ[i]),
                ], 0.025f, 8);
            }
            if (dual) b.CylinderBetween(new Vector3(fa - 0.6f, y, -0.3f), new Vector3(fa - 0.6f, y, 0.3f), 0.02f, 8);
            foreach (var z in runs)
                b.Box(new Vector3((fa + ra) / 2, s.RideHeight - 0.03f, z), new Vector3(0.03f, 0.05f, 0.02f)); // hanger
        }), p.exhaust);

        for (int i = 0; i < CatalystCount; i++)
        {
            float z = runs[Math.Min(i, runs.Length - 1)];
            var cat = Unit("catalytic_converter_" + i, PartIds.CatalyticConverter, i, new Vector3(0, -0.15f, 0), pipe);
            cat.Piece("catalytic_converter_" + i + "_shell", Mesh("catalyst", b =>
                b.RoundedBox(new Vector3(fa - 0.85f, y, z), new Vector3(0.32f, 0.11f, 0.16f), 0.04f, 2)), p.exhaust);
        }

        for (int i = 0; i < MufflerCount; i++)
        {
            float z = mufflerZ[i];
            var muffler = Unit("muffler_" + i, PartIds.Muffler, i, new Vector3(-0.2f, -0.12f, 0), pipe);
            muffler.Piece("muffler_" + i + "_can", Mesh("muffler", b =>
                b.RoundedBox(new Vector3(mx, y + 0.01f, z), new Vector3(mLen, 0.14f, 0.22f), 0.05f, 3)), p.exhaust);
            muffler.Piece("muffler_" + i + "_tip", Mesh("muffler-tip", b =>
                b.CylinderBetween(new Vector3(mx - mLen / 2 + 0.02f, y, z), new Vector3(s.RearX - 0.02f, y, z), 0.03f, 12)), p.chrome);
        }

        var tank = Unit("fuel_tank", PartIds.FuelTank, 0, new Vector3(0, -0.2f, 0));
        Vector3 tankCentre, tankSize, pumpA, pumpB;
        if (dual)
        {
            tankCentre = new Vector3(ra - 0.36f, s.RideHeight - 0.02f, 0);
            tankSize = new Vector3(0.4f, 0.14f, 0.5f);
            pumpA = tankCentre + new Vector3(0.2f, 0, 0.14f);
            pumpB = pumpA + new Vector3(0.07f, 0, 0);
        }
        else
        {
            tankCentre = new Vector3(ra + 0.43f, s.RideHeight - 0.065f, 0.26f);
            tankSize = new Vector3(0.5f, 0.13f, 0.44f);
            pumpA = tankCentre + new Vector3(0.25f, 0, 0.04f);
            pumpB = pumpA + new Vector3(0.08f, 0, 0);
        }
        tank.Piece("fuel_tank_shell", Mesh("fuel-tank", b =>
        {
            b.RoundedBox(tankCentre, tankSize, 0.04f, 2);
            // Behind the axle the floor is high: two straps hold the tank up to it.
            float top = tankCentre.Y + tankSize.Y / 2 - 0.01f, floor = s.WheelRadius + 0.15f;
            if (dual)
                foreach (float dx in new[] { -0.13f, 0.13f })
                    b.Box(new Vector3(tankCentre.X + dx, (top + floor) / 2, tankCentre.Z), new Vector3(0.03f, floor - top, tankSize.Z - 0.06f));
        }), p.dark);
        var pump = Unit("fuel_pump", PartIds.FuelPump, 0, new Vector3(0.15f, -0.12f, 0), tank);
        pump.Piece("fuel_pump_body", Mesh("fuel-pump", b => b.CylinderBetween(pumpA, pumpB, 0.035f, 12)), p.steel);
        pump.Piece("fuel_pump_line", Mesh("fuel-line", b =>
            b.Tube([pumpB, pumpB + new Vector3(0.08f, 0.02f, -0.02f), pumpB + new Vector3(0.35f, 0.03f, -0.03f)], 0.008f, 6)), p.hose);
    }
}
