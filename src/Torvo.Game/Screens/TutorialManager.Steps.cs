/*
 * Holds the work around each tutorial step: Prepare runs before the step's popup appears, FollowUp
 * while it is up, and Closing after its action ran and the state has moved on. All three are
 * coroutines that switch on the step index, and StepRoutine yields on them in turn, so a wait in
 * one holds the whole tutorial. They share brokenPart, which step 5 finds and the later part-work
 * steps use, and loadingLock, which ExecuteShowGarage clears. A step without its own case waits
 * for its screen in Prepare and for the end of the frame in Closing.
 */
using System.Collections;
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;

namespace Torvo.Game.Screens;

// What the routine does around each step: the preparation before its popup shows, the follow-up after, and the
// closing once its action ran.
public partial class TutorialManager
{
    static readonly WaitForEndOfFrame EndOfFrame = new();

    static bool Shown(GameObject? screen) => screen && screen!.activeInHierarchy;

    /// <summary>
    /// Ends at once when the popup names no screen, and also when the popup is destroyed during the
    /// wait.
    /// </summary>
    IEnumerator WaitForScreen(UITutorialPopup popup)
    {
        while (popup && popup.ShowCondidion && !Shown(popup.ShowCondidion)) yield return null;
    }

    /// <summary>
    /// A case that calls Abort must leave with yield break; StepRoutine then reads _aborted before
    /// it touches the popup.
    /// </summary>
    IEnumerator Prepare(int i, UITutorialPopup popup)
    {
        switch (i)
        {
            case 0:
                yield return new WaitForSeconds(2f);
                break;
            case 5:
            {
                var c = car;
                // The first unit of the repair order names the broken part. With no order or no
                // unit the id becomes -1, the search is expected to find nothing, and the tutorial
                // aborts.
                int id = repairOrder?.repairOrderUnitQel.FirstOrDefault()?.unitDataId ?? -1;
                brokenPart = c ? c!.engineUnits.FirstOrDefault(u => u && u.unitDataId == id) : null;
                if (!brokenPart)
                {
                    Abort($"the tutorial car has no engine unit for its broken part {id}");
                    yield break;
                }
                FrameBrokenPart();
                popup.actionPart = brokenPart;
                break;
            }
            case 6:
                popup.actionPart = brokenPart;
                if (car && brokenPart)
                {
                    brokenPart!.Select();
                    car!.SelectUnit(brokenPart, true);
                }
                // The wait also ends if the part is destroyed, so a lost part cannot hold the
                // step.
                yield return WaitWhile(() => brokenPart && !brokenPart!.isSelected);
                yield return new WaitForSeconds(0.1f);
                break;
            case 7:
                popup.actionPart = brokenPart;
                // The step's popup stays hidden until the player has taken the part off the car.
                yield return WaitWhile(() => brokenPart && brokenPart!.isAttached);
                yield return new WaitForSeconds(1f);
                break;
            case 9:
                yield return PrepareMarketList(popup);
                break;
            case 11:
                yield return WaitForScreen(popup);
                // Runs after the screen wait because the market popup's person is hidden on a
                // screen that is already open.
                if (popup.ShowCondidion && popup.ShowCondidion!.GetComponent<UIMarketPopup>() is { } market && market.person) market.person!.SetActive(false);
                break;
            case 15:
                FrameBrokenPart();
                popup.actionPart = brokenPart;
                yield return WaitForScreen(popup);
                break;
            case 16:
                FrameBrokenPart();
                popup.actionPart = brokenPart;
                if (car) car!.SelectUnit(brokenPart, true);
                break;
            case 18:
                FrameBrokenPart();
                // The reverse of step 7: the part has to be back on the car before the garage is
                // shown.
                yield return WaitWhile(() => brokenPart && !brokenPart!.isAttached);
                yield return new WaitForSeconds(1.8f);
                // Locked before the callback can run. Without a cover ExecuteShowGarage runs right
                // here, and a lock set after it would never be released.
                loadingLock = true;
                var cover = UIManager.Instance ? UIManager.Instance!.LoadingScreen : null;
                if (cover) cover!.SetEnabled(ExecuteShowGarage, true);
                else ExecuteShowGarage();
                yield return WaitWhile(() => loadingLock);
                yield return new WaitForSeconds(1f);
                yield return EndOfFrame;
                break;
            case 22:
                yield return WaitForScreen(popup);
                if (popup.ShowCondidion && popup.ShowCondidion!.GetComponent<UISellCar>() is { } sale) sale.ChangePremiumPrice(0);
                break;
            case 27:
            {
                // The map has to be open first: MapUI rebuilds its buttons from the save when
                // enabled, which would move the tutorial barn from the middle to its slot's
                // anchor.
                yield return WaitForScreen(popup);
                var map = UIManager.Instance?.mapUI;
                var barn = map ? map!.AddTutorialBarn() : null;
                if (!barn)
                {
                    Abort("the map could not show the tutorial barn");
                    yield break;
                }
                // The button may sit on the barn object itself or on a child, which is searched
                // even when inactive.
                popup.SetActionButton(barn!.GetComponent<UIButton>() ?? barn.GetComponentInChildren<UIButton>(true));
                break;
            }
            case 30:
                yield return WaitForScreen(popup);
                // The deliver button only takes a tap once the wheel has come to rest on the won car.
                yield return WaitWhile(() => UIManager.Instance?.mapBuyPopup is { } auction && auction && auction.spinCar);
                break;
            case 32:
                RequestSave();
                yield return new WaitForSeconds(4f);
                break;
            case 35:
                // Only switched on when it is off; FollowUp for this step then waits until the
                // dirt is gone.
                if (car && !car!.IsDirtFixMode()) car.SetDirtFixing(true);
                break;
            case 36:
                yield return WaitWhile(() => car && !car!.IsDirtFixed());
                break;
            case 39:
                popup.ClickAction = OnClickNewPaint;
                break;
            case 41:
                // The player gets the buttons back and plays freely until ToolsTrigger reports a
                // reason for the tools lesson, checked every 0.1 seconds. Only then are the tools
                // reset, so the popup appears with the level at 0.
                SetEnableButtons(true);
                while (!ToolsTrigger()) yield return new WaitForSeconds(0.1f);
                RefundTools();
                break;
            case 45:
                SetEnableButtons(true);
                // Free play again: car and order are read anew on each pass because the player may
                // change them. The loop ends once a car is in place and its order's status reaches
                // 100; a status of 99 keeps it waiting.
                while (true)
                {
                    var c = car;
                    if (c && gl?.currentRepairOrder is { } order && order.GetReparirStatus() >= 100)
                    {
                        yield return new WaitForSeconds(0.1f);
                        var rig = CameraLogic.Instance;
                        if (rig)
                        {
                            rig!.SetPivotPos(new Vector3(-2.2f, 0.8f, -0.7f), false, false);
                            rig.SetTargetCameraPos(new Vector3(-3.53f, 1.08f, -4.44f));
                        }
                        var cover45 = UIManager.Instance ? UIManager.Instance!.LoadingScreen : null;
                        if (cover45) cover45!.SetEnabled(ExecuteShowGarage, true);
                        else ExecuteShowGarage();
                        yield return new WaitForSeconds(0.1f);
                        // Leaves only the while loop; the break after it leaves the switch.
                        break;
                    }
                    yield return new WaitForSeconds(0.1f);
                }
                break;
            case 49:
                SetEnableButtons(true);
                while (true)
                {
                    var bar = UIManager.Instance?.MainButtonsUI;
                    // Read before the pause, so the popup follows a tenth of a second after the
                    // main buttons were seen.
                    bool shown = bar && bar!.activeInHierarchy;
                    yield return new WaitForSeconds(0.1f);
                    if (shown) break;
                }
                break;
            default:
                yield return WaitForScreen(popup);
                break;
        }
    }

