using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Workshop;

namespace Torvo.Game.Content.Cars;

/// <summary>One drawn piece of a unit: a mesh with its material slots, posed in model space.</summary>
public sealed class PiecePlan
{
    public required string name;
    public required Mesh mesh;
    public required Material[] materials;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>An empty node between the unit and the piece (a wheel mount); the piece hangs under it.</summary>
    public MountPlan? mount;
}

/// <summary>A mesh drawn in a frame of its own and the pose of that frame in model space; its bounds stay tight however the frame is turned.</summary>
public readonly record struct PosedMesh(Mesh mesh, Vector3 position, Quaternion rotation);

/// <summary>A named node inside a unit, posed in model space.</summary>
public sealed class MountPlan
{
    public required string name;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
}

/// <summary>
/// One unit of a model before it is built: its part, its pieces, the units it is mounted on and how its pieces
/// leave when it comes off. The first parent is also the unit's parent in the object tree.
/// </summary>
public sealed class UnitPlan
{
    public required string name;
    public int partId;
    public int subId;
    public List<PiecePlan> pieces = new();
    public List<UnitPlan> parents = new();
    /// <summary>Orientation of the unit in model space: bank parts of a V engine lean with their bank.</summary>
    public Quaternion frame = Quaternion.Identity;
    /// <summary>Where the pieces travel when the unit comes off, in model space.</summary>
    public Vector3 move = new(0, 0.25f, 0);
    public float delay;
    public float duration = 0.5f;
    /// <summary>A hand-set touch box in the unit's frame (centre relative to the unit's origin), when the pieces' box would swallow the units mounted on it.</summary>
    public (Vector3 centre, Vector3 size)? touchBox;

    internal GameObject? built;
    internal Vector3 origin;

    public UnitPlan Piece(string pieceName, Mesh mesh, params Material[] materials)
    {
        pieces.Add(new PiecePlan { name = pieceName, mesh = mesh, materials = materials });
        return this;
    }

    /// <summary>A piece whose mesh was drawn in its own frame, placed at that frame's pose.</summary>
    public UnitPlan Piece(string pieceName, PosedMesh posed, params Material[] materials)
    {
        pieces.Add(new PiecePlan { name = pieceName, mesh = posed.mesh, materials = materials, position = posed.position, rotation = posed.rotation });
        return this;
    }

    public UnitPlan On(params UnitPlan[] mountedOn)
    {
        foreach (var p in mountedOn)
            if (!parents.Contains(p)) parents.Add(p);
        return this;
    }
}

/// <summary>
/// Builds planned units into an object tree and prepares them with the units' own authoring operations: the
/// mounting graph from the tree, the pieces, the touch boxes, the movement of each piece.
/// </summary>
public static class ModelAssembler
{
    /// <summary>
    /// Creates the units under <paramref name="container"/> (which must sit at the model's origin, unturned), in plan
    /// order; a unit's first parent must be planned before it.
    /// </summary>
    public static List<UnitQel> Build(Transform container, IReadOnlyList<UnitPlan> plans)
    {
        var units = new List<UnitQel>(plans.Count);
        foreach (var plan in plans)
        {
            var parentPlan = plan.parents.Count > 0 ? plan.parents[0] : null;
            if (parentPlan is not null && parentPlan.built is null)
                throw new InvalidOperationException($"unit '{plan.name}' is planned before its parent '{parentPlan.name}'");
            var parentT = parentPlan?.built!.transform ?? container;
            var parentRot = parentPlan?.frame ?? Quaternion.Identity;
            var parentOrigin = parentPlan?.origin ?? Vector3.Zero;

            // The unit's origin is the centre of its pieces in its own frame: the touch box is centred there.
            plan.origin = Vector3.Transform(CentreInFrame(plan), plan.frame);
            var go = new GameObject(plan.name, parentT);
            var invParent = Quaternion.Inverse(parentRot);
            go.transform.localRotation = invParent * plan.frame;
            go.transform.localPosition = Vector3.Transform(plan.origin - parentOrigin, invParent);
            plan.built = go;

            var unit = go.AddComponent<UnitQel>();
            unit.unitDataId = plan.partId;
            unit.unitSubId = plan.subId;
            units.Add(unit);

            var mounts = new Dictionary<MountPlan, GameObject>();
            var invFrame = Quaternion.Inverse(plan.frame);
            foreach (var piece in plan.pieces)
            {
                Transform under = go.transform;
                var underRot = plan.frame;
                var underOrigin = plan.origin;
                if (piece.mount is { } m)
                {
                    if (!mounts.TryGetValue(m, out var mountGo))
                    {
                        mountGo = new GameObject(m.name, go.transform);
                        mountGo.transform.localRotation = invFrame * m.rotation;
                        mountGo.transform.localPosition = Vector3.Transform(m.position - plan.origin, invFrame);
                        mounts[m] = mountGo;
                    }
                    under = mountGo.transform;
                    underRot = m.rotation;
                    underOrigin = m.position;
                }
                var invUnder = Quaternion.Inverse(underRot);
                var pieceGo = new GameObject(piece.name, under);
                pieceGo.transform.localRotation = invUnder * piece.rotation;
                pieceGo.transform.localPosition = Vector3.Transform(piece.position - underOrigin, invUnder);
                pieceGo.AddComponent<MeshFilter>().sharedMesh = piece.mesh;
                pieceGo.AddComponent<MeshRenderer>().sharedMaterials = piece.materials;
            }
        }

        // A unit on several others lists them by hand; the tree only knows the first.
        foreach (var plan in plans)
        {
            if (plan.parents.Count < 2) continue;
            var unit = plan.built!.GetComponent<UnitQel>()!;
            foreach (var p in plan.parents)
            {
                var parentUnit = p.built!.GetComponent<UnitQel>()!;
                unit.parents.Add(parentUnit);
                if (!parentUnit.childs.Contains(unit)) parentUnit.childs.Add(unit);
            }
        }

        var builder = container.gameObject.AddComponent<UnitElemBuilder>();
        builder.includePartsFromGo = true; // wheel rims hang below their mount
        builder.UpdateUnits();
        EngineObject.DestroyImmediate(builder);

        for (int i = 0; i < plans.Count; i++)
        {
            var plan = plans[i];
            var unit = units[i];
            foreach (var piece in unit.objects)
            {
                var parent = piece.go!.transform.parent!;
                // The move is given in model space; a piece moves in its parent's space.
                var parentRot = ModelRotation(parent, container);
                piece.moveVec = Vector3.Transform(plan.move, Quaternion.Inverse(parentRot));
                piece.moveDirType = AxisOf(piece.moveVec);
                piece.delay = plan.delay;
                piece.duration = plan.duration;
            }
            unit.UpdateAttachDetachPos();
            FitTouchBox(unit, plan);
        }
        return units;
    }

