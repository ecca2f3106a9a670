using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Content.Engines;

/// <summary>
/// Builds an engine model with its gearbox from an <see cref="EngineLayout"/>. The crankshaft runs along X with the
/// belts at the front (+X) and the gearbox behind; a V engine's bank parts lean with their bank. The mounting graph
/// runs from the outside in: filters, belts, plugs and covers come off before the camshafts, heads and gaskets,
/// and the pistons, rods and crankshaft before the block; the gearbox comes off before the clutch and flywheel.
/// </summary>
/// <remarks>Split by area: the bottom end and gearbox (this file), the top end (Top), the ancillaries (Ancillaries).</remarks>
public sealed partial class EngineBuilder
{
    readonly EngineLayout l;
    readonly List<UnitPlan> plans = new();
    readonly Palette p = new();
    /// <summary>Moves the crankshaft frame so the whole engine and gearbox sit around the model's origin.</summary>
    readonly Vector3 offset;
    readonly float blockLength;

    // Heights along a bank, from the crankshaft axis.
    const float DeckU = 0.3f, PistonTopU = 0.318f, PistonBottomU = 0.235f, GasketU = 0.306f, HeadTopU = 0.4f,
        CamU = 0.41f, CoverTopU = 0.475f;

    UnitPlan block = null!, crank = null!, gearbox = null!;
    readonly List<UnitPlan> rods = new(), pistons = new(), heads = new(), gaskets = new(), covers = new(), plugs = new();
    readonly List<List<UnitPlan>> camsByBank = new();
    UnitPlan? blockCam, intake, timing, waterPump, alternator, distributor;

    EngineBuilder(EngineLayout layout)
    {
        l = layout;
        blockLength = l.PerBank * l.Pitch + (l.IsV ? l.Pitch / 2 : 0) + 0.12f;
        float front = blockLength / 2 + 0.28f, rear = -blockLength / 2 - (l.TransferCase ? 0.74f : 0.7f);
        offset = new Vector3(-(front + rear) / 2, -0.18f, 0);
    }

    public static GameObject Build(EngineLayout layout, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return new EngineBuilder(layout).Assemble(parent);
    }

    GameObject Assemble(Transform? parent)
    {
        var root = new GameObject(l.Name, parent);
        PlanBottomEnd();
        PlanTopEnd();
        PlanAncillaries();
        PlanGearbox();
        PlanDressing();
        KeepTouchBoxes();
        ModelAssembler.Build(root.transform, plans);

        // The spread-out view is laid out from the units' own detach movement.
        // No key of its own: the garage's controller toggles the view and keeps its flag in step.
        var manager = root.AddComponent<ExplodePartManager>();
        manager.m_key = KeyCode.None;
        manager.AddExplosionScriptToAllParts();
        manager.SetFinalParamsByUnitQel();
        return root;
    }

    float HalfBlock => blockLength / 2;
    /// <summary>Plane of the timing belt or chain, just in front of the block.</summary>
    float TimingX => HalfBlock + 0.03f;
    /// <summary>Plane of the accessory belt, in front of the timing drive.</summary>
    float PulleyX => HalfBlock + 0.085f;

    /// <summary>Turn of bank <paramref name="bank"/> about the crankshaft: a V leans its banks 45° to each side.</summary>
    Quaternion BankTurn(int bank) => !l.IsV ? Quaternion.Identity : Quat.AngleAxis(bank == 0 ? 45f : -45f, Vector3.UnitX);

    /// <summary>A point given in a bank's frame (x along the crank, u up the bank, w across it), in model space.</summary>
    Vector3 InBank(int bank, float x, float u, float w) => offset + Vector3.Transform(new Vector3(x, u, w), BankTurn(bank));

    /// <summary>Crankshaft-frame point to model space.</summary>
    Vector3 At(float x, float y, float z) => offset + new Vector3(x, y, z);

    /// <summary>Cylinder positions along the crank for a bank; the V's banks are staggered by half a pitch.</summary>
    float CylinderX(int bank, int i)
    {
        float x = (i - (l.PerBank - 1) / 2f) * l.Pitch;
        if (l.IsV) x += bank == 0 ? l.Pitch / 4 : -l.Pitch / 4;
        return x;
    }

