/*
 * Drives the tutorial from tests by answering one step after another in a running game world. Play
 * walks a range of step numbers and PlayStep picks the answer for each: Answer clicks what the
 * popup points at, while steps that need work on the car get their own case. Each case waits for
 * the step's popup, acts, and then waits until the saved tutorial state has moved past the step.
 * Steps therefore have to be played in ascending order from the one the save stands at.
 * RepairTheBarnCar does the long repair that step 45 needs before it can be answered.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Screens.Tutorial;

/// <summary>Plays the tutorial of the shipped "Main" the way a player answers each step: clicks, taps on the car, holds.</summary>
internal sealed class TutorialDriver
{
    readonly MainWorld _w;
    public TutorialDriver(MainWorld w) { _w = w; }

    public TutorialManager Tutorial => TutorialManager.Instance ?? throw new InvalidOperationException("no tutorial manager");
    public int State => _w.Save.TutorialState;
    /// <summary>
    /// Read again on each use, because the car in the garage changes during the tutorial: the first
    /// one is sold and the barn car follows.
    /// </summary>
    CarQel Car => _w.Logic.carQel ?? throw new InvalidOperationException("no car in the garage");

    /// <summary>Waits for step <paramref name="i"/>'s popup to be shown and ready for a tap.</summary>
    public UITutorialPopup WaitFor(int i, int frames = 1200)
    {
        var popup = Tutorial.Tutorials[i];
        // A popup counts as ready when it still exists, is active in the hierarchy, has its button
        // unlocked and no loading cover is up. A click before that could be swallowed, so the wait
        // checks these together; the long message shows which one held it back.
        Assert.True(_w.RunUntil(() => popup && popup!.gameObject.activeInHierarchy && !popup.lockButton && !_w.Cover.IsLoadingNow(), frames),
            $"step {i} never became ready (state {State}, part attached {Tutorial.brokenPart?.isAttached}, loading lock {Tutorial.loadingLock}, warehouse {_w.Manager.PartsWarehouseStorageUI?.activeSelf}, repair {_w.Manager.RepairUI?.activeInHierarchy}, map {_w.Manager.MapUI?.activeSelf}, auction {_w.Manager.MapBuyPopupUI?.activeSelf}, car {_w.Logic.carQel?.name}, popup {(popup ? (popup!.gameObject.activeInHierarchy ? "shown" : "hidden") : "gone")}, locked {popup?.lockButton})");
        _w.Frames(2);
        return popup!;
    }

    /// <summary>Step <paramref name="i"/> is done: its state passed.</summary>
    public void Done(int i, int frames = 1200) =>
        Assert.True(_w.RunUntil(() => State > i, frames), $"step {i} did not finish (state {State})");

    /// <summary>A click where the step points: on its control, or on its OK button.</summary>
    public void Answer(int i)
    {
        var popup = WaitFor(i);
        if (popup.actionButton)
        {
            // The popup can be ready while the control it points at is still hidden, so the
            // control gets its own wait before the click.
            Assert.True(_w.RunUntil(() => popup.actionButton!.gameObject.activeInHierarchy, 1200), $"step {i}: its control never showed");
            _w.Frames(2);
            _w.Click(popup.actionButton!);
        }
        else _w.Click(popup.OKButton!);
        Done(i);
    }

    /// <summary>Out of the paint panel by its back button, as a player leaves it.</summary>
    void LeavePaint()
    {
        var back = _w.Manager.uiRepair!.ColorButtonBack;
        // Does nothing when the back button is hidden, so it can be called whether or not the
        // paint panel is open.
        if (back && back!.activeInHierarchy)
        {
            _w.Click(back.GetComponent<UIButton>()!);
            _w.RunUntil(() => !_w.Cover.IsLoadingNow());
            _w.Frames(2);
        }
    }

    /// <summary>The barn car's broken parts replaced the way a player does it: off, bought at the market, back on.</summary>
    public void RepairTheBarnCar()
    {
        var m = _w.Manager;
        // If the engine is on show, the engine/body button is clicked first and the loading cover
        // waited out, so the repairs start from the other view.
        if (Car.engineContainer && Car.engineContainer!.activeSelf)
        {
            _w.Click(m.uiRepair!.ButtonEngineBody!.GetComponent<UIButton>()!);
            _w.RunUntil(() => !_w.Cover.IsLoadingNow());
            _w.Frames(2);
        }
        var order = _w.Logic.currentRepairOrder!;
        // Loops over a copy, since putting parts back may change the order's own list, and a list
        // changed during a foreach throws.
        foreach (var broken in order.repairOrderUnitQel.ToArray())
        {
            // Both ids have to match, because parts with the same data id can differ in their sub
            // id. First throws if the car lacks the part.
            var unit = Car.bodyUnits.Concat(Car.engineUnits).First(u => u.unitDataId == broken.unitDataId && u.unitSubId == broken.unitSubId);
            _w.Logic.SetDisassemblyMode();
            _w.Frames(10);
            unit.SetCanBeDetached();
            Assert.True(unit.Detach(), $"{unit.name} did not come off (assembly {unit.isAssemblyMode}, can {unit.canBeDetached}, on {unit.isAttached}, first {unit.GetFirstNeedDetached()?.name})");
            // Detach only starts the removal; the market is opened once the movement has ended.
            Assert.True(_w.RunUntil(() => !unit.isDetachingAttaching, 600));

            m.OnMarket();
            var market = m.PartsMarketStorageUI!.GetComponent<UIUnitSorage>()!;
            // The market list is matched by data id alone, and the cover must be gone before an
            // entry is used.
            Assert.True(_w.RunUntil(() => market.gameObject.activeSelf && !_w.Cover.IsLoadingNow() && market.tableChilds.Any(e => e.unitDataQel?.unitDataId == unit.unitDataId), 600), "the market did not list the part");
            var entry = market.tableChilds.First(e => e.unitDataQel?.unitDataId == unit.unitDataId);
            // The entry may sit below the list's fold: its own handler, as a scroll and a tap would reach it.
            entry.OnSelfClick();
            _w.Frames(1);
            var confirm = m.PartsMarketPopupUI!.GetComponent<UIMarketPopup>()!;
            Assert.True(confirm.gameObject.activeSelf, $"no purchase popup (hit {UICamera.Raycast(_w.Root.WorldToScreen(entry.button!.transform.position))?.name}, enabled {entry.button.isEnabled}/{entry.button.enabled})");
            confirm.OnClickYes();
            // The market is closed and its cover waited out before assembly mode is set, so the
            // warehouse does not open on top of it.
            market.OnBackClick();
            Assert.True(_w.RunUntil(() => !market.gameObject.activeSelf && !_w.Cover.IsLoadingNow(), 600));
            _w.Frames(2);

            _w.Logic.SetAssemblyMode();
            _w.Frames(2);
            m.ShowWarehouseForUnit(unit);
            var warehouse = m.PartsWarehouseStorageUI!.GetComponent<UIUnitSorage>()!;
            Assert.True(_w.RunUntil(() => warehouse.gameObject.activeSelf && warehouse.tableChilds.Any(e => e.unitDataQel?.unitDataId == unit.unitDataId), 600), "the warehouse did not list the new part");
            // Status 100 picks the part just bought and passes over a worn one with the same data
            // id.
            warehouse.tableChilds.First(e => e.unitDataQel?.unitDataId == unit.unitDataId && e.unitDataQel.unitStatus == 100).OnSelfClick();
            Assert.True(_w.RunUntil(() => unit.isAttached && !unit.isDetachingAttaching, 600), $"{unit.name} did not go back on");
        }
        // Repair status is a percentage, so 100 means that nothing in the order is left to fix.
        Assert.True(_w.RunUntil(() => order.GetReparirStatus() >= 100, 600), $"the barn car is at {order.GetReparirStatus()} %");
    }

    /// <summary>
    /// Both ends are included: Play(0, 23) plays 24 steps and leaves the state at 24 or later.
    /// </summary>
    public void Play(int from, int to)
    {
        for (int i = from; i <= to; i++) PlayStep(i);
    }

    public void PlayStep(int i)
    {
        switch (i)
        {
            case 5:
            case 15:
                WaitFor(i);
                // A tap on the part: the car controller's own selection.
                Car.SelectUnit(Tutorial.brokenPart, false);
                Done(i);
                break;
            case 6:
                WaitFor(i);
                // The return value is not needed here: if the part stays on, the state does not
                // advance and Done fails.
                Tutorial.brokenPart!.Detach();
                Done(i);
                break;
            case 16:
                WaitFor(i);
                // The hold on the empty place opens the warehouse for it.
                _w.Manager.ShowWarehouseForUnit(Tutorial.brokenPart!);
                Done(i);
                break;
            case 35:
                WaitFor(i);
                // Sets the status of each dirt spot directly, in place of the player's strokes
                // over the car.
                foreach (var d in Car.dirts) d.SetStatus(DirtData.Puttied, false);
                Done(i);
                break;
            case 41:
                // Free play until the player looks at the engine: the tools lesson steps in.
                LeavePaint();
                var r = _w.Manager.uiRepair!;
                if (!r.ButtonEngineBody!.activeInHierarchy)
                    throw new InvalidOperationException($"engine button hidden: repair {r.gameObject.activeInHierarchy} self {r.ButtonEngineBody.activeSelf} colors {r.colorsEnabled} container {r.ColorContainer?.activeSelf} dirt {Car.IsDirtFixMode()} parent {r.ButtonEngineBody.transform.parent?.gameObject.activeInHierarchy}");
                // Here the click comes before the wait, unlike in the other cases, because this
                // step's popup appears only after the engine button is used.
                _w.Click(_w.Manager.uiRepair!.ButtonEngineBody!.GetComponent<UIButton>()!);
                Answer(i);
                break;
            case 45:
                var tools = _w.Manager.toolsUI!;
                Assert.True(_w.RunUntil(() => !_w.Cover.IsLoadingNow(), 600));
                // The tools screen may still be open from the step before. It is closed first,
                // since the repair works with the garage's own buttons and panels.
                if (tools.gameObject.activeSelf)
                {
                    _w.Click(tools.transform.Find("Frame/Close")!.GetComponent<UIButton>()!);
                    Assert.True(_w.RunUntil(() => !tools.gameObject.activeSelf && !_w.Cover.IsLoadingNow(), 600));
                    _w.Frames(2);
                }
                RepairTheBarnCar();
                Answer(i);
                break;
            default:
                Answer(i);
                break;
        }
    }
}
