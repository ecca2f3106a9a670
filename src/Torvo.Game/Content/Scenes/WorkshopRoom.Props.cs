using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The furniture of the garage: an empty two-post lift along the front wall, a tool wall and a workbench with a vice
/// on the back wall, steel shelves with boxes and spare parts, ceiling lamps on cables and the window's frame.
/// </summary>
/// <remarks>
/// Everything stands against a wall, out of the bay the camera orbits in, and nothing has a collider: a tap always
/// reaches the car. Pieces are merged per material so the whole room stays a couple of dozen draw calls.
/// </remarks>
public static partial class WorkshopRoom
{
    /// <summary>Where the lift stands: its posts straddle this point along X, against the front wall.</summary>
    static readonly Vector3 LiftCenter = new(-2.2f, 0f, -6.25f);
    const float LiftHalfSpan = 1.6f, LiftPostHeight = 3.6f;

    /// <summary>Lamp centres under the ceiling: two over the bay, one over the bench. The floor's light pools follow them.</summary>
    static readonly Vector3[] LampCenters =
    [
        new(-4.2f, Height - 0.16f, CarCenter.Z),
        new(-0.2f, Height - 0.16f, CarCenter.Z),
        new(-4.2f, Height - 0.16f, MaxZ - 1.1f),
    ];

    sealed class PropMaterials
    {
        public required Material steel, dark, liftPaint, rubber, wood, board, cardboard, label, red, yellow, lamp, lampHousing, door, daylight;
    }

    static void BuildProps(GameObject root, PropMaterials m)
    {
        var steel = new MeshBuilder();
        var dark = new MeshBuilder();
        var liftPaint = new MeshBuilder();
        var rubber = new MeshBuilder();
        var wood = new MeshBuilder();
        var cardboard = new MeshBuilder();
        var label = new MeshBuilder();
        var red = new MeshBuilder();
        var yellow = new MeshBuilder();

        Lift(liftPaint, steel, rubber, yellow, dark);
        ToolWall(steel, red, yellow, wood, dark);
        Bench(steel, dark, wood, red, cardboard);
        Shelves(steel, dark, cardboard, label, rubber, red, yellow);
        WindowFrame(wood);
        var door = new MeshBuilder();
        var panes = new MeshBuilder();
        RollerDoor(door, panes, dark, yellow);

        Piece(root, "LiftFrame", liftPaint.ToMesh("lift-frame"), m.liftPaint);
        Piece(root, "PropSteel", steel.ToMesh("prop-steel"), m.steel);
        Piece(root, "PropDark", dark.ToMesh("prop-dark"), m.dark);
        Piece(root, "PropRubber", rubber.ToMesh("prop-rubber"), m.rubber);
        Piece(root, "PropWood", wood.ToMesh("prop-wood"), m.wood);
        Piece(root, "Boxes", cardboard.ToMesh("boxes"), m.cardboard);
        Piece(root, "BoxLabels", label.ToMesh("box-labels"), m.label);
        Piece(root, "PropRed", red.ToMesh("prop-red"), m.red);
        Piece(root, "PropYellow", yellow.ToMesh("prop-yellow"), m.yellow);
        Piece(root, "RollerDoor", door.ToMesh("roller-door"), m.door);
        Piece(root, "DoorPanes", panes.ToMesh("door-panes"), m.daylight);

        var housing = new MeshBuilder();
        var tube = new MeshBuilder();
        foreach (var c in LampCenters)
        {
            housing.RoundedBox(c, new Vector3(1.7f, 0.1f, 0.38f), 0.03f, 1);
            // two short cables to the ceiling
            foreach (float dx in new[] { -0.7f, 0.7f })
                housing.Box(new Vector3(c.X + dx, (c.Y + Height) / 2, c.Z), new Vector3(0.012f, Height - c.Y, 0.012f));
            tube.RoundedBox(c - new Vector3(0, 0.055f, 0), new Vector3(1.58f, 0.025f, 0.28f), 0.01f, 1);
        }
        Piece(root, "LampHousings", housing.ToMesh("lamp-housings"), m.lampHousing);
        Piece(root, "Lamps", tube.ToMesh("lamps"), m.lamp);
    }

