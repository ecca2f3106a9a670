using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Screens;

/// <summary>
/// The part list of one storage: the warehouse (tap sells a part, or in attach mode mounts it on the unit the
/// list was opened for) or the market (tap buys a copy into the warehouse). Filters by category and by whether a
/// part fits the car in the garage.
/// </summary>
public sealed class UIUnitSorage : MonoBehaviour
{
    public UnitStorageType storageType;
    public UnitStorageQel? unitStorage;
    /// <summary>The unit the list was opened for (attach mode), or null.</summary>
    public UnitQel? unitQel;
    public UnitType unitType = UnitType.ALL_PARTS;
    public EngineTypeQel engineType;
    public bool isCurrentCar;

    public UILabel? popupList;
    public GameObject? rollup;
    public UIToggle? curentCarCheck;
    public UILabel? storageSize;
    public GameObject? buttonBuySell;
    public GameObject? buySellPopup;
    public UIMarketPopup? marketPopup;

    public UITable? storageParent;
    public GameObject? storageElementPrefab;
    public UIScrollView? scroll;
    /// <summary>Shown while no entry passes the filters.</summary>
    public GameObject? emptyLabel;
    /// <summary>One card per listed part, in the storage's order; reading it finishes cards still being made.</summary>
    public List<UIUnitStorageElement> tableChilds
    {
        get
        {
            FinishEntries();
            return _entries;
        }
    }
    public UIUnitStorageElement? selectedUnitStorage;

    // The list is shown and laid out one frame after it was filled, once every entry has its size.
    int _showScrollAfterFrame = -1;
    int _enables;

    /// <summary>Cards made in the frame that fills the list; the rest follow, <see cref="CardsPerFrame"/> a frame.</summary>
    public const int FirstCards = 64;
    public const int CardsPerFrame = 64;

    readonly List<UIUnitStorageElement> _entries = new();
    // A full warehouse is 250 cards: made in one frame they held it for 20–70 ms. A quarter a frame, they are all there
    // while the cover is still opaque (it stays so for three frames after the refresh), and the list shows once
    // every card is there.
    readonly List<UnitDataQel> _toMake = new();
    int _made;

    /// <summary>Whether some parts have no card yet.</summary>
    public bool makingCards => _made < _toMake.Count;

    static GameLogic? gl => GameLogic.Instance;

    public override void Awake()
    {
        if (storageElementPrefab) storageElementPrefab!.SetActive(false);
    }

