using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Workshop;

// Taking a part off and putting one on: the guards, the bookkeeping, and the start of the animation.
public partial class UnitQel
{
    /// <summary>
    /// Takes the part off: its record goes to the warehouse as a copy with its condition, and the place is left
    /// empty (condition 0). Refuses, changing nothing, in assembly mode, when not <see cref="canBeDetached"/> or
    /// not attached, while a child is still on, and when there is no warehouse to take the part.
    /// </summary>
    public bool Detach()
    {
        if (isAssemblyMode || !canBeDetached || !isAttached) return false;
        // The flag may be stale (a child went on since it was computed); a part under another never comes off.
        if (ChildrenNeedDetach(this)) return false;
        var warehouse = GameLogic.Instance?.unitWarehouseStorage;
        if (warehouse is null || unitData is null)
        {
            Log.Warning($"UnitQel '{name}': {(unitData is null ? "no part record" : "no warehouse")}; the part stays on");
            return false;
        }

        SetAttachDetach(false);
        SetCollider(false);
        isSelected = false;
        isAttached = false;
        SetCanBeAttached();
        foreach (var child in childs)
            if (child) child.canBeAttached = false;
        warehouse.AddUnitToStorage(unitData);
        unitData.unitStatus = 0;
        PersistenceData.Instance.Save(false);
        return true;
    }

    /// <summary>
    /// Puts the part whose condition the caller wrote into <see cref="unitData"/> on. Refuses, changing nothing,
    /// unless <see cref="canBeAttached"/>, in assembly mode and detached, with every parent on, with nothing to
    /// take off first below the car's selected unit, and with a part in the record (condition above 0).
    /// The warehouse and the save are the caller's.
    /// </summary>
    public bool Attach()
    {
        if (!canBeAttached || !isAssemblyMode || isAttached) return false;
        if (!AllParentsAttached(this)) return false;
        var selected = car?.selectedUnit;
        if (selected && selected!.GetFirstNeedDetached()) return false;
        if (unitData is null || unitData.unitStatus <= 0)
        {
            // Mounting "no part" would count a replacement and leave a record that loads as an empty place.
            Log.Warning($"UnitQel '{name}': no part chosen (condition {unitData?.unitStatus.ToString() ?? "none"}); not attached");
            return false;
        }

        enabled = true;
        isAttached = true;
        isSelected = false;
        SetAttachDetach(true);
        SetVisibility(true);
        Log.Debug("Attached UnitElem - remove from some list");
        foreach (var child in childs)
            if (child) child.SetCanBeAttached();

        var save = PersistenceData.Instance.SaveData;
        int counter = (int)TrophyType.PartsReplaceCount;
        if (counter < save.trophyList.Length) save.trophyList[counter] += 1;
        else Log.Error($"UnitQel: the save has no trophy counter {TrophyType.PartsReplaceCount}");
        TrophyManager.Instance.OnTrophy(TrophyType.PartsReplaceCount);
        return true;
    }

    /// <summary>Detaches when the graph allows it now.</summary>
    public void TryDetach()
    {
        if (!isAttached) return;
        SetCanBeDetached();
        if (canBeDetached) Detach();
    }

    /// <summary>Puts the unit on at once: no animation, no checks, no bookkeeping.</summary>
    public void AttachWithoutCheck()
    {
        isAttached = true;
        // The attached rest state has its clock at 0; a later detach must start with the pieces home.
        StopAnimation();
        animDir = -1;
        mDetachTime = 0f;
        SetAttached();
    }

    /// <summary>Marks the unit detached without moving anything; its children may no longer go on.</summary>
    public void SetDetachedInfo()
    {
        isAttached = false;
        SetCanBeAttached();
        foreach (var child in childs)
            if (child) child.canBeAttached = false;
    }

    /// <summary>Runs the animation the other way from where it stands, without the checks and bookkeeping of <see cref="Attach"/> and <see cref="Detach"/>.</summary>
    public void ToggleAttachDetach()
    {
        foreach (var piece in objects)
        {
            if (!piece.go) continue;
            piece.posDetached = piece.posAttached + piece.moveVec;
        }
        SetAttachDetach(animDir == 1);
    }
}
