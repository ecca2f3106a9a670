using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Content.Cars;

/// <summary>
/// Builds one car model from its <see cref="CarDesign"/>: the body container with the fixed shell, the units (panels,
/// lights, wheels, brakes, suspension, drivetrain, exhaust, bay parts), the touch body, the rust spots, and the empty
/// engine container the engine model is loaded into.
/// </summary>
/// <remarks>
/// Split by area: the shell and panels (Body), pillars, roof and glass (Greenhouse), the nose and engine bay (Front),
/// the tail (Rear), steering, drivetrain and the wheel corners (Wheels), the exhaust and tank (Underbody), and the
/// rust spots with the touch body (Rust).
/// </remarks>
public sealed partial class CarBuilder
{
    public const string BodyContainerName = CarQel.BodyContainerName;
    public const string EngineContainerName = CarQel.EngineContainerName;
    public const string CollisionBodyTag = CarQel.CollisionBodyTag;
    /// <summary>Height of the engine container above the floor: the engine view shows the engine at the car's middle.</summary>
    public const float EngineHeight = 0.75f;

    /// <summary>The wheel mounts, in the order the car controller fits rims to them.</summary>
    public static readonly string[] WheelMountNames =
        ["wheel_mount_L_front", "wheel_mount_R_front", "wheel_mount_L_rear", "wheel_mount_R_rear"];

    readonly CarDesign s;
    readonly List<UnitPlan> plans = new();
    readonly Palette p;
    GameObject shell = null!;
    /// <summary>Painted shell renderers: what rust grows on.</summary>
    readonly List<GameObject> paintedShell = new();
    readonly List<Renderer> glass = new();
    Renderer? shellGlass;
    readonly UnitPlan[] fenders = new UnitPlan[2];
    UnitPlan? radiator, battery, masterCylinder;

    CarBuilder(CarDesign design)
    {
        s = design;
        p = new Palette(design);
    }

    /// <summary>Builds the model under <paramref name="parent"/>.</summary>
    public static GameObject Build(CarDesign design, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new CarBuilder(design).Assemble(parent);
    }

    GameObject Assemble(Transform? parent)
    {
        var root = new GameObject(s.Resource, parent);
        var body = new GameObject(BodyContainerName, root.transform);
        var engine = new GameObject(EngineContainerName, root.transform);
        engine.transform.localPosition = new Vector3(0, EngineHeight, 0);
        shell = new GameObject("Shell", body.transform);

        BuildShell();
        PlanBay();
        PlanBody();
        PlanFront();
        PlanRear();
        PlanChassis();
        PlanUnderbody();
        var units = ModelAssembler.Build(body.transform, plans);
        foreach (var u in units)
            foreach (var piece in u.objects)
                if (piece.renderer is { } r && IsGlass(r)) glass.Add(r);

        BuildCollisionBody(body.transform);
        BuildRustSpots(body.transform);

        // The fixed glass is the one to swap: a unit would put its own clean glass back whenever its look is reset.
        // A roadster has no fixed glass, only its windscreen.
        shellGlass ??= glass.FirstOrDefault();
        var paint = root.AddComponent<ColorChange>();
        paint.window = shellGlass;
        paint.Find_Car_Paint();

        // The paint wave starts in front of the car; without this point the controller would start it beside the
        // car, at what a +Z-facing model calls its front.
        var paintStart = new GameObject("PaintStart", root.transform);
        paintStart.transform.localPosition = new Vector3(s.FrontX + 0.8f, 0.6f, 0);

        var car = root.AddComponent<CarQel>();
        car.bodyContainer = body;
        car.engineContainer = engine;
        car.RimPrefab = RimPrefab(s);
        car.engineType = (int)s.Engine;
        car.changeColorPosT = paintStart.transform;
        return root;
    }

