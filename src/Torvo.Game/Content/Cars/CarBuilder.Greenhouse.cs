using System.Numerics;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// The greenhouse: pillars, roof, the fixed side and rear glass, and the door glass that follows the pillars.
public sealed partial class CarBuilder
{
    void BuildGreenhouse(MeshBuilder paint, MeshBuilder trim, MeshBuilder glassB)
    {
        float roofY = s.RoofHeight;
        foreach (var side in new[] { 1f, -1f })
        {
            var outward = new Vector3(0, 0, side);
            // A-pillars run from the cowl to the roof (the roadster's to the top of its windscreen frame), between
            // the windscreen's edge and the door glass, their face turned half forward with the screen.
            var screenNormal = Vector3.Normalize(new Vector3(roofY - s.BeltHeight, s.CowlX - s.RoofFrontX, 0));
            Pillar(paint, new Vector3(s.CowlX - 0.01f, s.BeltHeight - 0.01f, side * (HalfW - 0.055f)),
                new Vector3(s.RoofFrontX + 0.02f, roofY - 0.025f, side * (HalfW - 0.115f)), 0.042f, 0.03f, 0.022f, outward + screenNormal * 0.7f);
            if (!s.HasRoof) continue;
            Pillar(paint, new Vector3(s.DoorRearX - 0.015f, s.BeltHeight - 0.02f, side * (HalfW - 0.05f)),
                new Vector3(s.DoorRearX + 0.01f, roofY - 0.03f, side * (HalfW - 0.105f)), 0.036f, 0.03f, 0.02f, outward);

            float rearFootX;
            if (s.HasTrunk)
            {
                rearFootX = s.DeckFrontX + 0.1f;
                // The C-pillar widens into a sail at its foot, its face turned half back with the rear window.
                var rearNormal = Vector3.Normalize(new Vector3(-(roofY - s.DeckHeight), s.RoofRearX - s.DeckFrontX, 0));
                Pillar(paint, new Vector3(rearFootX, QuarterTop(rearFootX) - 0.01f, side * (HalfW - 0.055f)),
                    new Vector3(s.RoofRearX + 0.04f, roofY - 0.025f, side * (HalfW - 0.11f)), 0.085f, 0.05f, 0.022f, outward + rearNormal * 0.5f);
            }
            else if (s.Style == BodyStyle.Pickup)
            {
                rearFootX = s.CabRearX + 0.02f;
                Pillar(paint, new Vector3(rearFootX, s.BeltHeight - 0.02f, side * (HalfW - 0.05f)),
                    new Vector3(rearFootX, roofY - 0.025f, side * (HalfW - 0.105f)), 0.045f, 0.04f, 0.022f, outward + new Vector3(-0.3f, 0, 0));
            }
            else
            {
                // The D-pillar follows the tailgate's edge.
                rearFootX = s.RearX + 0.13f + (s.TailgateRun * (s.BeltHeight - s.BumperTop) / (roofY - s.BumperTop));
                Pillar(paint, new Vector3(rearFootX, s.BeltHeight - 0.01f, side * (HalfW - 0.055f)),
                    new Vector3(s.RoofRearX + 0.03f, roofY - 0.025f, side * (HalfW - 0.11f)), 0.055f, 0.045f, 0.022f, outward + new Vector3(-0.6f, 0.2f, 0));
            }

            // Fixed side glass behind the front door.
            float topY = roofY - 0.06f;
            float frontX = s.DoorRearX - 0.035f;
            float bottomRearX = rearFootX + 0.07f;
            float topRearX = s.HasTrunk ? s.RoofRearX + 0.1f : s.Style == BodyStyle.Pickup ? rearFootX + 0.05f : s.RoofRearX + 0.08f;
            if (frontX - bottomRearX > 0.08f && frontX - topRearX > 0.05f && s.Style != BodyStyle.Van)
            {
                Vector3[] pane =
                [
                    new Vector3(frontX, s.BeltHeight + 0.01f, side * (HalfW - 0.05f)),
                    new Vector3(bottomRearX, s.BeltHeight + 0.01f, side * (HalfW - 0.05f)),
                    new Vector3(topRearX, topY, side * (HalfW - 0.1f)),
                    new Vector3(frontX, topY, side * (HalfW - 0.1f)),
                ];
                glassB.Slab(pane, 0.008f, outward);
                Seal(trim, pane, outward);
            }
        }

        if (!s.HasRoof)
        {
            // Roadster: the windscreen frame's top rail, a rear deck behind the seats and two head fairings.
            paint.Beam(new Vector3(s.RoofFrontX + 0.02f, roofY - 0.03f, HalfW - 0.11f), new Vector3(s.RoofFrontX + 0.02f, roofY - 0.03f, -(HalfW - 0.11f)), 0.045f, 0.04f, Vector3.UnitY, 0.01f);
            float deckBack = s.DeckFrontX - Gap;
            float deckFront = s.DoorRearX - 0.2f;
            if (deckFront > deckBack + 0.05f)
            {
                paint.SidePanel(deckBack, deckFront, _ => s.DeckHeight - 0.04f, _ => s.DeckHeight, HalfW - 0.04f, HalfW - 0.04f, 0.012f, 4);
                paint.SidePanel(deckBack, deckFront, _ => s.DeckHeight - 0.04f, _ => s.DeckHeight, -(HalfW - 0.04f), HalfW - 0.04f, 0.012f, 4);
                foreach (var z in new[] { 0.36f, -0.36f })
                    paint.RoundedBox(new Vector3(deckFront - 0.22f, s.DeckHeight + 0.07f, z), new Vector3(0.4f, 0.16f, 0.3f), 0.07f, 3);
            }
            trim.RoundedBox(new Vector3((deckBack + deckFront) / 2, s.DeckHeight + 0.02f, 0), new Vector3(MathF.Max(0.1f, deckFront - deckBack - 0.2f), 0.06f, 0.3f), 0.02f, 1);
            return;
        }

        // Roof, with rails on the wagons.
        float roofFront = s.RoofFrontX + 0.02f, roofRear = s.RoofRearX;
        // Crowned, its sides rolled down over the glass.
        float roofCrown = s.Crown * 1.2f;
        paint.CrownedTop(roofRear, roofFront, _ => HalfW - 0.14f, _ => roofY - roofCrown, roofCrown, 0.05f, 0.03f, 10, 12);
        // Drip rails along the roof's edges, above the doors and side glass.
        foreach (var side in new[] { 1f, -1f })
        {
            float z = side * (HalfW - 0.14f + 0.05f), y = roofY - roofCrown - 0.05f;
            paint.Tube([new Vector3(roofRear + 0.05f, y, z), new Vector3(roofFront - 0.03f, y, z)], 0.007f, 6);
        }
        if (s.RoofRails)
            foreach (var z in new[] { HalfW - 0.16f, -(HalfW - 0.16f) })
            {
                trim.Beam(new Vector3(roofRear + 0.1f, roofY + 0.04f, z), new Vector3(roofFront - 0.15f, roofY + 0.04f, z), 0.03f, 0.025f, Vector3.UnitY, 0.008f);
                trim.Box(new Vector3(roofRear + 0.12f, roofY + 0.015f, z), new Vector3(0.04f, 0.04f, 0.03f));
                trim.Box(new Vector3(roofFront - 0.17f, roofY + 0.015f, z), new Vector3(0.04f, 0.04f, 0.03f));
            }

        if (s.HasTrunk)
        {
            // Rear window, and the strip between it and the trunk lid.
            Vector3[] pane =
            [
                new Vector3(s.RoofRearX + 0.01f, roofY - 0.03f, HalfW - 0.14f),
                new Vector3(s.RoofRearX + 0.01f, roofY - 0.03f, -(HalfW - 0.14f)),
                new Vector3(s.DeckFrontX + 0.03f, s.DeckHeight + 0.012f, -(HalfW - 0.09f)),
                new Vector3(s.DeckFrontX + 0.03f, s.DeckHeight + 0.012f, HalfW - 0.09f),
            ];
            var paneNormal = new Vector3(-(roofY - s.DeckHeight), s.RoofRearX - s.DeckFrontX, 0);
            glassB.Slab(pane, 0.008f, paneNormal);
            Seal(trim, pane, paneNormal);
            paint.RoundedBox(new Vector3(s.DeckFrontX + 0.015f, s.DeckHeight - 0.005f, 0), new Vector3(0.05f, 0.03f, s.Width - 0.09f), 0.01f, 1);
        }
        else if (s.Style == BodyStyle.Pickup)
        {
            // The cab's back wall with its window.
            float x = s.CabRearX;
            float w = s.Width - 0.1f;
            paint.RoundedBox(new Vector3(x, (s.SillTop + s.BeltHeight) / 2, 0), new Vector3(0.04f, s.BeltHeight - s.SillTop, w), 0.01f, 1);
            paint.RoundedBox(new Vector3(x, roofY - 0.05f, 0), new Vector3(0.04f, 0.06f, w), 0.01f, 1);
            foreach (var z in new[] { w / 2 - 0.08f, -(w / 2 - 0.08f) })
                paint.RoundedBox(new Vector3(x, (s.BeltHeight + roofY) / 2 - 0.02f, z), new Vector3(0.04f, roofY - s.BeltHeight - 0.06f, 0.16f), 0.01f, 1);
            glassB.Box(new Vector3(x, (s.BeltHeight + roofY - 0.08f) / 2, 0), new Vector3(0.01f, roofY - s.BeltHeight - 0.08f, w - 0.3f));
        }
    }

