using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Direction = Torvo.Game.Workshop.ExplodePartManager.AnimationDirection;

namespace Torvo.Game.Workshop;

/// <summary>
/// A scene component that may veto which unit a tap selects (the tutorial allows only the part it points at during
/// its part-replacement steps). Without one in the scene every unit may be selected.
/// </summary>
public interface IUnitSelectionGate
{
    bool CanSelectUnit(UnitQel? unit);
}

// One finger on the car: a tap selects, a hold on the selected unit takes it off or asks for a replacement, a drag
// turns the camera (and spreads putty).
public partial class CarQel
{
    // First thing every frame. A touch that starts over a widget never reaches the car.
    void TouchStep()
    {
        if (!isTouch)
        {
            if (!GameInput.GetDown() || GameInput.GetOverUI()) return;
            OnTouchDown();
            if (isTouch) UpdateTouching();
            return;
        }
        if (GameInput.GetUp()) OnTouchUp();
        if (isTouch) UpdateTouching();
    }

    public void OnTouchDown()
    {
        holdingTime = 0f;
        isHoldingOnUnit = false;
        attachOnce = true;
        isTouch = true;
        rotationAmount = 0f;
        inputPosition = GameInput.GetPosition();

        var unit = selectedUnit;
        if (unit && RayAtPointer(inputPosition) is { } info && ReferenceEquals(info.unit, unit) && MayHold(unit!)) TryStartHold(unit!);

        var epm = explodePartManager;
        if (epm && !epm!.isExplodingOn && epm.m_currentDirection == Direction.Forward && RayAtPointer(inputPosition) is not null)
            showTestModeInfo = 0;
    }

    static bool MayHold(UnitQel unit)
    {
        bool disassembly = garageInDisassembly;
        return (!unit.isAttached && unit.canBeAttached && !disassembly) || (unit.canBeDetached && disassembly);
    }

    void TryStartHold(UnitQel unit)
    {
        var epm = explodePartManager;
        if (epm && epm!.isExplodingOn)
        {
            showTestModeInfo = 0;
            return;
        }
        var ui = UIManager.Instance;
        var gl = GameLogic.Instance;
        if (!ToolsAllow(unit))
        {
            if (ui) ui!.ShowToolsRequiredInfo();
            return;
        }
        if (garageInDisassembly && gl && gl!.unitWarehouseStorage is { } warehouse && warehouse.IsStorageFull())
        {
            if (ui) ui!.ShowFullStorageInfo();
            return;
        }
        isHoldingOnUnit = true;
        if (ui) ui!.ShowTouchFillBar(true);
    }

    /// <summary>Whether the tools level owned lets the player take the unit's part off or put one on.</summary>
    public static bool ToolsAllow(UnitQel unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return PersistenceData.Instance.SaveData.ToolsLevel >= (unit.unitData?.unitDataPreset?.toolsRequired ?? 0);
    }

    /// <summary>Every frame of a touch after its down step: the hold clock and its action.</summary>
    public void UpdateTouching()
    {
        var p = GameInput.GetPosition();
        if (isHoldingOnUnit && attachOnce)
        {
            var ui = UIManager.Instance;
            var gl = GameLogic.Instance;
            holdingTime += Time.deltaTime;
            if (ui) ui!.UpdateTouchFillBar(holdingTime);
            bool disassembly = garageInDisassembly;
            float detachTime = gl ? gl!.DeatachTime : 0.5f;
            float attachTime = gl ? gl!.AtachTime : 0.4f;
            if (disassembly && holdingTime > detachTime)
            {
                var unit = selectedUnit;
                if (unit)
                {
                    unit!.Detach();
                    if (!unit.isSelected) selectedUnit = null;
                }
                attachOnce = false;
                if (ui) ui!.ShowTouchFillBar(false);
                isTouch = false;
                isHoldingOnUnit = false;
            }
            else if (!disassembly && holdingTime > attachTime)
            {
                if (ui && selectedUnit) ui!.ShowWarehouseForUnit(selectedUnit!);
                attachOnce = false;
                if (ui) ui!.ShowTouchFillBar(false);
            }
        }
        inputPosition = p;
        showTestModeInfo += 1;
    }