    // Bounds of the pieces in the unit's frame, about the model origin.
    static Vector3 CentreInFrame(UnitPlan plan)
    {
        var inv = Quaternion.Inverse(plan.frame);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var piece in plan.pieces)
            foreach (var corner in Corners(piece.mesh.bounds))
            {
                var p = Vector3.Transform(Vector3.Transform(corner, piece.rotation) + piece.position, inv);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        return lo.X <= hi.X ? (lo + hi) / 2 : Vector3.Zero;
    }

    /// <summary>The box of the pieces in the unit's own frame, relative to its origin.</summary>
    public static (Vector3 centre, Vector3 size) LocalBox(UnitQel unit)
    {
        var toUnit = unit.transform.worldToLocalMatrix;
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var piece in unit.objects)
        {
            var mesh = piece.go?.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            var toWorld = piece.go!.transform.localToWorldMatrix;
            foreach (var corner in Corners(mesh.bounds))
            {
                var p = Vector3.Transform(Vector3.Transform(corner, toWorld), toUnit);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        return lo.X <= hi.X ? ((lo + hi) / 2, hi - lo) : (Vector3.Zero, Vector3.Zero);
    }

    // The generic box is the world box of the pieces turned by the unit's rotation, which only fits units standing
    // square to the model; a leaning unit gets the box of its pieces in its own frame instead.
    static void FitTouchBox(UnitQel unit, UnitPlan plan)
    {
        var box = unit.collision?.GetComponent<BoxCollider>();
        if (box is null) return;
        if (plan.touchBox is { } hand)
        {
            box.center = hand.centre;
            box.size = hand.size;
        }
        else if (!IsSquare(plan.frame))
        {
            var (centre, size) = LocalBox(unit);
            box.center = centre;
            box.size = size;
        }
    }

    static bool IsSquare(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-5f;

    static Quaternion ModelRotation(Transform t, Transform root)
    {
        var q = Quaternion.Identity;
        for (var x = t; x is not null && x != root; x = x.parent) q = x.localRotation * q;
        return q;
    }

    static AxisDirType AxisOf(Vector3 v)
    {
        if (v.LengthSquared() < 1e-12f) return AxisDirType.Zero;
        var a = Vector3.Abs(v);
        float len = v.Length();
        if (a.X / len > 0.999f) return v.X > 0 ? AxisDirType.X : AxisDirType.Minus_X;
        if (a.Y / len > 0.999f) return v.Y > 0 ? AxisDirType.Y : AxisDirType.Minus_Y;
        if (a.Z / len > 0.999f) return v.Z > 0 ? AxisDirType.Z : AxisDirType.Minus_Z;
        return AxisDirType.Custom;
    }

    public static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) != 0 ? b.max.X : b.min.X, (i & 2) != 0 ? b.max.Y : b.min.Y, (i & 4) != 0 ? b.max.Z : b.min.Z);
    }
}
