using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The garage room: concrete floor with a painted bay around the car and the lamps' light pools, walls with a tool
/// board, a bench and a tool chest, warm light from above, a soft contact shadow under the car, and the engine
/// blueprint backdrop. The furniture is in the Props part.
/// </summary>
public static partial class WorkshopRoom
{
    /// <summary>Where a car's centre stands; the tutorial frames its camera views around this point.</summary>
    public static readonly Vector3 CarCenter = new(-2.2f, 0.8f, -0.7f);

    /// <summary>
    /// Inner faces of the room in metres-like scene units: 12.5 wide in X, 12 deep in Z. Wall,
    /// bench, board and chest positions are offsets from these, but several X and Z values below
    /// are literals and do not follow a change.
    /// </summary>
    const float MinX = -8f, MaxX = 4.5f, MinZ = -7.5f, MaxZ = 4.5f, Height = 4.4f;

    /// <summary>The inside of the room (floor to ceiling, wall to wall); a camera outside it sees only a wall's back.</summary>
    public static readonly Vector3 InsideMin = new(MinX, 0f, MinZ), InsideMax = new(MaxX, Height, MaxZ);

    public static GameObject Build(Transform? parent)
    {
        var root = new GameObject("Workshop", parent);
        var concrete = Standard("concrete", new Color(0.70f, 0.69f, 0.66f), 0f, 0.25f);
        concrete.SetTexture("_MainTex", FloorTexture());
        var wall = Standard("wall", new Color(0.74f, 0.71f, 0.64f), 0f, 0.1f);
        var wallLow = Standard("wall-low", new Color(0.30f, 0.36f, 0.40f), 0f, 0.2f);
        var paint = Standard("bay-paint", new Color(0.95f, 0.76f, 0.16f), 0f, 0.4f);
        var board = Standard("pegboard", new Color(0.62f, 0.47f, 0.31f), 0f, 0.15f);
        var steel = Standard("steel", new Color(0.62f, 0.64f, 0.67f), 0.8f, 0.6f);
        var red = Standard("chest-red", new Color(0.72f, 0.12f, 0.10f), 0.3f, 0.7f);
        var wood = Standard("bench-wood", new Color(0.55f, 0.38f, 0.22f), 0f, 0.3f);
        var rubber = Standard("rubber", new Color(0.08f, 0.08f, 0.09f), 0f, 0.35f);
        var lamp = Standard("lamp", new Color(1f, 0.96f, 0.85f), 0f, 0.9f);
        lamp.SetColor("_EmissionColor", new Color(1f, 0.93f, 0.78f));

        // floor and the painted bay around the car
        var b = new MeshBuilder();
        b.Plane(new Vector3((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2), new Vector2(MaxX - MinX, MaxZ - MinZ), 0f);
        Piece(root, "Floor", b.ToMesh("floor"), concrete);

        b = new MeshBuilder();
        float bx0 = CarCenter.X - 3.0f, bx1 = CarCenter.X + 3.0f, bz0 = CarCenter.Z - 1.7f, bz1 = CarCenter.Z + 1.7f, w = 0.1f, y = 0.004f;
        b.Box(new Vector3((bx0 + bx1) / 2, y, bz0), new Vector3(bx1 - bx0, 0.006f, w));
        b.Box(new Vector3((bx0 + bx1) / 2, y, bz1), new Vector3(bx1 - bx0, 0.006f, w));
        b.Box(new Vector3(bx0, y, (bz0 + bz1) / 2), new Vector3(w, 0.006f, bz1 - bz0));
        for (float x = bx1 - 0.3f; x > bx1 - 1.6f; x -= 0.35f) // hatching at the bay's front
            b.Box(new Vector3(x, y, (bz0 + bz1) / 2), new Vector3(0.12f, 0.006f, bz1 - bz0 - 0.3f));
        Piece(root, "BayLines", b.ToMesh("bay-lines"), paint);

        // walls: a dark dado band and a light upper wall, plus a ceiling
        b = new MeshBuilder();
        WallBox(b, new Vector3(MinX - 0.1f, 0, MinZ), new Vector3(MinX, Height, MaxZ));
        WallBox(b, new Vector3(MinX, 0, MaxZ), new Vector3(MaxX, Height, MaxZ + 0.1f));
        WallBox(b, new Vector3(MaxX, 0, MinZ), new Vector3(MaxX + 0.1f, Height, MaxZ));
        WallBox(b, new Vector3(MinX, 0, MinZ - 0.1f), new Vector3(MaxX, Height, MinZ));
        b.Box(new Vector3((MinX + MaxX) / 2, Height + 0.05f, (MinZ + MaxZ) / 2), new Vector3(MaxX - MinX, 0.1f, MaxZ - MinZ));
        Piece(root, "Walls", b.ToMesh("walls"), wall);

        b = new MeshBuilder();
        b.Box(new Vector3(MinX + 0.02f, 0.6f, (MinZ + MaxZ) / 2), new Vector3(0.04f, 1.2f, MaxZ - MinZ));
        b.Box(new Vector3((MinX + MaxX) / 2, 0.6f, MaxZ - 0.02f), new Vector3(MaxX - MinX, 1.2f, 0.04f));
        Piece(root, "WallBand", b.ToMesh("wall-band"), wallLow);

        // tool board on the back wall; the tools on it, the bench's frame and vice are props
        board.SetTexture("_MainTex", PegboardTexture());
        board.SetVector("_MainTex_ST", new Vector4(12f, 5f, 0f, 0f));
        b = new MeshBuilder();
        b.RoundedBox(new Vector3(-4.2f, 2.1f, MaxZ - 0.06f), new Vector3(3.2f, 1.3f, 0.05f), 0.02f, 1);
        Piece(root, "ToolBoard", b.ToMesh("tool-board"), board);
        b = new MeshBuilder();
        b.RoundedBox(new Vector3(-4.2f, 0.92f, MaxZ - 0.45f), new Vector3(3.0f, 0.08f, 0.8f), 0.02f, 1);
        Piece(root, "BenchTop", b.ToMesh("bench-top"), wood);

        b = new MeshBuilder();
        b.RoundedBox(new Vector3(MinX + 0.5f, 0.55f, 2.2f), new Vector3(0.7f, 1.1f, 1.2f), 0.04f, 2);
        b.RoundedBox(new Vector3(MinX + 0.5f, 1.3f, 2.2f), new Vector3(0.65f, 0.35f, 1.15f), 0.04f, 2);
        Piece(root, "ToolChest", b.ToMesh("tool-chest"), red);
        b = new MeshBuilder();
        for (int d = 0; d < 5; d++)
            b.Box(new Vector3(MinX + 0.86f, 0.25f + d * 0.2f, 2.2f), new Vector3(0.02f, 0.03f, 0.5f)); // drawer pulls
        Piece(root, "ToolChestPulls", b.ToMesh("tool-chest-pulls"), steel);

        b = new MeshBuilder();
        for (int t = 0; t < 4; t++)
        {
            b.At(new Vector3(MinX + 0.8f, 0.12f + t * 0.24f, -4.8f));
            b.Torus(0.3f, 0.11f, 28, 10);
        }
        Piece(root, "Tyres", b.ToMesh("tyres"), rubber);

        BuildProps(root, new PropMaterials
        {
            steel = steel,
            dark = Standard("dark-steel", new Color(0.16f, 0.17f, 0.19f), 0.5f, 0.45f),
            liftPaint = Standard("lift-paint", new Color(0.17f, 0.36f, 0.62f), 0.2f, 0.6f),
            rubber = rubber,
            wood = wood,
            board = board,
            cardboard = Standard("cardboard", new Color(0.66f, 0.50f, 0.32f), 0f, 0.1f),
            label = Standard("box-label", new Color(0.90f, 0.89f, 0.84f), 0f, 0.15f),
            red = red,
            yellow = Standard("prop-yellow", new Color(0.93f, 0.72f, 0.12f), 0.1f, 0.55f),
            lamp = lamp,
            lampHousing = Standard("lamp-housing", new Color(0.28f, 0.30f, 0.32f), 0.6f, 0.5f),
            door = Standard("door-steel", new Color(0.86f, 0.87f, 0.86f), 0.1f, 0.2f),
            daylight = Daylight(),
        });

        // soft contact shadow under the car
        var shadow = new Material("Unlit") { name = "contact-shadow", renderQueue = Material.TransparentQueue };
        shadow.SetColor("_Color", new Color(0f, 0f, 0f, 0.68f));
        shadow.SetTexture("_MainTex", RadialShadow(64));
        b = new MeshBuilder();
        b.Plane(new Vector3(CarCenter.X, 0.012f, CarCenter.Z), new Vector2(5.2f, 2.6f), 0f);
        Piece(root, "ContactShadow", b.ToMesh("contact-shadow"), shadow).AddComponent<ContactShadow>();

        var light = new GameObject("Sun", root.transform);
        light.transform.rotation = Quat.Euler(62f, -35f, 0f);
        var l = light.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = new Color(1f, 0.93f, 0.82f);
        l.intensity = 1.05f;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.40f);
        return root;
    }

