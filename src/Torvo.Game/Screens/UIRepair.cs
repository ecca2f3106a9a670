using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Game.Screens;

/// <summary>
/// The garage repair panel: the controls that fit the garage's state (assembly/disassembly, engine/body view,
/// exploded view, putty, paint with its colour categories and swatches, the photo once the car is finished) and
/// the card of the selected part. It only reflects the modes kept by the game controller and the car controller.
/// </summary>
public sealed class UIRepair : MonoBehaviour
{
    public GameObject? EngineGroup;
    public GameObject? EngineAssembly;
    public GameObject? EngineDisassembly;
    public UILabel? EnginePartsModeLabel;
    /// <summary>The box holding the mode label and the assembly/disassembly switch.</summary>
    public GameObject? ModeBox;

    public GameObject? BodyGroup;
    public GameObject? FixBodyButton;
    public GameObject? ColorButton;
    public GameObject? FotoButton;
    public GameObject? ColorButtonBack;
    public GameObject? ButtonEngineBody;

    public GameObject? ColorContainer;
    public GameObject? ColorTypes;
    /// <summary>One lock marker per lockable colour set (0 standard … 5 patterns).</summary>
    public GameObject?[] ColorTypesLocked = new GameObject?[ColorSets];
    public GameObject? ColorScroll;
    public UIScrollView? CollorScrollView;
    public UIGrid? ColorGrid;
    public UIColorPaintButtonPrefab? ColorButtonPrefab;

    public GameObject? StorageElementPrefab;

    public BodyColorType bodyColorType = BodyColorType.Color_None;
    public bool colorsEnabled;
    bool _explodeTold;
    public List<UIColorPaintButtonPrefab> colorsList = new();
    public bool refreshColors;

    /// <summary>Lockable colour sets; set s is paint type s + 3.</summary>
    public const int ColorSets = 6;

    UIUnitStorageElement? _storageElement;
    bool _built;

    // The builder wires the panel after adding it, so the swatches are made by the builder or, at the latest, here.
    public override void Start() => BuildColors();

    /// <summary>Creates one swatch per paint material (empty entries get none; the colour id stays the list index). Runs once.</summary>
    public void BuildColors()
    {
        if (_built) return;
        _built = true;
        _storageElement = StorageElementPrefab ? StorageElementPrefab!.GetComponent<UIUnitStorageElement>() : null;
        if (StorageElementPrefab) StorageElementPrefab!.SetActive(false);
        if (ColorButtonPrefab) ColorButtonPrefab!.gameObject.SetActive(false);
        colorsList.Clear();

        var tuning = GameLogic.GameLogicManager;
        if (tuning is null || !ColorButtonPrefab || !ColorGrid)
        {
            if (tuning is null) Log.Warning("UIRepair: no tuning table; the paint panel has no colours");
            return;
        }
        var materials = tuning.CarPainMaterials;
        for (int i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            if (material is null) continue;
            var go = Instantiate(ColorButtonPrefab!.gameObject, ColorGrid!.transform);
            go.name = "Color_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.SetActive(true);
            var swatch = go.GetComponent<UIColorPaintButtonPrefab>()!;
            swatch.SetColorDisplay(material, i, PaintTypeOf(tuning.PaintTypeRange, i));
            colorsList.Add(swatch);
        }
        ColorGrid!.Reposition();
    }

