namespace Torvo.Game.Workshop;

// What the player sees of a unit: the rest states, the looks per part condition, the highlights of selection and
// the broken-part display of the exploded engine.
public partial class UnitQel
{
    /// <summary>Shows the attached rest state: visible, touchable, pieces home.</summary>
    public void SetAttached()
    {
        enabled = isSelected;
        SetVisibility(true);
        SetCollider(true);
        if (isSelected) SetSelection();
        else SetObjectsBase();
        foreach (var piece in objects) MovePiece(piece, piece.posAttached);
    }

    /// <summary>
    /// Shows the detached rest state: a ghost in place. In disassembly mode it is hidden; in assembly mode it can
    /// be seen and touched once it may go on, and otherwise keeps whatever visibility it had.
    /// </summary>
    public void SetDetached()
    {
        enabled = false;
        if (!isAssemblyMode)
        {
            SetVisibility(false);
            SetCollider(false);
        }
        else if (canBeAttached)
        {
            SetVisibility(true);
            SetCollider(true);
        }
        foreach (var piece in objects)
        {
            MovePiece(piece, piece.posAttached);
            piece.SetDetached();
        }
    }

    /// <summary>Every piece to its resting look for the part's condition.</summary>
    public void SetObjectsBase()
    {
        int? status = unitData?.unitStatus;
        foreach (var piece in objects)
        {
            if (status == 0) piece.SetDetached();
            else if (status is > 0 and < 100) piece.SetDestroyed((100 - status.Value) / 100f);
            else piece.SetBase();
        }
    }

    /// <summary>Every piece to its moving look for the part's condition.</summary>
    public void SetObjectsDetachAttach()
    {
        int? status = unitData?.unitStatus;
        foreach (var piece in objects)
        {
            if (status == 0) piece.SetDetached();
            else if (status is > 0 and < 100) piece.SetNeedDetachDestro((100 - status.Value) / 100f);
            else piece.SetDetachAttach();
        }
    }

    public void SetObjectsSelected()
    {
        foreach (var piece in objects) piece.SetSelected();
    }

    public void SetObjectsNeedDetach()
    {
        foreach (var piece in objects) piece.SetNeedDetach();
    }

    public void SetObjectDetached()
    {
        foreach (var piece in objects) piece.SetDetached();
    }

    /// <summary>With true, a worn or broken part (condition 1 to 99) shows the to-fix look; with false, the resting look.</summary>
    public void ShowBrokenPart(bool show)
    {
        isShowBroken = show;
        if (!show)
        {
            SetObjectsBase();
            return;
        }
        if (unitData is not { unitStatus: > 0 and < 100 }) return;
        foreach (var piece in objects) piece.SetToFix();
    }

    public void SetVisibility(bool active) => gameObject.SetActive(active);

    public void SetCollider(bool state)
    {
        if (collision) collision!.SetActive(state);
    }

    /// <summary>Every piece to its attached position when the part is on, else to its detached position.</summary>
    public void SetPosition()
    {
        foreach (var piece in objects) MovePiece(piece, isAttached ? piece.posAttached : piece.posDetached);
    }

    /// <summary>
    /// Selects the unit. Earlier highlights on the car are cleared; in disassembly mode the unit shows selected and
    /// everything stacked on it shows need-detach; in assembly mode only a detached unit that may go on shows selected.
    /// </summary>
    public void Select()
    {
        isSelected = true;
        enabled = true;
        RestAttachedUnitsOfCar();
        if (isAssemblyMode) SetCanBeAttached();
        else SetCanBeDetached();
        SetSelection();
    }

    public void Deselect()
    {
        isSelected = false;
        if (!isDetachingAttaching)
        {
            enabled = false;
            if (isAssemblyMode) SetObjectDetached();
            else SetObjectsBase();
        }
        RestAttachedUnitsOfCar();
    }

    public void SetSelection()
    {
        if (!isAssemblyMode || (!isAttached && canBeAttached)) SetObjectsSelected();
    }

    // Engine units first, then body units, as the player last saw them highlighted. A unit outside a car has only itself.
    void RestAttachedUnitsOfCar()
    {
        var c = car;
        if (c is null)
        {
            if (isAttached) SetObjectsBase();
            return;
        }
        foreach (var u in c.engineUnits)
            if (u && u.isAttached) u.SetObjectsBase();
        foreach (var u in c.bodyUnits)
            if (u && u.isAttached) u.SetObjectsBase();
    }

    static void MovePiece(UnitObjectQel piece, System.Numerics.Vector3 localPosition)
    {
        var t = piece.transf;
        if (t) t!.localPosition = localPosition;
    }
}
