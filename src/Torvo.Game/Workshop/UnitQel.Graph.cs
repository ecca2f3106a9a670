namespace Torvo.Game.Workshop;

// The mounting graph: what may come off or go on now. Entries of the lists may be destroyed objects left in the
// model data; they count as absent.
public partial class UnitQel
{
    /// <summary>May go on when every parent is on; a unit without parents always may.</summary>
    public void SetCanBeAttached()
    {
        canBeAttached = true;
        foreach (var parent in parents)
            if (parent && !parent.isAttached) canBeAttached = false;
    }

    /// <summary>
    /// May come off when no child is on. Every attached unit stacked on this one, recursively, is painted
    /// need-detach so the player sees what must come off first.
    /// </summary>
    public void SetCanBeDetached()
    {
        canBeDetached = true;
        foreach (var child in childs)
        {
            if (!child || !child.isAttached) continue;
            child.SetObjectsNeedDetach();
            child.SetCanBeDetached();
            canBeDetached = false;
        }
    }

    /// <summary>The first unit below this one that must come off before it can, or null.</summary>
    public UnitQel? GetFirstNeedDetached()
    {
        foreach (var child in childs)
        {
            if (!child) continue;
            child.SetCanBeDetached();
            if (child.isAttached && child.canBeDetached) return child;
        }
        foreach (var child in childs)
        {
            if (!child) continue;
            var below = child.GetFirstNeedDetached();
            if (below) return below;
        }
        return null;
    }

    /// <summary>The first unit above this one that must go on before it can, or null.</summary>
    public UnitQel? GetFirstNeedAttached()
    {
        foreach (var parent in parents)
        {
            if (!parent) continue;
            parent.SetCanBeAttached();
            if (!parent.isAttached && parent.canBeAttached) return parent;
        }
        foreach (var parent in parents)
        {
            if (!parent) continue;
            var above = parent.GetFirstNeedAttached();
            if (above) return above;
        }
        return null;
    }

    /// <summary>True when any child of <paramref name="u"/> is on.</summary>
    public bool ChildrenNeedDetach(UnitQel u)
    {
        ArgumentNullException.ThrowIfNull(u);
        foreach (var child in u.childs)
            if (child && child.isAttached) return true;
        return false;
    }

    static bool AllParentsAttached(UnitQel u)
    {
        foreach (var parent in u.parents)
            if (parent && !parent.isAttached) return false;
        return true;
    }

    /// <summary>(100 − condition) ÷ 100 for a part below perfect; 0 otherwise.</summary>
    public float GetDestroFactor()
    {
        if (unitData is null || unitData.unitStatus >= 100) return 0f;
        return (100 - unitData.unitStatus) / 100f;
    }
}