    /// <summary>The dark-blue grid room the engine stands in when it is shown alone.</summary>
    public static GameObject BuildBlueprint(Transform? parent)
    {
        var root = new GameObject("EngineBlueprint", parent);
        var mat = new Material("Unlit") { name = "blueprint" };
        mat.SetColor("_Color", Color.white);
        mat.SetTexture("_MainTex", BlueprintGrid(512));
        // Seen from inside whichever way the camera orbits (the engine view does not clamp it), so no face is culled.
        mat.SetFloat("_Cull", 0f);
        const float half = 6f, height = 8f, uv = 1f / 14f;
        var b = new MeshBuilder();
        b.Plane(new Vector3(CarCenter.X, 0.02f, CarCenter.Z), new Vector2(2 * half, 2 * half), uv);
        b.At(new Vector3(CarCenter.X, height, CarCenter.Z), Quat.Euler(180, 0, 0));
        b.Plane(Vector3.Zero, new Vector2(2 * half, 2 * half), uv);
        foreach (float side in new[] { -1f, 1f })
        {
            b.At(new Vector3(CarCenter.X + side * half, height / 2, CarCenter.Z), Quat.Euler(0, 0, -90 * side));
            b.Plane(Vector3.Zero, new Vector2(height, 2 * half), uv);
            b.At(new Vector3(CarCenter.X, height / 2, CarCenter.Z + side * half), Quat.Euler(-90 * side, 0, 0));
            b.Plane(Vector3.Zero, new Vector2(2 * half, height), uv);
        }
        Piece(root, "Backdrop", b.ToMesh("blueprint"), mat);

        // The room's sun goes off with the room, so the engine brings its own light.
        var key = new GameObject("KeyLight", root.transform);
        var l = key.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = new Color(1f, 0.96f, 0.9f);
        l.intensity = 1.1f;
        key.AddComponent<ShoulderLight>();
        root.SetActive(false);
        return root;
    }

