using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Engines;

// The front of the engine (timing drive, water pump, alternator and the belt round them) and what is bolted to the
// block's sides: starter, oil filter, distributor.
public sealed partial class EngineBuilder
{
    const float TimingCoverThickness = 0.008f, TimingCoverMargin = 0.028f;

    /// <summary>Plane of the timing cover, between the timing drive and the accessory belt.</summary>
    float TimingCoverX => TimingX + 0.019f;

    /// <summary>The cover's outline: the sprockets' hull grown by a margin, in the cover's plane, in model space.</summary>
    List<Vector3> TimingCoverOutline(List<(Vector2 centre, float radius)> sprockets)
    {
        var pts = new List<Vector2>();
        foreach (var (c, r) in sprockets)
            for (int i = 0; i < 24; i++)
            {
                float a = 2 * MathF.PI * i / 24;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + TimingCoverMargin));
            }
        return MeshBuilder.ConvexHull(pts).Select(q => new Vector3(offset.X + TimingCoverX, q.X, q.Y)).ToList();
    }

    /// <summary>Water pump axis (height, across) in the crankshaft frame.</summary>
    Vector2 PumpAt => l.IsV ? new Vector2(0.15f, 0) : new Vector2(0.12f, -0.14f);
    /// <summary>Alternator axis; a V's alternator hangs outboard of the timing cover, which spans both banks' camshafts.</summary>
    Vector2 AlternatorAt => l.IsV ? new Vector2(0.1f, 0.4f) : new Vector2(0.12f, 0.2f);
    /// <summary>Where the alternator's body starts along the crank.</summary>
    float AlternatorStart => l.IsV ? HalfBlock + 0.005f : HalfBlock - 0.1f;
    float StarterZ => l.IsV ? 0.21f : 0.22f;
    float StarterY => l.IsV ? -0.08f : -0.01f;
    /// <summary>Foot of the oil filter on the block's side; the can stands out along +Z from there.</summary>
    Vector3 FilterAt => l.IsV ? new Vector3(-HalfBlock + 0.12f, 0.03f, 0.16f) : new Vector3(-blockLength / 4, 0.08f, 0.12f);

    void PlanAncillaries()
    {
        // Timing drive: a loop round the crank sprocket and every camshaft sprocket.
        var sprockets = new List<(Vector2, float)> { (new Vector2(offset.Y, 0), 0.045f) };
        var drivenBy = new List<UnitPlan> { crank };
        if (blockCam is not null)
        {
            sprockets.Add((new Vector2(offset.Y + 0.22f, 0), 0.062f));
            drivenBy.Add(blockCam);
        }
        for (int bank = 0; bank < camsByBank.Count; bank++)
        {
            var camW = CamW;
            for (int c = 0; c < camW.Length; c++)
            {
                var at = InBank(bank, 0, CamU, camW[c]);
                sprockets.Add((new Vector2(at.Y, at.Z), 0.05f));
            }
            drivenBy.AddRange(camsByBank[bank]);
        }
        timing = l.TimingChain
            ? Unit("timing_chain", PartIds.TimingChain, 0, new Vector3(0.32f, 0, 0), 0.04f, [.. drivenBy])
            : Unit("timing_belt", PartIds.TimingBelt, 0, new Vector3(0.32f, 0, 0), 0.04f, [.. drivenBy]);
        timing.Piece(timing.name + "_loop", MeshBuilder.Build(timing.name, b =>
            b.Belt(offset.X + TimingX, sprockets, 0.022f, l.TimingChain ? 0.01f : 0.007f)), l.TimingChain ? p.steel : p.rubber);
        // The timing drive runs behind its cover, so the accessory belt in front never seems to cut through it.
        timing.Piece(timing.name + "_cover", MeshBuilder.Build(timing.name + "-cover", b =>
            b.Slab(TimingCoverOutline(sprockets), TimingCoverThickness, Vector3.UnitX)), p.dark);

        // Accessory drive in front of it.
        var pumpAt = PumpAt;
        var altAt = AlternatorAt;
        float bodyStart = AlternatorStart;

        waterPump = Unit("water_pump", PartIds.WaterPump, 0, new Vector3(0.3f, 0, l.IsV ? 0 : -0.15f), 0.02f, block);
        waterPump.Piece("water_pump_body", Mesh("water-pump", -1, b =>
        {
            b.CylinderBetween(new Vector3(HalfBlock - 0.005f, pumpAt.X, pumpAt.Y), new Vector3(PulleyX - 0.012f, pumpAt.X, pumpAt.Y), 0.042f, 16);
            b.Tube([new Vector3(HalfBlock + 0.02f, pumpAt.X + 0.03f, pumpAt.Y), new Vector3(HalfBlock + 0.06f, pumpAt.X + 0.09f, pumpAt.Y + 0.02f)], 0.018f, 8);
        }), p.alloy);
        waterPump.Piece("water_pump_pulley", Mesh("water-pump-pulley", -1, b =>
            b.CylinderBetween(new Vector3(PulleyX - 0.012f, pumpAt.X, pumpAt.Y), new Vector3(PulleyX + 0.012f, pumpAt.X, pumpAt.Y), 0.05f, 20)), p.dark);
        waterPump.Piece("water_pump_hose", Mesh("water-hose", -1, b =>
            b.Tube([new Vector3(HalfBlock + 0.06f, pumpAt.X + 0.09f, pumpAt.Y + 0.02f), new Vector3(HalfBlock + 0.12f, pumpAt.X + 0.14f, pumpAt.Y + 0.03f)], 0.022f, 10)), p.hose);

        alternator = Unit("alternator", PartIds.Alternator, 0, new Vector3(0.25f, 0.05f, 0.3f), 0.02f, block);
        alternator.Piece("alternator_body", Mesh("alternator", -1, b =>
        {
            b.CylinderBetween(new Vector3(bodyStart, altAt.X, altAt.Y), new Vector3(PulleyX - 0.02f, altAt.X, altAt.Y), 0.058f, 20);
            b.Box(new Vector3((bodyStart + PulleyX) / 2, altAt.X - 0.065f, altAt.Y), new Vector3(0.04f, 0.03f, 0.03f));
        }), p.alloy);
        alternator.Piece("alternator_pulley", Mesh("alternator-pulley", -1, b =>
            b.CylinderBetween(new Vector3(PulleyX - 0.012f, altAt.X, altAt.Y), new Vector3(PulleyX + 0.012f, altAt.X, altAt.Y), 0.034f, 16)), p.dark);

        var belt = Unit("drive_belt", PartIds.DriveBelt, 0, new Vector3(0.5f, 0, 0), 0f, waterPump, alternator, timing);
        belt.Piece("drive_belt_loop", MeshBuilder.Build("drive-belt", b =>
            b.Belt(offset.X + PulleyX,
            [
                (new Vector2(offset.Y, 0), 0.075f),
                (new Vector2(offset.Y + pumpAt.X, pumpAt.Y), 0.05f),
                (new Vector2(offset.Y + altAt.X, altAt.Y), 0.034f),
            ], 0.02f, 0.008f)), p.rubber);

        // Sides and back.
        float sz = StarterZ, sy = StarterY;
        var starter = Unit("starter_motor", PartIds.StarterMotor, 0, new Vector3(0, -0.1f, 0.35f), 0.04f, block);
        starter.Piece("starter_motor_body", Mesh("starter", -1, b =>
        {
            b.CylinderBetween(new Vector3(-HalfBlock - 0.12f, sy, sz), new Vector3(-HalfBlock + 0.07f, sy, sz), 0.045f, 16);
            b.CylinderBetween(new Vector3(-HalfBlock - 0.06f, sy + 0.06f, sz), new Vector3(-HalfBlock + 0.04f, sy + 0.06f, sz), 0.022f, 12);
        }), p.dark);

        float fz = FilterAt.Z, fx = FilterAt.X, fy = FilterAt.Y;
        var filter = Unit("oil_filter", PartIds.OilFilter, 0, new Vector3(0, -0.08f, 0.3f), 0f, block);
        filter.Piece("oil_filter_can", Mesh("oil-filter", -1, b =>
            b.CylinderBetween(new Vector3(fx, fy, fz), new Vector3(fx, fy, fz + 0.09f), 0.04f, 16)), p.filter);

        if (l.CoilOnPlug) return;
        // A distributor driven from the camshaft: upright at the back of a V's valley, lying at the back of an inline head.
        var cam = blockCam ?? camsByBank[0][0];
        var dist = distributor = Unit("distributor", PartIds.Distributor, 0, l.IsV ? new Vector3(0, 0.4f, 0) : new Vector3(-0.35f, 0.1f, 0), 0f, cam);
        dist.Piece("distributor_body", Mesh("distributor", -1, b =>
        {
            if (l.IsV) b.CylinderBetween(new Vector3(-HalfBlock + 0.06f, 0.28f, 0), new Vector3(-HalfBlock + 0.06f, 0.5f, 0), 0.03f, 14);
            else b.CylinderBetween(new Vector3(-HalfBlock + 0.02f, CamU, 0.04f), new Vector3(-HalfBlock - 0.1f, CamU, 0.04f), 0.03f, 14);
        }), p.alloy);
        dist.Piece("distributor_cap", Mesh("distributor-cap", -1, b =>
        {
            if (l.IsV) b.CylinderBetween(new Vector3(-HalfBlock + 0.06f, 0.5f, 0), new Vector3(-HalfBlock + 0.06f, 0.56f, 0), 0.045f, 16, true, 0.035f);
            else b.CylinderBetween(new Vector3(-HalfBlock - 0.1f, CamU, 0.04f), new Vector3(-HalfBlock - 0.15f, CamU, 0.04f), 0.045f, 16, true, 0.035f);
        }), p.dark);
    }
}