    static bool IsGlass(Renderer r)
    {
        foreach (var m in r.GetSharedMaterialSpan())
            if (m is not null && m.name.Contains("window", StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    static Mesh Mesh(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name);
    }

    /// <summary>A fixed, non-removable piece of the body.</summary>
    GameObject Shell(string name, Mesh mesh, params Material[] materials)
    {
        var go = new GameObject(name, shell.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        if (Array.Exists(materials, m => ReferenceEquals(m, p.paint))) paintedShell.Add(go);
        if (Array.Exists(materials, m => ReferenceEquals(m, p.glass))) glass.Add(r);
        return go;
    }

    UnitPlan Unit(string name, int partId, int subId, Vector3 move, params UnitPlan[] on)
    {
        var u = new UnitPlan { name = name, partId = partId, subId = subId, move = move };
        u.On(on);
        plans.Add(u);
        return u;
    }

    /// <summary>+1 for the left side (+Z), −1 for the right.</summary>
    static float Side(int sub) => sub == 0 ? 1f : -1f;

    static string SideName(int sub) => sub == 0 ? "L" : "R";

    /// <summary>The materials of one car.</summary>
    sealed class Palette
    {
        public readonly Material paint, glass, chrome, trim, rubber, rim, steel, dark, underbody, interior, seat,
            headLamp, tailLamp, plate, caliper, spring, shock, exhaust, hose, radiator, battery, terminal, reservoir,
            mirror, engine, cover;

        public Palette(CarDesign s)
        {
            paint = ModelMaterials.Paint(s.Resource, s.Paint);
            glass = ModelMaterials.Glass(s.Resource);
            chrome = ModelMaterials.Standard("chrome", new Color(0.82f, 0.84f, 0.88f), 0.6f, 0.88f);
            trim = ModelMaterials.Standard("trim_plastic", new Color(0.09f, 0.09f, 0.1f), 0f, 0.35f);
            rubber = ModelMaterials.Standard("tyre_rubber", new Color(0.06f, 0.06f, 0.065f), 0f, 0.15f);
            rim = ModelMaterials.Standard("rim", s.RimColor, 0.45f, 0.7f);
            steel = ModelMaterials.Standard("brake_steel", new Color(0.62f, 0.63f, 0.65f), 0.45f, 0.55f);
            dark = ModelMaterials.Standard("dark_metal", new Color(0.26f, 0.26f, 0.27f), 0.3f, 0.35f);
            underbody = ModelMaterials.Standard("underbody", new Color(0.16f, 0.16f, 0.17f), 0.1f, 0.2f);
            interior = ModelMaterials.Standard("interior", new Color(0.12f, 0.12f, 0.13f), 0f, 0.25f);
            seat = ModelMaterials.Standard("seat", s.SeatColor, 0f, 0.3f);
            headLamp = ModelMaterials.Lamp("headlamp", new Color(0.95f, 0.95f, 0.9f), new Color(0.9f, 0.86f, 0.7f));
            tailLamp = ModelMaterials.Lamp("taillamp", new Color(0.75f, 0.05f, 0.05f), new Color(0.8f, 0.05f, 0.04f));
            // Chrome-bumper cars carry the old black plate with bright characters.
            plate = ModelMaterials.Standard("plate", s.ChromeBumpers ? new Color(0.07f, 0.07f, 0.08f) : new Color(0.92f, 0.92f, 0.88f), 0f, 0.5f);
            caliper = s.RedCalipers
                ? ModelMaterials.Standard("caliper_red", new Color(0.78f, 0.1f, 0.08f), 0.2f, 0.7f)
                : ModelMaterials.Standard("caliper", new Color(0.5f, 0.51f, 0.53f), 0.35f, 0.45f);
            spring = ModelMaterials.Standard("spring", s.SuspensionColor, 0.3f, 0.6f);
            shock = ModelMaterials.Standard("shock", new Color(0.24f, 0.24f, 0.25f), 0.25f, 0.5f);
            exhaust = ModelMaterials.Standard("exhaust", new Color(0.45f, 0.41f, 0.37f), 0.4f, 0.35f);
            hose = ModelMaterials.Standard("hose_blue", new Color(0.1f, 0.3f, 0.75f), 0f, 0.45f);
            radiator = ModelMaterials.Standard("radiator_core", new Color(0.24f, 0.24f, 0.25f), 0.3f, 0.3f);
            battery = ModelMaterials.Standard("battery", new Color(0.1f, 0.1f, 0.11f), 0f, 0.4f);
            terminal = ModelMaterials.Standard("terminal_red", new Color(0.8f, 0.12f, 0.1f), 0.2f, 0.5f);
            reservoir = ModelMaterials.Standard("reservoir", new Color(0.88f, 0.85f, 0.7f), 0f, 0.6f);
            mirror = ModelMaterials.Standard("mirror_glass", new Color(0.72f, 0.77f, 0.82f), 0.6f, 0.95f);
            engine = ModelMaterials.Standard("engine_grey", new Color(0.38f, 0.39f, 0.41f), 0.35f, 0.4f);
            cover = ModelMaterials.Standard("engine_cover_red", new Color(0.72f, 0.1f, 0.08f), 0.3f, 0.6f);
        }

        public Material Bumper(CarDesign s) => s.ChromeBumpers ? chrome : trim;
    }
}
