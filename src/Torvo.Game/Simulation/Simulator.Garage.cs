/*
 * Repairs and paints the car between its purchase and its sale. ReplaceBrokenParts runs WorkOn for
 * the body and, when the order asks for it, again for the engine; WorkOn strips the parts, trades
 * them through the warehouse and market, and refits in reverse order. FillRust and then PaintCar
 * follow, called by PlayOneCar. The steps share the game's current car and warehouse, and charge
 * played time through Spend, while ticked frames only let animations finish. A part, spot or
 * colour that cannot be done is mostly left as it is, and the run goes on.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Game.Simulation;

// The garage: parts off and on through the car controller, the warehouse and the market; putty through the car's
// drag handler; paint through the repair panel.
public sealed partial class Simulator
{
    static CarQel Car => Logic.carQel ?? throw new InvalidOperationException("sim: no car in the garage");

    void ReplaceBrokenParts(RepairOrderQel order)
    {
        WorkOn(Car.bodyUnits, order);
        // An entry is engine work when it is not of the BODY type and no body unit matches both
        // its id and sub id. Id 12 with sub id 1 is not matched by a body unit 12 with sub id 0.
        bool engineWork = order.repairOrderUnitQel.Any(b => b.unitDataPreset?.unitType is not UnitType.BODY
            && !Car.bodyUnits.Any(u => u && u.unitDataId == b.unitDataId && u.unitSubId == b.unitSubId));
        if (!engineWork) return;
        Logic.OnClickEngine();
        Spend(_settings.Times.ModeSwitch);
        WorkOn(Car.engineUnits, order);
        // The same button leads back to the body, where the rust and paint steps work.
        Logic.OnClickEngine();
        Spend(_settings.Times.ModeSwitch);
    }

    // Every broken part of these units that the tools open comes off (with what sits on it), is sold, bought new
    // and fitted; the parts that only came off to make room go back on.
    void WorkOn(List<UnitQel> units, RepairOrderQel order)
    {
        // Listed up front, because detaching changes the isAttached flag this filter reads.
        var targets = units.Where(u => u && u.isAttached && u.unitData is { unitStatus: < 100 }
            && CarQel.ToolsAllow(u)).ToList();
        if (targets.Count == 0) return;
        var car = Car;
        var off = new List<UnitQel>();
        foreach (var target in targets)
        {
            // An earlier target may have taken this one off already, as a part sitting on it.
            if (!target.isAttached) continue;
            bool clear = true;
            // Takes off whatever blocks the target, one part at a time, until nothing does or one
            // part refuses. Parts removed before a refusal stay in the off list, so they are
            // fitted again even though the target stays on.
            while (clear && target.ChildrenNeedDetach(target))
            {
                var first = target.GetFirstNeedDetached();
                clear = first is not null && CarQel.ToolsAllow(first) && Detach(car, first, off);
            }
            if (clear) Detach(car, target, off);
        }
        WaitForParts();
        if (off.Count == 0) return;

        // Selling first brings in money and clears warehouse room before the replacements are
        // bought.
        SellDamagedParts();
        BuyReplacements(order);
        Logic.SetAssemblyMode();
        Spend(_settings.Times.ModeSwitch);
        // Backwards, so a carrier is on before what sits on it: mirror, handle, door came off, so
        // door, handle, mirror go on.
        for (int i = off.Count - 1; i >= 0; i--) Fit(car, off[i]);
        WaitForParts();
        // Restores the mode Detach works in, for a following WorkOn on the engine.
        Logic.SetDisassemblyMode();
        Spend(_settings.Times.ModeSwitch);
    }

    // The tap that selects and the hold that takes the part off, as the car's touch handling does them.
    bool Detach(CarQel car, UnitQel unit, List<UnitQel> off)
    {
        var warehouse = Logic.unitWarehouseStorage;
        // Checked before the tap, so a full warehouse costs no played time and leaves the part on.
        if (warehouse is null || warehouse.IsStorageFull()) return false;
        car.SelectUnit(unit, true);
        Spend(_settings.Times.SelectPart + _settings.Times.TurnCamera);
        if (!unit.Detach()) return false;
        if (!unit.isSelected) car.selectedUnit = null;
        Spend(_settings.Times.DetachHold);
        // Only parts that really came off are listed, since WorkOn refits exactly this list.
        off.Add(unit);
        return true;
    }

    /// <summary>
    /// Gives up after 200 ticks, so a part that never arrives cannot hang the run. No played time
    /// is charged here.
    /// </summary>
    static void WaitForParts()
    {
        for (int i = 0; i < 200 && GameLogic.isAtachingDetaching; i++) EngineLoop.Tick(TravelFrame);
    }

    void SellDamagedParts()
    {
        var warehouse = Logic.unitWarehouseStorage;
        // With nothing damaged in store, the screen is not opened and no time is spent.
        if (warehouse is null || !warehouse.unitStorage.Any(p => p.unitStatus < 100)) return;
        Ui.OnWarehouse();
        var screen = Ui.PartsWarehouseStorageUI!.GetComponent<UIUnitSorage>()!;
        screen.ShowBuySellAllPopupParts();
        var popup = screen.buySellPopup ? screen.buySellPopup!.GetComponent<UISellWarehousePartsPopup>() : null;
        if (popup is null) throw new InvalidOperationException("sim: the warehouse has no bulk sale popup");
        if (popup.allPartsToggle) popup.allPartsToggle!.value = true;
        popup.OnClickYes();
        popup.OnClose();
        screen.OnBackClick();
        Spend(2 * _settings.Times.ScreenChange + _settings.Times.SellWarehouseParts);
    }

    void BuyReplacements(RepairOrderQel order)
    {
        // Not null here: WorkOn gets this far only with parts off, and Detach takes none off
        // without a warehouse.
        var warehouse = Logic.unitWarehouseStorage!;
        if (warehouse.GetMissingUnitsIds(order).Count == 0) return;
        Ui.OnMarket();
        var screen = Ui.PartsMarketStorageUI!.GetComponent<UIUnitSorage>()!;
        Spend(_settings.Times.ScreenChange);
        int before = warehouse.unitStorage.Count;
        if (_policy.BuyAllMissingAtOnce)
        {
            screen.ShowBuySellAllPopupParts();
            var popup = Ui.BuyMissingPartsPopup ? Ui.BuyMissingPartsPopup!.GetComponent<UIBuyMarketPartsPopup>() : null;
            if (popup is not null && popup.gameObject.activeSelf)
            {
                if (Logic.Gold >= popup.goldCost) Exchanging(() => Gold("buy all missing", popup.OnClickYes));
                if (popup.gameObject.activeSelf) popup.OnClose();
                Spend(_settings.Times.BuyAllMissing);
            }
            if (screen.buySellPopup) screen.buySellPopup!.SetActive(false);
        }
        // Asks again for what is missing, so parts already bought in bulk are not bought twice.
        foreach (var (id, needed) in warehouse.GetMissingUnitsIds(order))
        {
            // The needed number is treated as a total that includes stored parts at status 100:
            // needed 4 with 1 in store means up to 3 purchases.
            for (int n = warehouse.IsUnitInStorage(id, 100); n < needed; n++)
            {
                var entry = screen.tableChilds.FirstOrDefault(e => e && e.unitDataQel?.unitDataId == id);
                if (entry is null) break;
                screen.OnStorateElementClick(entry);
                var confirm = screen.marketPopup;
                if (confirm is null || !confirm.gameObject.activeSelf) break;
                int stored = warehouse.unitStorage.Count;
                Exchanging(confirm.OnClickYes);
                Spend(_settings.Times.MarketBuy);
                // An unchanged store means the purchase failed, so this part is given up instead
                // of retried with the same outcome.
                if (warehouse.unitStorage.Count == stored) break;
            }
        }
        // Adds up, because WorkOn can come here twice for one car. The growth in stored parts
        // covers bulk and single purchases alike.
        _partsBought += warehouse.unitStorage.Count - before;
        screen.OnBackClick();
        Spend(_settings.Times.ScreenChange);
    }

    // The hold on the empty place opens the warehouse for it; the best part of its kind is tapped and goes on.
    void Fit(CarQel car, UnitQel unit)
    {
        if (unit.isAttached) return;
        car.SelectUnit(unit, true);
        Ui.ShowWarehouseForUnit(unit);
        var screen = Ui.PartsWarehouseStorageUI!.GetComponent<UIUnitSorage>()!;
        Spend(_settings.Times.AttachFromWarehouse);
        // Parts worn down to 0 are never fitted, but a used one may be when nothing better is
        // there: of 0, 40 and 70, the 70 goes on.
        var best = screen.tableChilds.Where(e => e && e.gameObject.activeSelf && e.unitDataQel is { unitStatus: > 0 })
            .OrderByDescending(e => e.unitDataQel!.unitStatus).FirstOrDefault();
        if (best is null)
        {
            Log.Info($"sim: no part in the warehouse for '{unit.name}'");
            screen.OnBackClick();
            return;
        }
        screen.OnStorateElementClick(best);
        // The tap may have closed the screen already.
        if (screen.gameObject.activeSelf) screen.OnBackClick();
    }

    // ---- rust ----

    void FillRust()
    {
        var car = Car;
        if (car.IsDirtFixed()) return;
        var panel = Ui.uiRepair!;
        panel.OnFixBodyButtonClick();
        Spend(_settings.Times.ModeSwitch);
        // One pass per spot and one to spare: 3 spots allow at most 4 passes, so a selection that
        // never moves on cannot loop forever.
        int guard = car.dirts.Count + 1;
        while (car.IsDirtFixMode() && car.selectedDirt is { } spot && guard-- > 0)
        {
            // Four frames are one second of game time for the view to move, since Rub aims by the
            // camera's current position.
            Frames(4);
            if (!Rub(car, spot))
            {
                Log.Warning($"sim: putty does not reach rust spot {spot.dirtDataId}; it stays rusty");
                break;
            }
            Spend(_settings.Times.PuttySpot);
        }
        if (car.IsDirtFixMode()) panel.OnBackClick();
    }

    // Strokes across the spot where the camera sees it, through the car's own drag handler.
    static bool Rub(CarQel car, DirtInfo spot)
    {
        var cam = Camera.main;
        var target = spot.collision ? spot.collision! : spot.gameObject;
        if (cam is null) return false;
        var box = target.GetComponent<BoxCollider>();
        // The box centre is in the target's local space; without a box the target's own origin is
        // aimed at.
        var world = target.transform.TransformPoint(box?.center ?? Vector3.Zero);
        var p = cam.WorldToScreenPoint(world);
        // At the 720 pixel height set in Boot this is 28.8, so a stroke runs 57.6 pixels, centred
        // on the spot.
        float reach = Screen.height * 0.04f;
        for (int stroke = 0; stroke < 60 && spot.GetStatus() <= DirtData.Rusty; stroke++)
        {
            car.isTouch = true;
            // Even strokes run left to right and odd ones back, as a rubbing finger would.
            float from = stroke % 2 == 0 ? -reach : reach;
            car.OnPointerDrag(new Vector2(p.X + from, p.Y), new Vector2(p.X - from, p.Y), 0);
        }
        car.isTouch = false;
        return spot.GetStatus() > DirtData.Rusty;
    }

    // ---- paint ----

    static readonly string[] SetNames = ["standard", "metallic", "fluorescent", "chameleon", "pearl", "patterns"];

    string PaintCar(RepairOrderQel order)
    {
        var car = Car;
        if (!car.IsDirtFixed()) return "";
        var panel = Ui.uiRepair!;
        // The position in this array is also the index into SetNames, the save's unlocked flags
        // and the set prices, so all of them must keep the same order.
        Action[] categories =
        [
            panel.OnColorStandard, panel.OnColorMetalic, panel.OnColorFluorescent, panel.OnColorCameleon,
            panel.OnColorPearl, panel.OnColorPatern,
        ];
        panel.OnColorButtonClick();
        // Comes before the choice below, so a set bought now already paints this car.
        if (_policy.BuyColorSets) BuyNextColorSet(categories);
        // Ends as the highest unlocked index, whatever gaps lie below it: unlocked, locked,
        // unlocked gives 2. It stays -1 when none is unlocked, which means the basic colours.
        int best = -1;
        var unlocked = Save.colorsUnlocked;
        for (int set = 0; set < categories.Length && set < unlocked.Length; set++)
            if (unlocked[set]) best = set;
        if (best < 0) panel.OnColorBasic();
        else categories[best]();
        var swatch = panel.colorsList.FirstOrDefault(s => s && s.gameObject.activeSelf && s.bodyColorType == panel.bodyColorType);
        if (swatch is null)
        {
            panel.OnColorButtonClick();
            return "";
        }
        Exchanging(swatch.OnClick);
        Spend(_settings.Times.Paint);
        FramesUntil(() => !car.isRemovingDirtAnim, 40);
        panel.OnColorNone();
        panel.OnColorButtonClick();
        // The order's colour tells whether the paint was really applied; if it was not, for
        // instance for lack of money, the name stays empty.
        return order.colorId == swatch.colorId ? (best < 0 ? "basic" : SetNames[best]) : "";
    }

    void BuyNextColorSet(Action[] categories)
    {
        var unlocked = Save.colorsUnlocked;
        int next = 0;
        while (next < categories.Length && next < unlocked.Length && unlocked[next]) next++;
        if (next >= categories.Length) return;
        // Keeps the gold for one premium sale: a set at 50 with a premium at 20 is bought only
        // from 70 gold.
        int reserve = Tuning.SellPremiumCost;
        if (Logic.Gold < UIColorBuyPopup.Cost(next) + reserve) return;
        categories[next]();
        var popup = Ui.ColorBuyPopupUI;
        if (!popup || !popup!.gameObject.activeSelf) return;
        Spend(_settings.Times.Popup);
        Gold("colour sets", popup.OnBuyColorSet);
        if (popup.gameObject.activeSelf) popup.OnClose();
    }
}