    /// <summary>
    /// Runs while the popup is up. Some steps watch the game and call ExecClickAction themselves
    /// once the state is reached; others point the popup at a button that exists only now. The
    /// popup is tested again after each wait because it may be destroyed meanwhile.
    /// </summary>
    IEnumerator FollowUp(int i, UITutorialPopup popup)
    {
        switch (i)
        {
            case 5:
                yield return WaitWhile(() => brokenPart && !brokenPart!.isSelected);
                if (popup) popup.ExecClickAction(true);
                break;
            case 6:
                yield return WaitWhile(() => brokenPart && brokenPart!.isAttached);
                if (popup) popup.ExecClickAction(true);
                break;
            case 10:
            {
                if (car) car!.DeselectUnit();
                var list = StorageOf(popup);
                // Prefers the entry with the broken part's id and falls back to the first live
                // entry, so the step still has a button to point at.
                var entry = list?.tableChilds.FirstOrDefault(e => e && (!brokenPart || e.unitDataQel?.unitDataId == brokenPart!.unitDataId))
                    ?? list?.tableChilds.FirstOrDefault(e => e);
                if (entry) popup.SetActionButton(entry!.button ?? entry.GetComponent<UIButton>());
                break;
            }
            case 15:
                yield return WaitWhile(() => popup && popup.actionPart && !popup.actionPart!.isSelected);
                if (popup)
                {
                    popup.actionPart = null;
                    popup.ExecClickAction(true);
                }
                break;
            case 16:
                // Here the step ends when its screen closes, the opposite of WaitForScreen.
                yield return WaitWhile(() => popup && Shown(popup.ShowCondidion));
                if (popup)
                {
                    popup.actionPart = null;
                    popup.ExecClickAction(true);
                }
                break;
            case 17:
            {
                // The storage list fills after its screen opens, so the step waits for at least
                // one live entry before choosing.
                yield return WaitWhile(() => popup && !(StorageOf(popup)?.tableChilds.Any(e => e) ?? false));
                var list = StorageOf(popup);
                // Besides the id the status must be 100: with the broken part at 40 and its
                // replacement at 100 in storage, the replacement is chosen. If neither test finds
                // an entry, the first live one serves.
                var entry = list?.tableChilds.FirstOrDefault(e => e && (!brokenPart
                        || (e.unitDataQel?.unitDataId == brokenPart!.unitDataId && e.unitDataQel.unitStatus == 100)))
                    ?? list?.tableChilds.FirstOrDefault(e => e);
                if (entry && popup) popup.SetActionButton(entry!.button ?? entry.GetComponent<UIButton>());
                break;
            }
            case 35:
                yield return WaitWhile(() => car && !car!.IsDirtFixed());
                if (popup) popup.ExecClickAction(false);
                break;
        }
    }