    /// <summary>The finger lifted: a hold ends, a short still touch is a tap that selects.</summary>
    public void OnTouchUp()
    {
        isTouch = false;
        var ui = UIManager.Instance;
        if (ui) ui!.ShowTouchFillBar(false);
        if (isHoldingOnUnit)
        {
            isHoldingOnUnit = false;
            attachOnce = true;
            return;
        }

        var epm = explodePartManager;
        if (epm && (epm!.isExplodingOn || epm.m_currentDirection == Direction.Forward))
        {
            if (showTestModeInfo <= 9 && engineContainer && engineContainer!.activeSelf && PersistenceData.Instance.SaveData.isTutorialCompleted)
            {
                showTestModeInfo = 10;
                if (ui) ui!.ShowTestModeInfo();
            }
            return;
        }

        if (rotationAmount >= maxRotationAmount) return;
        if (RayAtPointer(inputPosition) is not { } info) return;
        var u = info.unit;
        if (!u) u = null;
        if (FindObjectOfType<IUnitSelectionGate>() is { } gate && !gate.CanSelectUnit(u)) return;

        var engineGroup = engineContainer ? engineContainer!.transform : null;
        if (u is not null && engineUnits.Contains(u))
        {
            if (!ReferenceEquals(selectedGroup, engineGroup))
            {
                SelectGroup(engineGroup, false);
                PickAt(info, u);
                return;
            }
            if (!selectedUnit && garageCameraRig is { } rig && engineGroup is not null) rig.SetGroupCameraZoom(engineGroup.name);
            if (ReferenceEquals(u, selectedUnit)) SelectUnit(u, false);
            else PickAt(info, u);
            return;
        }
        if (u is not null && bodyUnits.Contains(u))
        {
            if (!ReferenceEquals(selectedGroup, engineGroup) && bodyContainer) SelectGroup(bodyContainer!.transform, false);
            PickAt(info, u);
            return;
        }
        if (selectedUnit && !ReferenceEquals(selectedUnit, u)) DeselectUnit();
        // Rust spots are chosen by the putty mode, not by a tap.
        if (info.dirt) return;
        PickAt(info, u);
    }

    // The camera turns to the collider's point and the unit is selected (or, when it already was, deselected).
    void PickAt(ColliderInfo info, UnitQel? unit)
    {
        if (garageCameraRig is { } rig) rig.SetPivotPos(info.GetPivot().position, false, false);
        SelectUnit(unit, false);
    }

    /// <summary>Whether a drag may turn the camera and spread putty: one finger, no fade running, a car touch in progress.</summary>
    public bool CanDrag()
    {
        if (Platform.isMobile && FingersDown() != 1) return false;
        if (isRemovingDirtAnim) return false;
        return isTouch;
    }

    static int FingersDown()
    {
        int n = 0;
        foreach (var t in Input.touches)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }

    /// <summary>Listener of <see cref="Presentation.GameInput.PointerDrag"/> while enabled.</summary>
    public void OnPointerDrag(Vector2 previousPosition, Vector2 currentPosition, int pointerID)
    {
        if (!CanDrag()) return;
        rotationAmount += MathF.Abs(currentPosition.X - previousPosition.X) + MathF.Abs(currentPosition.Y - previousPosition.Y);
        PuttyDrag(previousPosition, currentPosition);
    }

    /// <summary>The <see cref="ColliderInfo"/> of the first collider a ray from the main camera through <paramref name="screen"/> hits, or null.</summary>
    ColliderInfo? RayAtPointer(Vector3 screen)
    {
        hit = default;
        var cam = Camera.main;
        if (cam is null || !Physics.Raycast(cam.ScreenPointToRay(screen), out hit)) return null;
        return hit.collider is { } c ? c.GetComponent<ColliderInfo>() : null;
    }
}