    // ---------------------------------------------------------------- the lift

    /// <summary>A clear-floor two-post lift, arms swung in and resting low: the posts, the beam over them, the carriages and pads.</summary>
    static void Lift(MeshBuilder paint, MeshBuilder steel, MeshBuilder rubber, MeshBuilder yellow, MeshBuilder dark)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var post = LiftCenter + new Vector3(side * LiftHalfSpan, 0, 0);
            steel.Box(post + new Vector3(0, 0.01f, 0), new Vector3(0.55f, 0.02f, 0.6f)); // base plate
            paint.RoundedBox(post + new Vector3(0, LiftPostHeight / 2, 0), new Vector3(0.28f, LiftPostHeight, 0.34f), 0.02f, 1);
            // the carriage facing the bay and the hydraulic cylinder behind the post
            steel.RoundedBox(post + new Vector3(-side * 0.2f, 0.42f, 0), new Vector3(0.14f, 0.5f, 0.3f), 0.015f, 1);
            steel.CylinderBetween(post + new Vector3(side * 0.19f, 0.05f, 0.08f), post + new Vector3(side * 0.19f, 2.2f, 0.08f), 0.045f, 12);
            dark.CylinderBetween(post + new Vector3(side * 0.19f, 2.2f, 0.08f), post + new Vector3(side * 0.19f, 2.8f, 0.08f), 0.025f, 10);
            // hazard band at knee height
            yellow.Box(post + new Vector3(0, 0.9f, 0), new Vector3(0.29f, 0.12f, 0.35f));
            // two arms each, folded in towards the middle, a rubber pad on a short screw at the end
            foreach (float along in new[] { -1f, 1f })
            {
                var from = post + new Vector3(-side * 0.25f, 0.2f, along * 0.1f);
                var to = from + new Vector3(-side * 0.95f, 0f, along * 0.75f);
                steel.Beam(from, to, 0.12f, 0.09f, Vector3.UnitY);
                dark.CylinderBetween(to + new Vector3(0, 0.04f, 0), to + new Vector3(0, 0.12f, 0), 0.03f, 10);
                rubber.At(to + new Vector3(0, 0.13f, 0));
                rubber.Cylinder(0.075f, 0f, 0.04f, 16);
                rubber.Transform = Matrix4x4.Identity;
            }
        }
        // the beam over the bay with the equaliser line under it
        paint.RoundedBox(LiftCenter + new Vector3(0, LiftPostHeight + 0.09f, 0), new Vector3(2 * LiftHalfSpan + 0.28f, 0.18f, 0.22f), 0.02f, 1);
        dark.Box(LiftCenter + new Vector3(0, LiftPostHeight - 0.04f, 0.05f), new Vector3(2 * LiftHalfSpan, 0.015f, 0.015f));
        // control box on the right post
        var box = LiftCenter + new Vector3(LiftHalfSpan, 1.35f, 0.24f);
        dark.RoundedBox(box, new Vector3(0.2f, 0.3f, 0.12f), 0.015f, 1);
        yellow.At(box + new Vector3(0, 0.05f, 0.06f), Quat.Euler(90, 0, 0));
        yellow.Cylinder(0.03f, 0f, 0.02f, 12);
        yellow.Transform = Matrix4x4.Identity;
    }

    // ---------------------------------------------------------------- the tool wall

    /// <summary>Tools hung on the board by size: spanners, screwdrivers, a hammer, pliers, a saw and a row of sockets.</summary>
    static void ToolWall(MeshBuilder steel, MeshBuilder red, MeshBuilder yellow, MeshBuilder wood, MeshBuilder dark)
    {
        float z = MaxZ - 0.1f;
        // combination spanners, growing from left to right
        for (int i = 0; i < 7; i++)
        {
            float x = -5.6f + i * 0.13f, len = 0.22f + i * 0.025f, top = 2.62f;
            steel.Box(new Vector3(x, top - len / 2, z), new Vector3(0.022f + i * 0.002f, len, 0.008f));
            Ring(steel, new Vector3(x, top + 0.02f, z), 0.022f + i * 0.002f, 0.007f);
            Ring(steel, new Vector3(x, top - len - 0.015f, z), 0.018f + i * 0.002f, 0.007f);
        }
        // screwdrivers: coloured handles above thin shafts
        for (int i = 0; i < 6; i++)
        {
            float x = -4.62f + i * 0.09f, shaft = 0.12f + (i % 3) * 0.05f;
            var handle = i % 2 == 0 ? red : yellow;
            handle.RoundedBox(new Vector3(x, 2.55f, z), new Vector3(0.035f, 0.11f, 0.035f), 0.012f, 1);
            steel.Box(new Vector3(x, 2.495f - shaft / 2, z), new Vector3(0.008f, shaft, 0.008f));
        }
        // a hammer
        wood.Box(new Vector3(-3.85f, 2.25f, z), new Vector3(0.035f, 0.34f, 0.03f));
        steel.RoundedBox(new Vector3(-3.85f, 2.44f, z), new Vector3(0.14f, 0.05f, 0.045f), 0.01f, 1);
        // pliers: two crossed handles in red grips and a steel jaw
        foreach (float lean in new[] { -8f, 8f })
            using (steel.Frame(new Vector3(-3.55f, 2.3f, z), Quat.Euler(0, 0, lean)))
            {
                steel.Box(new Vector3(0, 0.11f, 0), new Vector3(0.02f, 0.1f, 0.01f));
                using (red.Frame(new Vector3(-3.55f, 2.3f, z), Quat.Euler(0, 0, lean)))
                    red.RoundedBox(new Vector3(0, -0.04f, 0), new Vector3(0.025f, 0.2f, 0.02f), 0.008f, 1);
            }
        // a hacksaw: the frame and its blade
        steel.Box(new Vector3(-3.05f, 2.5f, z), new Vector3(0.42f, 0.018f, 0.012f));
        steel.Box(new Vector3(-2.85f, 2.4f, z), new Vector3(0.018f, 0.2f, 0.012f));
        steel.Box(new Vector3(-3.25f, 2.4f, z), new Vector3(0.018f, 0.2f, 0.012f));
        steel.Box(new Vector3(-3.05f, 2.31f, z), new Vector3(0.4f, 0.012f, 0.004f));
        yellow.RoundedBox(new Vector3(-3.3f, 2.32f, z), new Vector3(0.05f, 0.13f, 0.03f), 0.012f, 1);
        // a rail of sockets along the bottom of the board
        dark.Box(new Vector3(-4.6f, 1.68f, z), new Vector3(1.1f, 0.025f, 0.02f));
        for (int i = 0; i < 10; i++)
        {
            float r = 0.016f + i * 0.0022f, x = -5.08f + i * 0.105f;
            steel.At(new Vector3(x, 1.7f, z - 0.01f), Quat.Euler(-90, 0, 0));
            steel.Cylinder(r, 0f, 0.045f + i * 0.002f, 12);
            steel.Transform = Matrix4x4.Identity;
        }
        // a coiled air hose on a hook at the board's right end
        Ring(yellow, new Vector3(-2.85f, 1.95f, z - 0.02f), 0.16f, 0.016f);
        Ring(yellow, new Vector3(-2.84f, 1.93f, z - 0.03f), 0.15f, 0.016f);
    }

    /// <summary>A small torus standing on the wall, facing the room.</summary>
    static void Ring(MeshBuilder b, Vector3 centre, float radius, float thickness)
    {
        b.At(centre, Quat.Euler(90, 0, 0));
        b.Torus(radius, thickness, 14, 6);
        b.Transform = Matrix4x4.Identity;
    }

    // ---------------------------------------------------------------- the bench

    /// <summary>The legs and shelf under the bench top, a bench vice at its right end, a drill case and a parts tray.</summary>
    static void Bench(MeshBuilder steel, MeshBuilder dark, MeshBuilder wood, MeshBuilder red, MeshBuilder cardboard)
    {
        float zc = MaxZ - 0.45f;
        foreach (var lx in new[] { -5.6f, -2.8f })
            foreach (var lz in new[] { MaxZ - 0.15f, MaxZ - 0.75f })
                dark.Box(new Vector3(lx, 0.44f, lz), new Vector3(0.06f, 0.88f, 0.06f));
        dark.Box(new Vector3(-4.2f, 0.86f, MaxZ - 0.83f), new Vector3(2.86f, 0.06f, 0.03f)); // apron under the front edge
        wood.Box(new Vector3(-4.2f, 0.22f, zc), new Vector3(2.8f, 0.03f, 0.66f));              // lower shelf
        cardboard.RoundedBox(new Vector3(-5.0f, 0.39f, zc + 0.05f), new Vector3(0.55f, 0.31f, 0.45f), 0.01f, 1);
        red.RoundedBox(new Vector3(-3.55f, 0.34f, zc), new Vector3(0.6f, 0.21f, 0.3f), 0.02f, 1); // a toolbox underneath

        // vice: base, fixed jaw at the front edge, sliding jaw, screw and its tommy bar
        float vx = -3.2f, top = 0.96f, front = MaxZ - 0.86f;
        steel.RoundedBox(new Vector3(vx, top + 0.03f, front + 0.2f), new Vector3(0.2f, 0.06f, 0.24f), 0.015f, 1);
        steel.RoundedBox(new Vector3(vx, top + 0.12f, front + 0.11f), new Vector3(0.22f, 0.14f, 0.07f), 0.015f, 1);
        steel.RoundedBox(new Vector3(vx, top + 0.12f, front + 0.01f), new Vector3(0.22f, 0.14f, 0.07f), 0.015f, 1);
        dark.Box(new Vector3(vx, top + 0.185f, front + 0.06f), new Vector3(0.2f, 0.012f, 0.03f)); // jaw plates' gap
        dark.CylinderBetween(new Vector3(vx, top + 0.09f, front + 0.05f), new Vector3(vx, top + 0.09f, front - 0.12f), 0.014f, 10);
        steel.CylinderBetween(new Vector3(vx - 0.12f, top + 0.09f, front - 0.12f), new Vector3(vx + 0.12f, top + 0.09f, front - 0.12f), 0.008f, 8);
        steel.Sphere(new Vector3(vx - 0.125f, top + 0.09f, front - 0.12f), 0.014f, 6, 10);
        steel.Sphere(new Vector3(vx + 0.125f, top + 0.09f, front - 0.12f), 0.014f, 6, 10);

        // a drill case and a tray of small parts on the top
        red.RoundedBox(new Vector3(-5.1f, top + 0.07f, zc + 0.05f), new Vector3(0.42f, 0.12f, 0.32f), 0.02f, 1);
        dark.Box(new Vector3(-5.1f, top + 0.135f, zc + 0.05f), new Vector3(0.2f, 0.02f, 0.03f));
        steel.Box(new Vector3(-4.35f, top + 0.025f, zc), new Vector3(0.4f, 0.05f, 0.26f));
        for (int i = 0; i < 5; i++)
            dark.Sphere(new Vector3(-4.5f + i * 0.07f, top + 0.055f, zc + (i % 2 == 0 ? -0.05f : 0.05f)), 0.02f, 4, 8);
    }

    // ---------------------------------------------------------------- the shelves

    /// <summary>Two bays of steel shelving on the back wall: cardboard boxes with labels, a wheel, brake discs, a silencer, oil cans, a battery.</summary>
    static void Shelves(MeshBuilder steel, MeshBuilder dark, MeshBuilder cardboard, MeshBuilder label, MeshBuilder rubber,
        MeshBuilder red, MeshBuilder yellow)
    {
        const float x0 = -1.7f, x1 = 1.5f, depth = 0.5f, top = 2.3f;
        float zBack = MaxZ - 0.05f, zFront = zBack - depth, zc = (zBack + zFront) / 2;
        float[] levels = [0.12f, 0.72f, 1.32f, 1.92f];
        foreach (float x in new[] { x0, (x0 + x1) / 2, x1 })
            foreach (float z in new[] { zBack - 0.02f, zFront + 0.02f })
                dark.Box(new Vector3(x, top / 2, z), new Vector3(0.04f, top, 0.04f));
        foreach (float y in levels)
        {
            steel.Box(new Vector3((x0 + x1) / 2, y, zc), new Vector3(x1 - x0 + 0.04f, 0.025f, depth));
            dark.Box(new Vector3((x0 + x1) / 2, y - 0.03f, zFront + 0.01f), new Vector3(x1 - x0 + 0.04f, 0.05f, 0.02f)); // the beam's lip
        }

        // cardboard boxes, sizes and places fixed so the room looks the same every start; a stacked box sits on the one before
        (float x, int level, Vector3 size, bool stacked)[] boxes =
        [
            (-1.45f, 1, new(0.4f, 0.3f, 0.38f), false), (-1.0f, 1, new(0.35f, 0.25f, 0.4f), false), (-0.97f, 1, new(0.3f, 0.18f, 0.3f), true),
            (0.35f, 1, new(0.5f, 0.4f, 0.42f), false), (0.9f, 1, new(0.38f, 0.3f, 0.36f), false), (1.28f, 1, new(0.26f, 0.22f, 0.3f), false),
            (-1.35f, 3, new(0.55f, 0.32f, 0.42f), false), (-0.75f, 3, new(0.42f, 0.28f, 0.38f), false), (0.5f, 3, new(0.45f, 0.3f, 0.4f), false),
            (1.1f, 3, new(0.5f, 0.34f, 0.42f), false), (-0.3f, 0, new(0.6f, 0.45f, 0.44f), false), (1.2f, 0, new(0.4f, 0.35f, 0.4f), false),
        ];
        float below = 0f;
        foreach (var (x, level, size, stacked) in boxes)
        {
            float floor = stacked ? below : levels[level] + 0.0125f;
            cardboard.RoundedBox(new Vector3(x, floor + size.Y / 2, zc + 0.02f), size, 0.008f, 1);
            label.Box(new Vector3(x, floor + size.Y * 0.62f, zc + 0.02f - size.Z / 2 - 0.002f), new Vector3(size.X * 0.45f, size.Y * 0.22f, 0.003f));
            below = floor + size.Y;
        }

        // a spare wheel standing on the second level, its face to the room
        var wheel = new Vector3(-0.35f, levels[1] + 0.0125f + 0.28f, zc);
        using (rubber.Frame(wheel, Quat.Euler(-90, 0, 0)))
            rubber.Torus(0.2f, 0.08f, 24, 8);
        using (steel.Frame(wheel, Quat.Euler(-90, 0, 0)))
            steel.Cylinder(0.14f, -0.06f, 0.06f, 20);
        using (dark.Frame(wheel, Quat.Euler(-90, 0, 0)))
            dark.Disc(0.05f, 0.065f, 12);
        // brake discs stacked on the third level
        for (int i = 0; i < 3; i++)
        {
            steel.At(new Vector3(0.35f, levels[2] + 0.0125f + i * 0.03f, zc));
            steel.Cylinder(0.15f, 0f, 0.025f, 24);
            dark.At(new Vector3(0.35f, levels[2] + 0.0125f + i * 0.03f, zc));
            dark.Disc(0.06f, 0.026f, 12);
        }
        steel.Transform = Matrix4x4.Identity;
        dark.Transform = Matrix4x4.Identity;
        // a silencer lying along the third level
        steel.CylinderBetween(new Vector3(-1.55f, levels[2] + 0.13f, zc), new Vector3(-0.95f, levels[2] + 0.13f, zc), 0.11f, 18);
        steel.CylinderBetween(new Vector3(-0.95f, levels[2] + 0.13f, zc), new Vector3(-0.7f, levels[2] + 0.13f, zc), 0.03f, 10);
        // oil cans and a battery on the same level
        for (int i = 0; i < 4; i++)
        {
            var can = i % 2 == 0 ? red : yellow;
            can.At(new Vector3(-0.5f + i * 0.14f, levels[2] + 0.0125f, zc - 0.05f));
            can.Cylinder(0.06f, 0f, 0.22f, 14);
            can.Transform = Matrix4x4.Identity;
        }
        dark.RoundedBox(new Vector3(1.05f, levels[2] + 0.12f, zc), new Vector3(0.3f, 0.21f, 0.18f), 0.01f, 1);
        red.Box(new Vector3(0.95f, levels[2] + 0.24f, zc), new Vector3(0.03f, 0.03f, 0.03f));
        dark.Box(new Vector3(1.15f, levels[2] + 0.24f, zc), new Vector3(0.03f, 0.03f, 0.03f));
        // drums on the floor beside the shelves
        foreach (float dz in new[] { 0f, -0.65f })
        {
            red.At(new Vector3(2.2f, 0f, MaxZ - 0.4f + dz));
            red.Cylinder(0.29f, 0f, 0.88f, 20);
            dark.At(new Vector3(2.2f, 0.02f, MaxZ - 0.4f + dz));
            dark.Torus(0.29f, 0.015f, 20, 4);
            dark.At(new Vector3(2.2f, 0.44f, MaxZ - 0.4f + dz));
            dark.Torus(0.29f, 0.015f, 20, 4);
        }
        red.Transform = Matrix4x4.Identity;
        dark.Transform = Matrix4x4.Identity;
    }

    // ---------------------------------------------------------------- the door

    /// <summary>The sectional door the cars come in by, in the wall ahead of the bay: ribbed panels, a row of lit panes, guide rails.</summary>
    static void RollerDoor(MeshBuilder door, MeshBuilder panes, MeshBuilder dark, MeshBuilder yellow)
    {
        const float height = 3.0f, width = 3.4f;
        const int sections = 5;
        float x = MaxX - 0.03f, zc = CarCenter.Z, section = height / sections;
        door.Box(new Vector3(x, height / 2, zc), new Vector3(0.04f, height, width));
        // the joints between sections and two pressed ribs in each, drawn as dark grooves: a lit rib edge would only sparkle
        for (int i = 0; i < sections; i++)
            foreach (float f in new[] { 0f, 0.33f, 0.67f })
            {
                if (i == 0 && f == 0f) continue;
                dark.Box(new Vector3(x - 0.021f, (i + f) * section, zc), new Vector3(0.004f, f == 0f ? 0.02f : 0.012f, width - 0.04f));
            }
        // the row of panes in the fourth section, lit by the day outside
        float py = 3 * section + section / 2;
        for (int i = 0; i < 6; i++)
        {
            float pz = zc - width / 2 + (i + 0.5f) * width / 6;
            panes.Box(new Vector3(x - 0.026f, py, pz), new Vector3(0.006f, section * 0.5f, width / 6 - 0.1f));
        }
        // guide rails, the lintel, a handle and a yellow-black kick plate at the bottom
        foreach (float side in new[] { -1f, 1f })
            dark.Box(new Vector3(x - 0.05f, height / 2 + 0.05f, zc + side * (width / 2 + 0.05f)), new Vector3(0.1f, height + 0.1f, 0.08f));
        dark.Box(new Vector3(x - 0.05f, height + 0.12f, zc), new Vector3(0.12f, 0.16f, width + 0.2f));
        dark.Box(new Vector3(x - 0.045f, 0.9f, zc), new Vector3(0.03f, 0.04f, 0.3f));
        dark.Box(new Vector3(x - 0.022f, 0.1f, zc), new Vector3(0.004f, 0.16f, width));
        for (int i = 0; i < 8; i++)
            yellow.Box(new Vector3(x - 0.025f, 0.1f, zc - width / 2 + (i * 2 + 0.5f) * width / 16), new Vector3(0.006f, 0.16f, width / 16));
    }

    // ---------------------------------------------------------------- the window

    /// <summary>A frame, mullions and a sill around the window in the left wall (its glass and light are the projector's).</summary>
    static void WindowFrame(MeshBuilder wood)
    {
        const float x = MinX + 0.03f, yc = 2.3f, zc = -2.2f, h = 1.4f, w = 2.0f, t = 0.07f;
        wood.Box(new Vector3(x, yc + h / 2 + t / 2, zc), new Vector3(0.06f, t, w + 2 * t));
        wood.Box(new Vector3(x, yc - h / 2 - t / 2, zc), new Vector3(0.06f, t, w + 2 * t));
        wood.Box(new Vector3(x, yc, zc - w / 2 - t / 2), new Vector3(0.06f, h, t));
        wood.Box(new Vector3(x, yc, zc + w / 2 + t / 2), new Vector3(0.06f, h, t));
        wood.Box(new Vector3(x + 0.09f, yc - h / 2 - t - 0.02f, zc), new Vector3(0.22f, 0.04f, w + 0.3f)); // the sill
    }
}
