using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Cars;

// The tail: tail lights and the rear bumper that covers their fixings.
public sealed partial class CarBuilder
{
    void PlanRear()
    {
        var lamps = new UnitPlan[2];
        for (int sub = 0; sub < 2; sub++)
        {
            float side = Side(sub);
            Vector3 centre, size;
            if (s.HasTrunk)
            {
                centre = new Vector3(s.RearX + 0.09f, s.DeckHeight - 0.1f, side * (HalfW - 0.2f));
                size = new Vector3(0.03f, 0.1f, 0.3f);
            }
            else if (s.Style == BodyStyle.Pickup)
            {
                centre = new Vector3(s.RearX + 0.085f, s.DeckHeight - 0.15f, side * (HalfW - 0.025f));
                size = new Vector3(0.04f, 0.22f, 0.06f);
            }
            else
            {
                // Flush with the corner, where the sides have curved in to the tail.
                float ly = s.BeltHeight - 0.13f;
                centre = new Vector3(s.RearX + 0.095f, ly, side * (Skin(s.RearX + 0.1f, ly) - 0.047f));
                size = new Vector3(0.04f, 0.26f, 0.1f);
            }
            var lamp = Unit("tail_light_" + SideName(sub), PartIds.TailLight, sub, new Vector3(-0.35f, 0.02f, side * 0.05f));
            if (s.HasTrunk && s.Lamps == LampShape.Round)
            {
                // Twin round lamps in chrome rings, the outer one at the corner.
                float r = MathF.Min(0.05f, size.Y * 0.55f);
                centre.Y -= 0.01f;
                var toRear = Quat.AngleAxis(90, Vector3.UnitZ); // the lathe's +Y becomes −X
                float[] zs = [centre.Z + side * (size.Z / 2 - r), centre.Z - side * (size.Z / 2 - r - 0.02f) + side * r];
                lamp.Piece("tail_light_" + SideName(sub) + "_lens", Mesh("tail-light", b =>
                {
                    foreach (var z in zs)
                        using (b.Frame(new Vector3(centre.X, centre.Y, z), toRear))
                            b.Lathe([new(0, -0.01f), new(r - 0.006f, -0.01f), new(r - 0.008f, 0.008f), new(r * 0.5f, 0.016f), new(0, 0.018f)], 20);
                }), p.tailLamp);
                lamp.Piece("tail_light_" + SideName(sub) + "_rim", Mesh("tail-light-rim", b =>
                {
                    foreach (var z in zs)
                        using (b.Frame(new Vector3(centre.X, centre.Y, z), toRear))
                            b.Lathe([new(r - 0.008f, -0.02f), new(r + 0.006f, -0.02f), new(r + 0.006f, 0.008f), new(r - 0.006f, 0.012f), new(r - 0.008f, -0.02f)], 20);
                }), s.ChromeBumpers ? p.chrome : p.trim);
            }
            else
            {
                if (s.HasTrunk && s.Lamps == LampShape.Wide)
                {
                    // A wide band reaching in towards the plate.
                    centre = new Vector3(centre.X, centre.Y, side * (HalfW - 0.29f));
                    size = new Vector3(size.X, size.Y * 0.8f, 0.46f);
                }
                var lensCentre = centre;
                var lensSize = size;
                if (s.HasTailgate)
                {
                    // A lens that wraps round the corner from the tail onto the side.
                    float y0 = centre.Y - size.Y / 2, y1 = centre.Y + size.Y / 2;
                    lamp.Piece("tail_light_" + SideName(sub) + "_lens", Mesh("tail-light", b =>
                    {
                        b.SurfaceGrid(CornerLens(side, y0, y1, 0.004f, 0f), 0.02f, new Vector3(-1, 0, side));
                        for (float y = y0 + 0.05f; y < y1 - 0.03f; y += 0.05f)
                            b.Box(new Vector3(s.RearX + 0.073f, y, side * (Skin(s.RearX + 0.1f, y) - 0.07f)), new Vector3(0.004f, 0.006f, 0.07f));
                    }), p.tailLamp);
                    lamp.Piece("tail_light_" + SideName(sub) + "_rim", Mesh("tail-light-rim", b =>
                        b.SurfaceGrid(CornerLens(side, y0 - 0.008f, y1 + 0.008f, 0f, 0.006f), 0.02f, new Vector3(-1, 0, side))), p.trim);
                    lamps[sub] = lamp;
                    continue;
                }
                lamp.Piece("tail_light_" + SideName(sub) + "_lens", Mesh("tail-light", b =>
                {
                    b.RoundedBox(lensCentre, lensSize, 0.01f, 1);
                    // The reflector's ribs behind the lens catch the light.
                    int ribs = Math.Max(2, (int)(MathF.Max(lensSize.Y, lensSize.Z) / 0.05f));
                    bool across = lensSize.Z >= lensSize.Y;
                    for (int i = 1; i < ribs; i++)
                    {
                        float f = -0.5f + (float)i / ribs;
                        var at = lensCentre + new Vector3(-lensSize.X / 2 - 0.002f, across ? 0 : f * lensSize.Y, across ? f * lensSize.Z : 0);
                        b.Box(at, across ? new Vector3(0.004f, lensSize.Y * 0.8f, 0.006f) : new Vector3(0.004f, 0.006f, lensSize.Z * 0.8f));
                    }
                }), p.tailLamp);
                lamp.Piece("tail_light_" + SideName(sub) + "_rim", Mesh("tail-light-rim", b =>
                    b.RoundedBox(lensCentre + new Vector3(0.012f, 0, 0), lensSize + new Vector3(-0.01f, 0.016f, 0.016f), 0.008f, 1)), p.trim);
            }
            lamps[sub] = lamp;
        }
        var bumper = Unit("rear_bumper", PartIds.RearBumper, 0, new Vector3(-0.45f, 0, 0), lamps[0], lamps[1]);
        Bumper(bumper, "rear_bumper", s.RearX, -1f);
    }

    /// <summary>
    /// A tail lamp's skin round the car's rear corner between heights y0 and y1: across the tail, round a small radius
    /// and a little way along the side, standing <paramref name="proud"/> off the side and set <paramref name="back"/> in.
    /// </summary>
    Vector3[,] CornerLens(float side, float y0, float y1, float proud, float back)
    {
        const float rc = 0.035f;
        const int rows = 4;
        float xb = s.RearX + 0.075f + back;
        // Plan-view stations: (x offset from the tail face, z offset from the side's skin).
        var plan = new List<Vector2> { new(0, -0.1f), new(0, -0.07f), new(0, -rc - 0.005f) };
        for (int k = 0; k <= 4; k++)
        {
            float a = MathF.PI - MathF.PI / 2 * k / 4;
            plan.Add(new Vector2(rc + rc * MathF.Cos(a), -rc + rc * MathF.Sin(a)));
        }
        plan.Add(new Vector2(rc + 0.03f, 0));
        var grid = new Vector3[plan.Count, rows + 1];
        for (int i = 0; i < plan.Count; i++)
            for (int j = 0; j <= rows; j++)
            {
                float y = y0 + (y1 - y0) * j / rows;
                float zs = Skin(s.RearX + 0.1f, y) + proud - back;
                grid[i, j] = new Vector3(xb + plan[i].X, y, side * (zs + plan[i].Y));
            }
        return grid;
    }
}