    /// <summary>
    /// StepRoutine has already stored the next step by now, so the index here is the one just
    /// finished.
    /// </summary>
    IEnumerator Closing(int i)
    {
        switch (i)
        {
            case 3:
            {
                var rig = CameraLogic.Instance;
                if (rig)
                {
                    rig!.SetPivotPos(new Vector3(-2.2f, 0.8f, -0.7f), false, false);
                    rig.SetTargetCameraPos(new Vector3(1.3f, 1.9f, -2.57f));
                }
                // The next step starts only after the exploded view has stopped moving; without a
                // car or an explode manager there is nothing to wait for.
                yield return WaitWhile(() => car && car!.explodePartManager && car.explodePartManager!.isExplodingOn);
                break;
            }
            case 4:
                // The engine view is opened first and its movement waited out, so step 5 frames
                // the part at rest.
                if (gl) gl!.OnClickEngineExplode();
                yield return WaitWhile(() => car && car!.explodePartManager && car.explodePartManager!.isExplodingOn);
                break;
            default:
                yield return EndOfFrame;
                break;
        }
    }

    static UIUnitSorage? StorageOf(UITutorialPopup popup) =>
        popup.ShowCondidion ? popup.ShowCondidion!.GetComponent<UIUnitSorage>() : null;

    /// <summary>Step 9: the market list's entries are taken out of play and the broken part's entry goes to the top.</summary>
    IEnumerator PrepareMarketList(UITutorialPopup popup)
    {
        yield return WaitForScreen(popup);
        var list = StorageOf(popup);
        if (list is null) yield break;
        // Bounds the wait for entries to 600 frames, about ten seconds at 60 frames per second. An
        // empty list after that leaves nothing to disable or move.
        int frames = 0;
        while (list && !list.tableChilds.Any(e => e) && frames++ < 600) yield return null;
        yield return null;
        if (car) car!.DeselectUnit();
        UIUnitStorageElement? top = null;
        foreach (var e in list.tableChilds)
        {
            if (!e) continue;
            // Remembered so that a later SetEnableButtons(true) switches these entries on again
            // together with the fixed buttons.
            marketButtons.Add(e.gameObject);
            var go = e.gameObject;
            go.SetActive(false);
            if (go.GetComponent<UIHitArea>() is { } hit) hit.enabled = false;
            if (e.button)
            {
                e.button!.isEnabled = false;
                e.button.enabled = false;
            }
            // Unlike SetEnableButtons, this leaves each entry active whatever it was before, so
            // the list stays visible but takes no taps.
            go.SetActive(true);
            // The first match wins; with no broken part the first live entry does.
            if (top is null && (!brokenPart || e.unitDataQel?.unitDataId == brokenPart!.unitDataId)) top = e;
        }
        if (top is not null)
        {
            // Moved only after the loop, since changing the list during its enumeration would
            // throw. The sibling order sets what the player sees and tableChilds what step 10
            // searches, so both must change together.
            top.transform.SetSiblingIndex(0);
            list.tableChilds.Remove(top);
            list.tableChilds.Insert(0, top);
            if (list.storageParent) list.storageParent!.Reposition();
            if (list.scroll) list.scroll!.ResetPosition();
        }
        yield return null;
    }