    /// <summary>Glass with the day behind it: unlit, so it stays bright whatever the lamps do.</summary>
    static Material Daylight()
    {
        var m = new Material("Unlit") { name = "door-daylight" };
        m.SetColor("_Color", new Color(0.86f, 0.92f, 0.98f));
        return m;
    }

    static void WallBox(MeshBuilder b, Vector3 min, Vector3 max) => b.Box((min + max) / 2, max - min);

    static Material Standard(string name, Color color, float metallic, float gloss)
    {
        var m = new Material("Standard") { name = name };
        m.SetColor("_Color", color);
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Glossiness", gloss);
        // Static, flat-faced and lit by the sun: a renderer short of time may light it per vertex.
        m.SetFloat("_VertexLit", 1f);
        return m;
    }

    /// <summary>The shadow darkens the floor under a car; on an empty bay it would be a stain.</summary>
    public sealed class ContactShadow : MonoBehaviour
    {
        MeshRenderer? _renderer;

        public override void Awake() => _renderer = GetComponent<MeshRenderer>();

        /// <summary>
        /// Switches the renderer rather than the object, since an inactive object would get no
        /// further updates and could not bring the shadow back. Running late lets it see a car
        /// spawned or removed during the same frame's updates.
        /// </summary>
        public override void LateUpdate()
        {
            var gl = GameLogic.Instance;
            bool car = gl && gl!.currentCar;
            if (_renderer is not null && _renderer.enabled != car) _renderer.enabled = car;
        }
    }

    /// <summary>Keeps a light over the viewer's shoulder: the engine view orbits freely, and a light fixed in the room
    /// would leave the side the player looks at in the dark.</summary>
    public sealed class ShoulderLight : MonoBehaviour
    {
        static readonly Quaternion Offset = Quat.Euler(28f, -22f, 0f);

        public override void LateUpdate()
        {
            var cam = Camera.main;
            if (cam) transform.rotation = cam!.transform.rotation * Offset;
        }
    }

    /// <summary>
    /// Assigns through the shared properties, so pieces given the same material stay linked:
    /// recolouring the steel changes the tools, the bench frame and the drawer pulls together.
    /// </summary>
    static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static Texture2D RadialShadow(int size)
    {
        var t = new Texture2D(size, size) { name = "contact-shadow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1, so the middle of the texture is the origin and the
                // blob is symmetric for an even size.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - r);
                // Smoothstep flattens the fade at both ends: radius 0.5 gives alpha 0.5, radius
                // 0.75 about 0.16, and anything from 1 outward, such as the corners, 0. The
                // plane's border therefore shows no hard edge.
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    static Texture2D BlueprintGrid(int size)
    {
        var t = new Texture2D(size, size) { name = "blueprint-grid" };
        var bg = new Color(0.06f, 0.16f, 0.33f);
        var minor = new Color(0.14f, 0.28f, 0.50f);
        var major = new Color(0.32f, 0.50f, 0.78f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Major lines are 3 pixels wide every 128, minor ones 1 pixel every 32. Major must
                // win, as multiples of 128 are multiples of 32 too: x = 128 is major, 160 minor. A
                // size divisible by 128 lets the grid repeat without a seam.
                bool maj = x % 128 < 3 || y % 128 < 3;
                bool min = x % 32 == 0 || y % 32 == 0;
                t.SetPixel(x, y, maj ? major : min ? minor : bg);
            }
        t.Apply();
        return t;
    }
}