    /// <summary>
    /// The category of colour <paramref name="colorId"/>: position p + 1 of the first bound above it; Basic when no
    /// bound is above it.
    /// </summary>
    public static BodyColorType PaintTypeOf(IReadOnlyList<int> bounds, int colorId)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        for (int p = 0; p < bounds.Count; p++)
            if (bounds[p] > colorId) return (BodyColorType)(p + 1);
        return BodyColorType.Color_Basic;
    }

    public override void Update()
    {
        if (refreshColors)
        {
            refreshColors = false;
            if (ColorGrid) ColorGrid!.Reposition();
            if (CollorScrollView)
            {
                CollorScrollView!.ResetPosition();
                CollorScrollView.UpdateScrollbars(true);
                if (CollorScrollView.horizontalScrollBar is { } bar && bar)
                {
                    bar.value = 0.01f;
                    // A bar under swatches that all fit would only offer a drag that does nothing.
                    bar.gameObject.SetActive(!CollorScrollView.fits);
                }
            }
        }

        var gl = GameLogic.Instance;
        bool visible = gl && gl!.currentCar;
        if (visible)
        {
            var unit = gl!.carQel ? gl.carQel!.selectedUnit : null;
            var part = unit ? unit!.unitData : null;
            if (part is not null && _storageElement)
            {
                _storageElement!.gameObject.SetActive(true);
                _storageElement.SetUIElement(part, null);
            }
            else if (_storageElement) _storageElement!.gameObject.SetActive(false);
        }
        else if (_storageElement) _storageElement!.gameObject.SetActive(false);

        SetButtons(visible);
    }

    /// <summary>Shows the controls that fit the garage's state.</summary>
    public void SetButtons(bool visible)
    {
        var gl = GameLogic.Instance;
        var car = gl && gl!.currentCar ? gl.carQel : null;
        bool engine = gl && gl!.IsEngineVisible();
        bool fixedDirt = car && car!.IsDirtFixed();
        bool dirtMode = car && car!.IsDirtFixMode();
        var order = car ? car!.repairOrder ?? gl!.currentRepairOrder : null;
        bool done = order is not null && order.GetReparirStatus() >= 100;
        bool disassembly = gl && gl!.isDisassemblyMode;
        bool explode = gl && gl!.isExplodeMode;

        // Putty and paint work on the body alone: the part modes and the engine view do not apply there.
        bool partsWork = visible && car && !dirtMode && !colorsEnabled;
        Set(ModeBox, partsWork);
        Set(ButtonEngineBody, partsWork);
        Set(EngineGroup, visible && engine);
        Set(EngineAssembly, visible && !disassembly);
        Set(EngineDisassembly, visible && disassembly);
        Set(BodyGroup, visible && !engine);
        Set(ColorContainer, fixedDirt && colorsEnabled);
        Set(ColorButtonBack, dirtMode || colorsEnabled);
        Set(ColorScroll, bodyColorType != BodyColorType.Color_None);
        Set(ColorTypes, bodyColorType == BodyColorType.Color_None);
        Set(ColorButton, fixedDirt);
        Set(FotoButton, done);
        Set(FixBodyButton, !fixedDirt);
        if (fixedDirt)
        {
            var unlocked = PersistenceData.Instance.SaveData.colorsUnlocked;
            for (int k = 0; k < ColorTypesLocked.Length && k < ColorSets; k++)
                Set(ColorTypesLocked[k], !IsUnlocked(unlocked, k));
        }

        if (visible && EnginePartsModeLabel)
        {
            // The mode box holds a short name; the sentence about the orange parts goes to the toast once.
            var mode = explode ? "repair_mode_exploded" : !disassembly ? "repair_assembly" : "repair_disassembly";
            EnginePartsModeLabel!.text = Localization.Get("repair_mode") + " " + Localization.Get(mode);
        }
        if (!explode) _explodeTold = false;
        else if (visible && !_explodeTold)
        {
            _explodeTold = true;
            var ui = UIManager.Instance;
            if (ui && ui!.infoRequiredUI) ui.infoRequiredUI!.OnShowInfoKey("repair_show_parts");
        }
    }

    static bool IsUnlocked(bool[]? unlocked, int set) => unlocked is not null && set >= 0 && set < unlocked.Length && unlocked[set];

    static void Set(GameObject? go, bool active)
    {
        if (!go || go!.activeSelf == active) return;
        go.SetActive(active);
        // Anchors are laid out with the next frame; a group that appears now must not be drawn once where it was built.
        if (active && UIRoot.Find(go.transform) is { } root)
            foreach (var anchor in go.GetComponentsInChildren<UIAnchor>())
                if (anchor.enabled) anchor.Apply(root);
    }

    public void OnColorButtonClick()
    {
        colorsEnabled = !colorsEnabled;
        var ui = UIManager.Instance;
        if (ui) ui!.OnBodyFixAndColors(colorsEnabled);
    }

    public void OnFixBodyButtonClick()
    {
        colorsEnabled = false;
        var gl = GameLogic.Instance;
        var car = gl ? gl!.carQel : null;
        bool mode = false;
        if (car)
        {
            car!.SetDirtFixing(!car.IsDirtFixMode());
            mode = car.IsDirtFixMode();
        }
        if (ColorButtonBack) ColorButtonBack!.SetActive(mode);
        var ui = UIManager.Instance;
        if (ui) ui!.OnBodyFixAndColors(mode);
        SetButtons(true);
    }

    public void OnBackClick()
    {
        colorsEnabled = false;
        if (ColorButtonBack) ColorButtonBack!.SetActive(false);
        var gl = GameLogic.Instance;
        if (gl && gl!.currentCar && gl.carQel) gl.carQel!.SetDirtFixing(false);
        else
        {
            // Without a car nobody else brings the main buttons back.
            var ui = UIManager.Instance;
            if (ui) ui!.OnBodyFixAndColors(false);
        }
    }

    public void OnFotoButtonClick()
    {
        var gl = GameLogic.Instance;
        var order = gl && gl!.currentCar ? gl.currentRepairOrder : null;
        if (order is null)
        {
            Log.Warning("UIRepair: no car in the garage to photograph");
            return;
        }
        order.TakeTrophyPicture();
    }

    public void OnColorBasic() => ChooseCategory(BodyColorType.Color_Basic, -1, OnColorBasic);
    public void OnColorStandard() => ChooseCategory(BodyColorType.Color_Standard, 0, OnColorStandard);
    public void OnColorMetalic() => ChooseCategory(BodyColorType.Color_Metalic, 1, OnColorMetalic);
    public void OnColorFluorescent() => ChooseCategory(BodyColorType.Color_Fluorescent, 2, OnColorFluorescent);
    public void OnColorCameleon() => ChooseCategory(BodyColorType.Color_Cameleon, 3, OnColorCameleon);
    public void OnColorPearl() => ChooseCategory(BodyColorType.Color_Pearl, 4, OnColorPearl);
    public void OnColorPatern() => ChooseCategory(BodyColorType.Color_Paterns, 5, OnColorPatern);

    public void OnColorNone()
    {
        bodyColorType = BodyColorType.Color_None;
        SetButtons(true);
    }

    void ChooseCategory(BodyColorType type, int set, Action again)
    {
        if (set >= 0 && !IsUnlocked(PersistenceData.Instance.SaveData.colorsUnlocked, set))
        {
            var ui = UIManager.Instance;
            var popup = ui ? ui!.ColorBuyPopupUI : null;
            if (popup) popup!.ShowBuyColorSet(set, again);
            else Log.Warning($"UIRepair: colour set {set} is locked and the scene has no unlock popup");
            return;
        }
        bodyColorType = type;
        RefreshColor();
        SetButtons(true);
    }

    /// <summary>Shows exactly the swatches of the current category; the strip is laid out on the next frame.</summary>
    public void RefreshColor()
    {
        foreach (var swatch in colorsList)
            if (swatch) swatch.gameObject.SetActive(swatch.bodyColorType == bodyColorType);
        refreshColors = true;
    }
}
