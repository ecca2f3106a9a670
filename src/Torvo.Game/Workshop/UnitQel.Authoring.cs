using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

// The operations the model builders run on a freshly assembled car or engine tree. They read the object tree as it
// stands; a model is usually built inside a prefab, so these run before the units wake.
public partial class UnitQel
{
    /// <summary>Drops empty entries, then lists every direct child object that carries a unit. A deeper unit belongs to its nearest unit ancestor.</summary>
    public void UpdateChildren()
    {
        childs.RemoveAll(c => !c);
        foreach (var child in transform.Children)
        {
            var u = child.gameObject.GetComponent<UnitQel>();
            if (u && !childs.Contains(u!)) childs.Add(u!);
        }
    }

    /// <summary>
    /// Drops empty entries; a list that still has entries was made by hand and stays (a unit may sit on several).
    /// Otherwise the nearest ancestor carrying a unit becomes the only parent.
    /// </summary>
    public void UpdateParents()
    {
        parents.RemoveAll(p => !p);
        if (parents.Count > 0) return;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var u = t.gameObject.GetComponent<UnitQel>();
            if (!u) continue;
            parents.Add(u!);
            return;
        }
    }

    /// <summary>
    /// Adds a piece for the renderer unless one exists for its object, then does the same for the renderers of the
    /// direct child objects that carry no unit, and so on down: a unit's pieces are its own renderer and every
    /// renderer below it down to the next unit. A child without a renderer ends that branch.
    /// </summary>
    public void AddRenderer(Renderer? renderer)
    {
        if (!renderer) return;
        var go = renderer!.gameObject;
        if (!objects.Exists(o => o.go == go))
        {
            var piece = new UnitObjectQel(renderer);
            objects.Add(piece);
            // A unit that already woke will not initialise again; the late piece gets its own start.
            if (wasInit) piece.Init();
        }
        foreach (var child in go.transform.Children)
        {
            if (child.gameObject.GetComponent<UnitQel>()) continue;
            AddRenderer(child.gameObject.GetComponent<Renderer>());
        }
    }

    /// <summary>Gives the unit a touch box ("col" with a box collider and a <see cref="ColliderInfo"/>) unless a direct child already has a collider.</summary>
    public void AddCollider()
    {
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<Collider>()) return;
        var col = new GameObject("col", transform);
        col.AddComponent<BoxCollider>();
        var info = col.AddComponent<ColliderInfo>();
        info.unit = this;
        collision = col;
    }

    /// <summary>
    /// Binds the first direct child with a box collider and a <see cref="ColliderInfo"/> to this unit and sizes the
    /// box to the world bounds of all pieces, turned by the unit's rotation, centred on the unit's origin.
    /// </summary>
    public void UpdateCollider()
    {
        BoxCollider? box = null;
        ColliderInfo? info = null;
        foreach (var child in transform.Children)
        {
            box = child.gameObject.GetComponent<BoxCollider>();
            info = child.gameObject.GetComponent<ColliderInfo>();
            if (box && info) break;
        }
        if (!box || !info) return;
        info!.unit = this;
        collision = box!.gameObject;

        var bounds = new Bounds();
        foreach (var piece in objects)
        {
            if (!piece.renderer) continue;
            if (bounds.size.X <= 0f) bounds = piece.renderer!.bounds;
            else bounds.Encapsulate(piece.renderer!.bounds);
        }
        box.size = Vector3.Transform(bounds.size, transform.rotation);
        box.center = Vector3.Zero;
    }

    /// <summary>Takes every piece's current local position as its attached position; the detached one is that plus its move vector.</summary>
    public void UpdateAttachDetachPos()
    {
        foreach (var piece in objects)
        {
            var t = piece.transf;
            if (t) piece.posAttached = t!.localPosition;
            piece.posDetached = piece.posAttached + piece.moveVec;
        }
    }

    /// <summary>Writes the unit's eligibility flags to the debug log.</summary>
    public void CheckParams()
    {
        Log.Debug(name);
        Log.Debug("canBeAttached " + canBeAttached);
        Log.Debug("canBeDetached " + canBeDetached);
        Log.Debug("isAttached " + isAttached);
    }
}
