using System.Numerics;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// The body's skin as one shape every panel is cut from: a plan view rounded in at the nose and tail, and a
// cross-section that tucks in to the sills, bellies out at the waist and leans in to the belt. Panels that meet
// share it, so the gaps between them are the only breaks in the surface.
public sealed partial class CarBuilder
{
    /// <summary>Half the width at the waist, seen from above at <paramref name="x"/>.</summary>
    float PlanHalf(float x)
    {
        float hw = HalfW;
        float front = s.FrontX - 0.1f, fr = Math.Clamp(s.FrontOverhang * 0.7f, 0.3f, 0.6f);
        if (x > front - fr)
        {
            float t = Math.Clamp((x - (front - fr)) / fr, 0f, 1f);
            hw -= s.NoseRound * (1 - MathF.Sqrt(1 - t * t));
        }
        float rear = s.RearX + 0.1f, rr = Math.Clamp((s.RearAxleX - s.RearX) * 0.6f, 0.3f, 0.6f);
        if (x < rear + rr)
        {
            float t = Math.Clamp((rear + rr - x) / rr, 0f, 1f);
            hw -= s.TailRound * (1 - MathF.Sqrt(1 - t * t));
        }
        return hw;
    }

    float Waist => s.RideHeight + (s.BeltHeight - s.RideHeight) * 0.55f;

    /// <summary>Distance of the side's skin from the middle of the car at (x, y).</summary>
    float Skin(float x, float y)
    {
        float z = PlanHalf(x);
        float waist = Waist;
        if (y < waist)
        {
            float t = (waist - y) / (waist - s.RideHeight);
            z -= s.Tuck * t * t;
        }
        else
        {
            float t = MathF.Min(1.4f, (y - waist) / MathF.Max(0.05f, s.BeltHeight - waist));
            z -= s.Tumblehome * t * t;
        }
        if (s.Haunch > 0)
        {
            // A swell over the rear wheel, fullest at the waist and fading out along the car.
            float dx = (x - s.RearAxleX) / (s.ArchRadius * 2.2f);
            float h = Math.Clamp((y - s.RideHeight) / (s.BeltHeight - s.RideHeight), 0f, 1f);
            z += s.Haunch * MathF.Exp(-dx * dx) * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * h)), 0.7f);
        }
        return z;
    }

    /// <summary>Radius of the roll at the top of the doors, where the side glass stands.</summary>
    float DoorRoll => MathF.Min(0.028f, s.Shoulder);

    /// <summary>Roll at the top of the rear quarters: a shoulder into the deck on cars with a trunk.</summary>
    float QuarterRoll => s.HasTrunk ? s.Shoulder : DoorRoll;

    /// <summary>Half width of a top panel meeting the sides' shoulder at height <paramref name="y"/>.</summary>
    float TopHalf(float x, float y, float roll) => Skin(x, y) - roll - Gap;

    /// <summary>A painted lip round the wheel arch, standing off the skin, between x0 and x1.</summary>
    void ArchLip(MeshBuilder b, float axleX, float side, float x0, float x1, float baseline)
    {
        var path = new List<Vector3>();
        const int n = 24;
        float r = s.ArchRadius + 0.004f;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI * i / n;
            float x = axleX + MathF.Cos(a) * r, y = s.WheelRadius + MathF.Sin(a) * r;
            if (x < x0 || x > x1 || y < baseline + 0.01f) continue;
            path.Add(new Vector3(x, y, side * (Skin(x, y) + 0.002f)));
        }
        if (path.Count >= 2) b.Tube(path, 0.013f, 6);
    }
}
