/*
 * Plans the car's tail as two tail light units and the rear bumper that covers them. The loop
 * picks each lamp's centre and size by body style, measured down from the deck or the belt line,
 * and mirrors it in z through the side sign. The lamps come first because the bumper takes both as
 * the units it covers.
 */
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
                centre = new Vector3(s.RearX + 0.095f, s.BeltHeight - 0.13f, side * (HalfW - 0.065f));
                size = new Vector3(0.04f, 0.26f, 0.1f);
            }
            var lamp = Unit("tail_light_" + SideName(sub), PartIds.TailLight, sub, new Vector3(-0.35f, 0.02f, side * 0.05f));
            lamp.Piece("tail_light_" + SideName(sub) + "_lens", Mesh("tail-light", b =>
                b.RoundedBox(centre, size, 0.01f, 1)), p.tailLamp);
            // The rim reaches 0.008 past the lens on each edge but ends 0.017 short of its rear
            // face, so the lens stands proud.
            lamp.Piece("tail_light_" + SideName(sub) + "_rim", Mesh("tail-light-rim", b =>
                b.RoundedBox(centre + new Vector3(0.012f, 0, 0), size + new Vector3(-0.01f, 0.016f, 0.016f), 0.008f, 1)), p.trim);
            lamps[sub] = lamp;
        }
        var bumper = Unit("rear_bumper", PartIds.RearBumper, 0, new Vector3(-0.45f, 0, 0), lamps[0], lamps[1]);
        Bumper(bumper, "rear_bumper", s.RearX, -1f);
    }
}