    /// <summary>A mesh drawn in a bank's frame (or the crankshaft frame for bank −1), posed where that frame sits.</summary>
    PosedMesh Mesh(string name, int bank, Action<MeshBuilder> draw) =>
        new(MeshBuilder.Build(name, draw), offset, bank < 0 ? Quaternion.Identity : BankTurn(bank));

    UnitPlan Unit(string name, int partId, int subId, Vector3 move, float delay, params UnitPlan[] on)
    {
        var u = new UnitPlan { name = name, partId = partId, subId = subId, move = move, delay = delay, duration = 0.5f };
        u.On(on);
        plans.Add(u);
        return u;
    }

    /// <summary>A unit that leans with its bank; <paramref name="moveInBank"/> is given in the bank's frame.</summary>
    UnitPlan BankUnit(int bank, string name, int partId, int subId, Vector3 moveInBank, float delay, params UnitPlan[] on)
    {
        var u = Unit(name, partId, subId, Vector3.Transform(moveInBank, BankTurn(bank)), delay, on);
        u.frame = BankTurn(bank);
        return u;
    }

    string BankName(int bank) => l.IsV ? (bank == 0 ? "_L" : "_R") : "";

    // ---- bottom end -------------------------------------------------------------------------------------------

    void PlanBottomEnd()
    {
        float hb = HalfBlock;
        block = Unit("engine_block", PartIds.EngineBlock, 0, new Vector3(0, -0.12f, 0), 0.32f);
        block.Piece("engine_block_casting", Mesh("engine-block", -1, b =>
        {
            if (!l.IsV)
            {
                b.RoundedBox(new Vector3(0, (0.03f + DeckU) / 2, 0), new Vector3(blockLength, DeckU - 0.03f, 0.24f), 0.015f, 2);
                return;
            }
            b.RoundedBox(new Vector3(0, 0.09f, 0), new Vector3(blockLength, 0.15f, 0.32f), 0.015f, 2);
            for (int bank = 0; bank < 2; bank++)
                using (b.Frame(Vector3.Zero, BankTurn(bank)))
                    b.RoundedBox(new Vector3(0, 0.2f, 0), new Vector3(blockLength, 0.2f, 0.21f), 0.015f, 2);
        }), p.block);
        if (l.IsV)
            // The banks' corners would make the block's box swallow the pistons standing in them: only the
            // crankcase takes touches.
            block.touchBox = (Vector3.Zero, new Vector3(blockLength, 0.15f, 0.32f));

        crank = Unit("crankshaft", PartIds.Crankshaft, 0, new Vector3(0, -0.25f, 0), 0.24f, block);
        crank.Piece("crankshaft_shaft", Mesh("crankshaft", -1, b =>
        {
            b.CylinderBetween(new Vector3(-hb - 0.03f, 0, 0), new Vector3(PulleyX + 0.01f, 0, 0), 0.026f, 14);
            for (int i = 0; i < l.PerBank; i++)
                b.RoundedBox(new Vector3(CylinderX(0, i) - (l.IsV ? l.Pitch / 4 : 0), -0.03f, 0), new Vector3(0.032f, 0.1f, 0.09f), 0.012f, 1);
            b.CylinderBetween(new Vector3(-hb - 0.03f, 0, 0), new Vector3(-hb - 0.01f, 0, 0), 0.055f, 18);
            b.CylinderBetween(new Vector3(TimingX - 0.012f, 0, 0), new Vector3(TimingX + 0.012f, 0, 0), 0.045f, 18);
        }), p.steel);
        crank.Piece("crankshaft_pulley", Mesh("crank-pulley", -1, b =>
            b.CylinderBetween(new Vector3(PulleyX - 0.015f, 0, 0), new Vector3(PulleyX + 0.015f, 0, 0), 0.075f, 24)), p.dark);

        for (int bank = 0; bank < l.Banks; bank++)
            for (int i = 0; i < l.PerBank; i++)
            {
                int n = bank * l.PerBank + i;
                float x = CylinderX(bank, i);
                var rod = BankUnit(bank, "connecting_rod_" + n, PartIds.ConnectingRod, n, new Vector3(0, -0.14f, 0), 0.2f, crank);
                rod.Piece("connecting_rod_" + n + "_rod", Mesh("connecting-rod", bank, b =>
                {
                    b.Beam(new Vector3(x, -0.01f, 0), new Vector3(x, PistonBottomU + 0.02f, 0), 0.022f, 0.03f, Vector3.UnitX, 0.005f);
                    b.RoundedBox(new Vector3(x, -0.015f, 0), new Vector3(0.03f, 0.05f, 0.06f), 0.01f, 1);
                }), p.steel);
                rods.Add(rod);

                var piston = BankUnit(bank, "piston_" + n, PartIds.Piston, n, new Vector3(0, 0.22f, 0), 0.16f, rod);
                piston.Piece("piston_" + n + "_crown", Mesh("piston", bank, b =>
                {
                    using (b.Frame(new Vector3(x, 0, 0)))
                        b.Lathe([new(0, PistonBottomU), new(0.036f, PistonBottomU), new(0.038f, PistonBottomU + 0.01f),
                            new(0.038f, PistonTopU), new(0, PistonTopU)], 18);
                }), p.piston);
                pistons.Add(piston);
            }

        var pan = Unit("oil_pan", PartIds.OilPan, 0, new Vector3(0, -0.42f, 0), 0.1f, [crank, .. rods]);
        pan.Piece("oil_pan_sump", Mesh("oil-pan", -1, b =>
        {
            b.RoundedBox(new Vector3(0, -0.09f, 0), new Vector3(blockLength - 0.02f, 0.12f, l.IsV ? 0.3f : 0.23f), 0.03f, 2);
            b.RoundedBox(new Vector3(-blockLength * 0.15f, -0.17f, 0), new Vector3(blockLength * 0.55f, 0.06f, l.IsV ? 0.26f : 0.2f), 0.025f, 2);
        }), p.dark);
    }