    public override void OnEnable()
    {
        _enables++;
        HardwareButtonService.AddListener(OnBackClick);
        UIManager.Instance?.OnShowPopupWindowMain(true);
        if (rollup) rollup!.SetActive(false);

        bool attachMode = unitQel;
        bool carInGarage = gl?.currentRepairOrder is not null;
        if (curentCarCheck)
        {
            bool show = !attachMode && carInGarage;
            curentCarCheck!.gameObject.SetActive(show);
            if (show) curentCarCheck.Set(true, false);
        }
        if (buttonBuySell) buttonBuySell!.SetActive((!attachMode && carInGarage) || storageType == UnitStorageType.WarehouseUnit);
        if (buySellPopup) buySellPopup!.SetActive(false);

        unitStorage = storageType == UnitStorageType.WarehouseUnit ? gl?.unitWarehouseStorage : gl?.unitMarketStorage;
        ReorderChilds();
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnBackClick);
        UIManager.Instance?.OnShowPopupWindowMain(false);
        unitQel = null;
        // A popup left open over a closed list would act on parts the player no longer sees.
        if (marketPopup && marketPopup!.gameObject.activeSelf) marketPopup.OnClose();
        if (buySellPopup) buySellPopup!.SetActive(false);
    }

    public override void Update()
    {
        if (makingCards)
        {
            MakeCards(CardsPerFrame);
            if (makingCards) return;
            if (_showScrollAfterFrame >= 0) _showScrollAfterFrame = Time.frameCount;
            return;
        }
        if (_showScrollAfterFrame < 0 || Time.frameCount <= _showScrollAfterFrame) return;
        _showScrollAfterFrame = -1;
        if (!scroll) return;
        scroll!.gameObject.SetActive(true);
        if (storageParent) storageParent!.Reposition();
        scroll.ResetPosition();
        if (scroll.verticalScrollBar is { } bar && bar) bar.value = 0.00001f;
    }

    /// <summary>Opens the warehouse to choose the part for <paramref name="unit"/>; a tap mounts it at once.</summary>
    public void ShowForUnit(UnitQel unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        unitQel = unit;
        RunBehindFade(ShowForUnitStep);
    }

    void ShowForUnitStep()
    {
        // Opening refreshes the list in OnEnable; only a list that was open already refreshes for the new unit here.
        int enables = _enables;
        gameObject.SetActive(true);
        if (_enables == enables) ReorderChilds();
    }

    /// <summary>Refreshes the list behind the loading cover (at once while the cover is up).</summary>
    public void ReorderChilds() => RunBehindFade(RefreshList);

    static void RunBehindFade(Action step)
    {
        var ui = UIManager.Instance;
        if (ui) ui!.RunBehindLoadingScreen(step);
        else step();
    }

    /// <summary>The refresh itself: rebuilds the entries when the storage changed, then applies the filters.</summary>
    public void RefreshList()
    {
        if (!this) return;
        var storage = unitStorage;
        if (storage is null)
        {
            Log.Warning($"{name}: no {storageType} storage to show");
            DestroyEntries();
            return;
        }
        bool languageChanged = storage.GetLanguageChange();
        // A refresh while cards are still being made works on the whole list.
        if (!languageChanged) FinishEntries();
        if (languageChanged || _entries.Count == 0)
        {
            DestroyEntries();
            storage.SortOnLanguageChange();
            _toMake.AddRange(storage.unitStorage);
        }
        else if (storage.isDirty || !EntriesMirror(storage))
        {
            storage.SortOnLanguageChange();
            ReuseEntries(storage);
        }

        if (storageSize)
        {
            int max = GameLogic.GameLogicManager?.StorageMax ?? 250;
            storageSize!.text = storage.unitStorage.Count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
        if (scroll)
        {
            scroll!.gameObject.SetActive(false);
            _showScrollAfterFrame = Time.frameCount;
        }
        engineType = gl?.currentEngineType ?? EngineTypeQel.ALL;
        if (popupList) popupList!.text = Localization.Get(unitType.ToString());
        isCurrentCar = curentCarCheck && curentCarCheck!.value;

        int shown = 0;
        foreach (var entry in _entries)
        {
            if (!entry) continue;
            bool show = entry.unitDataQel is { } part && IsShown(part);
            entry.gameObject.SetActive(show);
            if (show) shown++;
        }
        for (int i = _made; i < _toMake.Count && shown == 0; i++)
            if (IsShown(_toMake[i])) shown++;
        if (emptyLabel) emptyLabel!.SetActive(shown == 0);
        MakeCards(FirstCards);
        // Shown the frame after the last card: until then the list's size is not known.
        if (makingCards && _showScrollAfterFrame >= 0) _showScrollAfterFrame = int.MaxValue;
    }

    // Cards for the next parts in line, each filtered as the list is now.
    void MakeCards(int count)
    {
        int end = Math.Min(_toMake.Count, _made + count);
        while (_made < end)
        {
            var part = _toMake[_made++];
            var entry = CreateEntry(part);
            if (entry) entry!.gameObject.SetActive(IsShown(part));
        }
        if (_made >= _toMake.Count)
        {
            _toMake.Clear();
            _made = 0;
        }
    }

    void FinishEntries()
    {
        if (!makingCards) return;
        MakeCards(_toMake.Count);
        if (_showScrollAfterFrame == int.MaxValue) _showScrollAfterFrame = Time.frameCount;
    }

    /// <summary>Whether the list shows <paramref name="part"/> under the current mode and filters.</summary>
    public bool IsShown(UnitDataQel part)
    {
        var preset = part.unitDataPreset;
        if (preset is null) return false;
        if (unitQel) return preset.unitDataPresetId == unitQel!.unitDataId;
        if (unitType != UnitType.ALL_PARTS && preset.unitType != unitType) return false;
        return !isCurrentCar || engineType == EngineTypeQel.ALL || preset.engineType.Contains(engineType);
    }

    // Parts without a catalogue entry get no entry, so they take no place in the comparison either.
    bool EntriesMirror(UnitStorageQel storage)
    {
        int i = 0;
        foreach (var part in storage.unitStorage)
        {
            if (part.unitDataPreset is null) continue;
            if (i >= _entries.Count || !_entries[i] || !ReferenceEquals(_entries[i].unitDataQel, part)) return false;
            i++;
        }
        return i == _entries.Count;
    }

    // A mount or a sale changes one part; rebuilding every card for it made each fit cost the whole warehouse.
    // Cards of parts still stored are kept and put in the storage's order, the others go.
    void ReuseEntries(UnitStorageQel storage)
    {
        var byPart = _byPart;
        var kept = _kept;
        foreach (var entry in _entries)
            if (entry && entry.unitDataQel is { } part) byPart.TryAdd(part, entry);
        foreach (var part in storage.unitStorage)
        {
            if (byPart.Remove(part, out var entry)) kept.Add(entry);
            else
            {
                int before = _entries.Count;
                CreateEntry(part);
                if (_entries.Count > before) kept.Add(_entries[^1]);
            }
        }
        // What is left in the map lost its part (and a destroyed card is gone already).
        foreach (var gone in byPart.Values)
        {
            if (!gone) continue;
            gone.gameObject.SetActive(false);
            // It stays a child until the end of the frame: at the end it leaves the cards after it in place.
            gone.transform.SetAsLastSibling();
            Destroy(gone.gameObject);
        }
        _entries.Clear();
        _entries.AddRange(kept);
        // Moving a card is a search through the list: only the ones out of place move.
        var under = storageParent ? storageParent!.transform : null;
        for (int i = 0; i < kept.Count; i++)
        {
            var t = kept[i].transform;
            if (under is null || t.parent != under || i >= under.childCount || under.GetChild(i) != t) t.SetSiblingIndex(i);
        }
        kept.Clear();
        byPart.Clear();
        if (selectedUnitStorage && selectedUnitStorage!.unitDataQel is { } chosen && !storage.unitStorage.Contains(chosen))
            selectedUnitStorage = null;
    }

    // Kept between refreshes: a fit refreshes the list about a hundred times a car.
    readonly Dictionary<UnitDataQel, UIUnitStorageElement> _byPart = new(ReferenceEqualityComparer.Instance);
    readonly List<UIUnitStorageElement> _kept = new();

    UIUnitStorageElement? CreateEntry(UnitDataQel part)
    {
        if (part.unitDataPreset is null)
        {
            Log.Error($"{name}: stored part id {part.unitDataId} has no catalogue entry and is not listed");
            return null;
        }
        if (!storageElementPrefab || !storageParent)
        {
            Log.Error($"{name}: no entry template or list to show parts in");
            return null;
        }
        var go = Instantiate(storageElementPrefab!, storageParent!.transform);
        go.SetActive(true);
        var entry = go.GetComponent<UIUnitStorageElement>();
        if (entry is null)
        {
            Log.Error($"{name}: the entry template has no part card");
            Destroy(go);
            return null;
        }
        entry.SetUIElement(part, OnStorateElementClick);
        _entries.Add(entry);
        return entry;
    }

    void DestroyEntries()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!entry) continue;
            // Hidden at once so the layout skips it; the object itself goes at the end of the frame.
            entry.gameObject.SetActive(false);
            Destroy(entry.gameObject);
        }
        _entries.Clear();
        _toMake.Clear();
        _made = 0;
        selectedUnitStorage = null;
    }

    public List<UIUnitStorageElement> GetTableChilds() => tableChilds;

    public void OnStorateElementClick(UIUnitStorageElement entry)
    {
        selectedUnitStorage = entry;
        if (unitQel)
        {
            OnPopupConfirmClick();
            gameObject.SetActive(false);
            return;
        }
        if (entry.unitDataQel is not { } part) return;
        if (marketPopup) marketPopup!.SetMarketPopup(part, OnPopupConfirmClick, storageType);
        else Log.Warning($"{name}: no confirmation popup; nothing done");
    }

    /// <summary>Sells, buys or mounts the part of the tapped entry.</summary>
    public void OnPopupConfirmClick()
    {
        var controller = gl;
        var part = selectedUnitStorage ? selectedUnitStorage!.unitDataQel : null;
        if (controller is null || part is null) return;
        if (storageType == UnitStorageType.WarehouseUnit) ConfirmWarehouse(controller, part);
        else ConfirmMarket(controller, part);
    }

    void ConfirmWarehouse(GameLogic controller, UnitDataQel part)
    {
        var warehouse = controller.unitWarehouseStorage;
        // The entry may outlive its part (a second tap, a list refreshed under the popup): never pay or mount twice.
        if (warehouse is null || !warehouse.unitStorage.Exists(u => ReferenceEquals(u, part)))
        {
            Log.Warning($"{name}: part id {part.unitDataId} is no longer in the warehouse");
            ReorderChilds();
            return;
        }
        var save = PersistenceData.Instance.SaveData;
        bool attachMode = unitQel;
        if (attachMode)
        {
            if (!Mount(controller, unitQel!, part)) return;
        }
        else
        {
            controller.Money = CurrencyExchange.Credit(controller.Money, UIUnitStorageElement.PartValue(part));
            save.trophyList[(int)TrophyType.PartsSellCount] += 1;
            TrophyManager.Instance.OnTrophy(TrophyType.PartsSellCount);
        }
        warehouse.RemoveUnitFromStorage(part);
        selectedUnitStorage = null;
        PersistenceData.Instance.Save(false);
        // The list closes right after a mount; a fade over the garage for it would hide the part going on.
        if (attachMode) RefreshList();
        else ReorderChilds();
    }

    // The unit's own record takes the stored part's condition only if the unit really goes on.
    bool Mount(GameLogic controller, UnitQel unit, UnitDataQel part)
    {
        var record = unit.unitData;
        if (record is null)
        {
            Log.Warning($"{name}: unit '{unit.name}' has no part record; nothing mounted");
            Toast("attach_refused");
            return false;
        }
        int before = record.unitStatus;
        record.unitStatus = part.unitStatus;
        if (!unit.Attach())
        {
            record.unitStatus = before;
            var first = unit.GetFirstNeedAttached();
            string? blocking = first ? NameOf(first!) : null;
            Log.Info($"{name}: '{unit.name}' refused the part; it stays in the warehouse{(blocking is null ? "" : " (" + blocking + " first)")}");
            if (blocking is not null) Toast(Localization.Format("attach_parent_first", blocking));
            else Toast("attach_refused");
            return false;
        }
        var car = controller.carQel;
        if (car && ReferenceEquals(car!.selectedUnit, unit) && !unit.isSelected) car.selectedUnit = null;
        return true;
    }

    static string NameOf(UnitQel unit)
    {
        var data = unit.unitData;
        if (data is not null && !string.IsNullOrEmpty(data.LocalizedName)) return data.LocalizedName;
        var preset = data?.unitDataPreset ?? GameLogic.UnitDataManager?.GetUnitDataPreset(unit.unitDataId);
        return preset is not null ? Localization.Get(preset.unitName) : unit.name;
    }

    static void Toast(string keyOrText)
    {
        var toast = UIManager.Instance?.infoRequiredUI;
        if (toast) toast!.OnShowInfoString(keyOrText);
        else Log.Warning("No information toast for: " + keyOrText);
    }

    void ConfirmMarket(GameLogic controller, UnitDataQel part)
    {
        var preset = part.unitDataPreset;
        var warehouse = controller.unitWarehouseStorage;
        if (preset is null || warehouse is null)
        {
            Log.Warning($"{name}: part id {part.unitDataId} cannot be bought ({(preset is null ? "no catalogue entry" : "no warehouse")})");
            return;
        }
        int price = preset.price;
        if (controller.Money < price)
        {
            var exchange = UIManager.Instance?.GoldToMoneyPopupUI;
            if (exchange) exchange!.ShowBuy(price - controller.Money, OnPopupConfirmClick);
            else Log.Warning($"{name}: no gold exchange popup in the scene");
            return;
        }
        controller.Money -= price;
        warehouse.AddUnitToStorage(part);
        PersistenceData.Instance.SaveData.trophyList[(int)TrophyType.PartsBuyCost] += price;
        PersistenceData.Instance.Save(false);
        TrophyManager.Instance.OnTrophy(TrophyType.PartsBuyCost);
    }

    /// <summary>The bulk button: the bulk sale in the warehouse, the missing-parts purchase in the market.</summary>
    public void ShowBuySellAllPopupParts()
    {
        if (buySellPopup) buySellPopup!.SetActive(true);
        if (storageType == UnitStorageType.MarketUnit)
        {
            var popup = UIManager.Instance?.BuyMissingPartsPopup;
            if (!popup)
            {
                Log.Warning($"{name}: no missing-parts popup in the scene");
                return;
            }
            popup!.SetActive(true);
            var buy = popup.GetComponent<UIBuyMarketPartsPopup>();
            if (buy) buy!.SetPartsCost(gl?.currentRepairOrder);
        }
        else if (buySellPopup && buySellPopup!.GetComponent<UISellWarehousePartsPopup>() is { } sell)
        {
            sell.YesClickAction = OnSellAllParts;
        }
    }

    /// <summary>Sells every warehouse part, or with the popup's toggle on every part below 100 %.</summary>
    public void OnSellAllParts()
    {
        var controller = gl;
        var warehouse = controller?.unitWarehouseStorage;
        if (controller is null || warehouse is null) return;
        bool onlyDamaged = buySellPopup && buySellPopup!.GetComponent<UISellWarehousePartsPopup>() is { onlyDamaged: true };
        warehouse.SortOnLanguageChange();
        var save = PersistenceData.Instance.SaveData;
        var parts = warehouse.unitStorage;
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var part = parts[i];
            if (onlyDamaged && part.unitStatus >= 100) continue;
            controller.Money = CurrencyExchange.Credit(controller.Money, UIUnitStorageElement.PartValue(part));
            warehouse.RemoveUnitFromStorage(part);
            save.trophyList[(int)TrophyType.PartsSellCount] += 1;
            TrophyManager.Instance.OnTrophy(TrophyType.PartsSellCount);
        }
        PersistenceData.Instance.Save(false);
        ReorderChilds();
    }

    public void ShowRollup()
    {
        if (rollup) rollup!.SetActive(!rollup.activeSelf);
    }

    public void SelectRollupALL() => SelectRollup(UnitType.ALL_PARTS);

    public void SelectRollupENGINE() => SelectRollup(UnitType.ENGINE);

    public void SelectRollupGEARBOX() => SelectRollup(UnitType.GEARBOX);

    public void SelectRollupCHASIS() => SelectRollup(UnitType.CHASSIS);

    public void SelectRollupBREAKS() => SelectRollup(UnitType.BREAKS);

    public void SelectRollupEXHAUST() => SelectRollup(UnitType.EXHAUST);

    void SelectRollup(UnitType type)
    {
        unitType = type;
        if (rollup) rollup!.SetActive(false);
        ReorderChilds();
    }

    /// <summary>Close button and back key: back to the garage behind the cover.</summary>
    public void OnBackClick() => RunBehindFade(Hide);

    void Hide() => gameObject.SetActive(false);
}