    void DoorGlass(MeshBuilder b, float side) => b.Slab(DoorGlassOutline(side), 0.008f, new Vector3(0, 0, side));

    /// <summary>The door glass's corners: front and rear at the belt, rear and front at the top.</summary>
    Vector3[] DoorGlassOutline(float side)
    {
        float topY = s.RoofHeight - 0.06f;
        float frontBottom = s.DoorFrontX - 0.05f;
        float frontTop = XAt(s.CowlX, s.BeltHeight, s.RoofFrontX, s.RoofHeight, topY) - 0.05f;
        float rear = s.DoorRearX + 0.04f;
        frontTop = MathF.Max(frontTop, rear + 0.05f);
        return
        [
            new Vector3(frontBottom, s.BeltHeight + 0.01f, side * (HalfW - 0.05f)),
            new Vector3(rear, s.BeltHeight + 0.01f, side * (HalfW - 0.05f)),
            new Vector3(rear, topY, side * (HalfW - 0.1f)),
            new Vector3(frontTop, topY, side * (HalfW - 0.1f)),
        ];
    }

    /// <summary>
    /// A pillar of real thickness from <paramref name="foot"/> up to <paramref name="top"/>: a rounded section narrowing
    /// from the foot, its face towards <paramref name="face"/>, bowed out a little along its length as the glass is.
    /// </summary>
    static void Pillar(MeshBuilder b, Vector3 foot, Vector3 top, float footHalf, float topHalf, float halfDepth, Vector3 face)
    {
        var along = Vector3.Normalize(top - foot);
        var o = Vector3.Normalize(face - Vector3.Dot(face, along) * along);
        var across = Vector3.Normalize(Vector3.Cross(along, o));
        const int n = 8;
        var stations = new MeshBuilder.Section[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            var centre = Vector3.Lerp(foot, top, t) + o * (0.024f * t * (1 - t));
            stations[i] = new MeshBuilder.Section(centre, across, o, footHalf + (topHalf - footHalf) * MathF.Pow(t, 0.6f), halfDepth);
        }
        b.Sweep(stations, halfDepth * 0.9f, 3, caps: false);
    }

    /// <summary>A rubber seal round a fixed pane, standing a little proud of the glass.</summary>
    static void Seal(MeshBuilder trim, Vector3[] pane, Vector3 outward)
    {
        var lift = Vector3.Normalize(outward) * 0.005f;
        for (int i = 0; i < pane.Length; i++)
            trim.Beam(pane[i] + lift, pane[(i + 1) % pane.Length] + lift, 0.018f, 0.01f, outward, 0.004f);
    }
}