    void PlanGearbox()
    {
        float hb = HalfBlock;
        var flywheel = Unit("flywheel", PartIds.Flywheel, 0, new Vector3(-0.25f, 0, 0), 0.16f, crank);
        flywheel.Piece("flywheel_disc", Mesh("flywheel", -1, b =>
        {
            b.CylinderBetween(new Vector3(-hb - 0.015f, 0, 0), new Vector3(-hb - 0.045f, 0, 0), 0.15f, 32);
            b.CylinderBetween(new Vector3(-hb - 0.02f, 0, 0), new Vector3(-hb - 0.04f, 0, 0), 0.158f, 32);
        }), p.steel);

        var clutch = Unit("clutch", PartIds.Clutch, 0, new Vector3(-0.4f, 0, 0), 0.08f, flywheel);
        clutch.Piece("clutch_plate", Mesh("clutch-plate", -1, b =>
            b.CylinderBetween(new Vector3(-hb - 0.06f, 0, 0), new Vector3(-hb - 0.09f, 0, 0), 0.13f, 28)), p.steel);
        clutch.Piece("clutch_friction_disc", Mesh("clutch-disc", -1, b =>
            b.CylinderBetween(new Vector3(-hb - 0.046f, 0, 0), new Vector3(-hb - 0.06f, 0, 0), 0.12f, 28)), p.friction);

        gearbox = Unit("gearbox", PartIds.Gearbox, 0, new Vector3(-0.6f, 0, 0), 0f, clutch);
        gearbox.Piece("gearbox_case", Mesh("gearbox", -1, b =>
        {
            using (b.Frame(new Vector3(-hb - 0.01f, 0, 0), Quat.AngleAxis(90, Vector3.UnitZ))) // the lathe's +Y points back
                b.Lathe([new(0, 0), new(0.19f, 0), new(0.19f, 0.03f), new(0.12f, 0.2f), new(0, 0.2f)], 28);
            b.RoundedBox(new Vector3(-hb - 0.39f, -0.02f, 0), new Vector3(0.38f, 0.2f, 0.2f), 0.05f, 2);
            b.CylinderBetween(new Vector3(-hb - 0.55f, -0.03f, 0), new Vector3(-hb - 0.7f, -0.03f, 0), 0.05f, 16, true, 0.035f);
            b.CylinderBetween(new Vector3(-hb - 0.36f, 0.08f, 0), new Vector3(-hb - 0.36f, 0.17f, 0), 0.012f, 8);
        }), p.alloy);

        if (!l.TransferCase) return;
        var transfer = Unit("transfer_case", PartIds.TransferCase, 0, new Vector3(-0.45f, -0.2f, 0), 0f, gearbox);
        transfer.Piece("transfer_case_housing", Mesh("transfer-case", -1, b =>
        {
            b.RoundedBox(new Vector3(-hb - 0.62f, -0.1f, 0.05f), new Vector3(0.2f, 0.22f, 0.17f), 0.04f, 2);
            b.CylinderBetween(new Vector3(-hb - 0.52f, -0.16f, 0.1f), new Vector3(-hb - 0.45f, -0.16f, 0.1f), 0.035f, 12);
            b.CylinderBetween(new Vector3(-hb - 0.72f, -0.06f, 0.05f), new Vector3(-hb - 0.76f, -0.06f, 0.05f), 0.04f, 12);
        }), p.dark);
    }

