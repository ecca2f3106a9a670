using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Meshes;

namespace Torvo.Game.Content.Cars;

// Where a neglected body rusts first: along the panels' edges, round the wheel arches and low down where water and
// salt sit. The painted meshes carry it per vertex; the dirty paint reads it and lets rust bloom there.
public sealed partial class CarBuilder
{
    /// <summary>How far from an edge, along the skin, edge rust reaches.</summary>
    const float EdgeReach = 0.06f;
    /// <summary>How far outside the arch's circle arch rust reaches.</summary>
    const float ArchReach = 0.2f;

    /// <summary>Wear at a body point (model space) whose panel edge is <paramref name="edge"/> metres away along the skin.</summary>
    float BodyWear(Vector3 at, float edge)
    {
        // Low panels rust, high ones hardly: the belt and above keep a trace at their edges only.
        float low = 1f - Math.Clamp((at.Y - s.RideHeight) / MathF.Max(0.2f, s.BeltHeight - s.RideHeight), 0f, 1f);
        float edgeWear = float.IsFinite(edge) ? 1f - Smooth(0f, EdgeReach, edge) : 0f;
        float wear = edgeWear * (0.35f + 0.65f * low);
        // Round the arches, on the sides only (not on a hood or a floor that passes over them).
        if (MathF.Abs(at.Z) > HalfW - 0.2f)
            foreach (var axle in new[] { s.FrontAxleX, s.RearAxleX })
            {
                float outside = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(axle, s.WheelRadius)) - s.ArchRadius;
                if (outside < ArchReach) wear = MathF.Max(wear, 0.95f * (1f - Smooth(0f, ArchReach, MathF.Max(0f, outside))));
            }
        // The sills' lower edge: the lowest strip of every side.
        if (MathF.Abs(at.Z) > HalfW - 0.2f) wear = MathF.Max(wear, 1f - Smooth(0f, 0.08f, at.Y - s.RideHeight));
        return wear;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A painted panel's mesh: its vertices carry the body's wear.</summary>
    Mesh PaintMesh(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder { Wear = BodyWear };
        draw(b);
        return b.ToMesh(name);
    }
}