    /// <summary>Section 3 starts once the player touches a part that needs tools, or looks at the engine.</summary>
    bool ToolsTrigger()
    {
        var c = car;
        if (!c) return false;
        // Missing unit data counts as needing no tools.
        if (c!.selectedUnit && (c.selectedUnit!.unitData?.unitDataPreset?.toolsRequired ?? 0) > 0) return true;
        var repair = UIManager.Instance?.uiRepair;
        return repair && repair!.EngineGroup && repair.EngineGroup!.activeInHierarchy;
    }

    /// <summary>
    /// Back to level 0 for the tools lesson: every level bought is paid back at what it cost (level 1 its price, from
    /// level 2 on its price less the rebate), and a player short of the level-1 price gets it once.
    /// </summary>
    public static void RefundTools()
    {
        var controller = gl;
        if (controller is null) return;
        int owned = controller.ToolsLevel;
        // Summed as long and capped below, so a large refund stops at int.MaxValue instead of
        // wrapping to a negative balance.
        long refund = 0;
        for (int k = 1; k <= owned; k++)
            if (UITools.PriceOf(k) is { } price) refund += UIToolsPopup.NetCost(k, price);
        controller.Money = (int)Math.Min(int.MaxValue, controller.Money + refund);
        // With the level at 0 a second call refunds nothing, which matters because a save at steps
        // 41 to 43 runs step 41 again.
        controller.ToolsLevel = 0;
        // The whole price is added, not the shortfall: with a price of 500 and 300 in hand the
        // player ends with 800.
        if (UITools.PriceOf(1) is { } first && controller.Money < first) controller.Money += first;
        RequestSave();
    }
}