    sealed class Palette
    {
        public readonly Material block = ModelMaterials.Standard("engine_block", new Color(0.37f, 0.38f, 0.40f), 0.3f, 0.22f); // cast iron: dull, soft highlight
        public readonly Material alloy = ModelMaterials.Standard("engine_alloy", new Color(0.70f, 0.71f, 0.72f), 0.4f, 0.36f); // cast aluminium
        public readonly Material steel = ModelMaterials.Standard("engine_steel", new Color(0.66f, 0.67f, 0.69f), 0.6f, 0.72f); // machined: bright, tight highlight
        public readonly Material dark = ModelMaterials.Standard("engine_dark", new Color(0.22f, 0.22f, 0.23f), 0.25f, 0.35f);
        public readonly Material piston = ModelMaterials.Standard("engine_piston", new Color(0.8f, 0.8f, 0.78f), 0.5f, 0.6f);
        public readonly Material cover = ModelMaterials.Standard("engine_cover_red", new Color(0.74f, 0.1f, 0.08f), 0.3f, 0.65f);
        public readonly Material hose = ModelMaterials.Standard("engine_hose_blue", new Color(0.1f, 0.3f, 0.78f), 0f, 0.45f);
        public readonly Material rubber = ModelMaterials.Standard("engine_belt", new Color(0.07f, 0.07f, 0.075f), 0f, 0.25f);
        public readonly Material wire = ModelMaterials.Standard("engine_wire_rubber", new Color(0.05f, 0.05f, 0.055f), 0f, 0.55f); // ignition leads and looms: glossy black
        public readonly Material ceramic = ModelMaterials.Standard("engine_ceramic", new Color(0.93f, 0.92f, 0.88f), 0f, 0.7f);
        public readonly Material exhaust = HeatTinted(ModelMaterials.Standard("engine_exhaust", new Color(1f, 1f, 1f), 0.35f, 0.3f));
        public readonly Material filter = ModelMaterials.Standard("engine_oil_filter", new Color(0.9f, 0.45f, 0.1f), 0.2f, 0.6f);
        public readonly Material friction = ModelMaterials.Standard("engine_friction", new Color(0.35f, 0.25f, 0.18f), 0f, 0.2f);
        public readonly Material gasket = ModelMaterials.Standard("engine_gasket", new Color(0.55f, 0.5f, 0.42f), 0.4f, 0.4f);
        public readonly Material chrome = ModelMaterials.Standard("engine_chrome", new Color(0.84f, 0.85f, 0.88f), 0.6f, 0.88f);

        static Material HeatTinted(Material m)
        {
            m.SetTexture("_MainTex", EngineLooks.HeatTint());
            return m;
        }
    }
}
