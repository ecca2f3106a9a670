using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Presentation;

namespace Torvo.Game.Workshop;

// The body and engine views, the selected group and unit, and the garage modes.
public partial class CarQel
{
    bool _engineMissingLogged;

    /// <summary>The engine view: the engine alone, loaded the first time, with the engine group selected.</summary>
    public void ShowEngine()
    {
        DeselecDirt();
        if (engineContainer) engineContainer!.SetActive(true);
        if (bodyContainer) bodyContainer!.SetActive(false);
        isTouch = false;

        if (!engineGo)
        {
            engineGo = LoadEngine(Declarations.GetEngineName((EngineTypeQel)engineType));
            if (engineGo)
            {
                LoadAndSetUnits(engineUnits);
                // Loading resets every unit to disassembly; an engine opened in assembly mode must follow the garage.
                if (!garageInDisassembly) UnitQel.SetCarAssemblyMode(this, true);
            }
        }
        if (engineGo) engineGo!.SetActive(true);

        if (engineUnits.Count == 0 && engineContainer)
        {
            engineUnits.AddRange(engineContainer!.GetComponentsInChildren<UnitQel>(includeInactive: true));
            // Units placed in the container by hand are bound like a loaded engine's, so what comes off is the order's part.
            if (engineUnits.Count > 0) LoadAndSetUnits(engineUnits);
        }

        if (engineContainer) SelectGroup(engineContainer!.transform, false);
        var rig = garageCameraRig;
        if (rig)
        {
            rig!.SetClampMove(false);
            rig.SetRenderSettings(true);
            if (engineGo && CameraLogic.RenderedBounds(engineGo!.transform) is { } box) rig.FrameBounds(box);
        }
    }

    /// <summary>An instance of "Engines/" + <paramref name="engineName"/> in the engine container, or null when there is no such model.</summary>
    public GameObject? LoadEngine(string engineName)
    {
        var prefab = string.IsNullOrEmpty(engineName) ? null : Resources.Load<Prefab>(Declarations.PATH_ENGINES + engineName);
        if (prefab is null || !engineContainer)
        {
            if (!_engineMissingLogged)
            {
                _engineMissingLogged = true;
                Log.Warning($"CarQel '{name}': no engine model '{engineName}' for engine type {(EngineTypeQel)engineType}"
                            + (engineContainer ? "" : " or no engine container") + "; the engine view stays empty");
            }
            return null;
        }
        var go = Instantiate(prefab, engineContainer!.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.SetActive(true);
        engineUnits = new List<UnitQel>(go.GetComponentsInChildren<UnitQel>(includeInactive: true));
        return go;
    }

    /// <summary>The body view; with false only the engine is hidden, as the car leaves the garage.</summary>
    public void ShowBody(bool isShow)
    {
        if (engineContainer) engineContainer!.SetActive(false);
        isTouch = false;
        var rig = garageCameraRig;
        if (rig)
        {
            rig!.SetClampMove(true);
            rig.SetRenderSettings(false);
        }
        if (!isShow || !bodyContainer) return;

        if (bodyUnits.Count == 0) FillBodyUnits();
        // Waking every child must not bring back a part that is off and hidden by its mode.
        var hidden = new List<UnitQel>();
        foreach (var u in bodyUnits)
            if (u && !u.isAttached && !u.gameObject.activeSelf) hidden.Add(u);
        bodyContainer!.SetActive(true);
        var body = bodyContainer.transform;
        for (int i = 0; i < body.childCount; i++) body.GetChild(i).gameObject.SetActive(true);
        foreach (var u in hidden) u.SetVisibility(false);
        SelectGroup(body, false);
    }

    // ---- selection ----

    /// <summary>Makes <paramref name="group"/> the selected group (dropping the selected unit) and zooms to it; false when it already was.</summary>
    public bool SelectGroup(Transform? group, bool setPos)
    {
        if (ReferenceEquals(selectedGroup, group)) return false;
        DeselectUnit();
        DeselectGroup();
        if (!group) return false;
        selectedGroup = group;
        var rig = garageCameraRig;
        if (setPos && rig) rig!.SetPivotPos(group!.position, true, true);
        group!.gameObject.SetActive(true);
        if (rig) rig!.SetGroupCameraZoom(group.name);
        return true;
    }

    public void DeselectGroup() => selectedGroup = null;

    /// <summary>Selects <paramref name="unit"/>; selecting the selected unit again deselects it unless <paramref name="forceSelect"/>.</summary>
    public void SelectUnit(UnitQel? unit, bool forceSelect)
    {
        if (selectedUnit)
        {
            bool same = ReferenceEquals(selectedUnit, unit);
            DeselectUnit();
            if (same && !forceSelect) return;
        }
        selectedUnit = unit;
        if (unit) unit!.Select();
    }

    public void DeselectUnit()
    {
        if (selectedUnit) selectedUnit!.Deselect();
        selectedUnit = null;
    }

    public void ExplodeEngineCameraLogic() => DeselectUnit();

    // ---- modes ----

    public void SetAssemblyMode() => SetMode(true);

    public void SetDissemblyMode() => SetMode(false);

    // Body units switch with the engine units, so a body part taken off can go back on.
    void SetMode(bool assembly)
    {
        if (!UnitQel.SetCarAssemblyMode(this, assembly)) return;
        var u = selectedUnit;
        if (!u || !u!.isSelected) return;
        bool keep = assembly ? u.isAttached || u.canBeAttached : u.isAttached;
        if (keep) u.Select();
        else DeselectUnit();
    }
}
