using System.Globalization;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

// Bids, the purchase, the spin and the hand-over of the car that was won.
public sealed partial class UIMapBuyPopup
{
    /// <summary>Gold raises one car's chance by 4 (to at most 90) and takes it from the others above 5.</summary>
    public void OnCarBid(MapBuyPopupCarUI slot)
    {
        var barn = mapBarnLogic;
        int i = IndexOf(slot);
        if (barn is null || i < 0 || i >= barn.BarnCarChance.Count || spinCar) return;
        var chances = barn.BarnCarChance;
        if (chances[i] >= MaxChance) return;
        int cost = bidCost;
        if (!UIManager.HasGold(cost)) return;
        gl!.Gold -= cost;
        barn.bidCount += 1;

        int others = 0;
        for (int k = 0; k < chances.Count; k++)
            if (k != i && chances[k] > 5) others++;
        chances[i] = chances[i] > 85 ? MaxChance : chances[i] + 4;
        int take = others == 0 ? 0 : 4 / others;
        for (int k = 0; k < chances.Count; k++)
        {
            if (k == i) continue;
            chances[k] = others == 0 ? 5 : chances[k] > take + 5 ? chances[k] - take : 5;
        }
        PersistenceData.Instance.Save(false);
        ShowChances();
    }

    /// <summary>Pays the barn's price and spins; a full parking lot or too little money opens the offer that retries it.</summary>
    public void OnBuyCar()
    {
        var barn = mapBarnLogic;
        var controller = gl;
        // Paid already: a second tap (or a retry arriving late) must not pay twice.
        if (barn is null || controller is null || WinCar >= 0 || spinCar || !gameObject.activeInHierarchy) return;
        if (!controller.IsParkingEmpty())
        {
            if (manager && manager!.OpenParkingSlotBuy(OnBuyCar)) return;
            Log.Warning("Auction: the parking lot is full and there is no way to buy a place");
            return;
        }
        if (controller.Money < barn.BarnPrice)
        {
            var exchange = manager?.GoldToMoneyPopupUI;
            if (exchange) exchange!.ShowBuy(barn.BarnPrice - controller.Money, OnBuyCar);
            else Log.Warning("Auction: no gold exchange popup in the scene");
            return;
        }
        controller.Money -= barn.BarnPrice;
        SpinCar(barn.TutorialBarn ? 0 : -1);
        ShowOffer(false);
    }

    /// <summary>Another spin for gold, with the chances as they stand now.</summary>
    public void OnSpinCarClick()
    {
        var barn = mapBarnLogic;
        if (barn is null || spinCar || WinCar < 0) return;
        int cost = spinCost;
        if (!UIManager.HasGold(cost)) return;
        gl!.Gold -= cost;
        barn.spinCount += 1;
        if (spinValueLabel) spinValueLabel!.text = spinCost.ToString(CultureInfo.InvariantCulture);
        PersistenceData.Instance.Save(false);
        SpinCar(-1);
    }

    /// <summary>Draws the winner (or takes <paramref name="forceWin"/>) and starts the animation that comes to rest on it.</summary>
    public void SpinCar(int forceWin)
    {
        var barn = mapBarnLogic;
        if (barn is null) return;
        PlaySpinSound();
        ShowButton(spinButton, true, false);
        ShowButton(repairButton, true, false);
        WinCar = carId = 1;

        int winner;
        if (forceWin < 0)
        {
            int sum = 0;
            for (int i = 0; i < barn.BarnCarCount(); i++) sum += Chance(barn, i);
            int r = sum > 0 ? Rng.Range(0, sum) : 0;
            Log.Debug("SpinCar Value : " + r);
            winner = sum > 0 ? -1 : Math.Min(1, barn.BarnCarCount() - 1);
            for (int i = 0; i < barn.BarnCarCount() && winner < 0; i++)
            {
                if (r < Chance(barn, i)) winner = i;
                else r -= Chance(barn, i);
            }
            Log.Debug("SpinCar Value : " + r);
        }
        else winner = forceWin;
        WinCar = carId = Math.Max(0, winner);
        Log.Debug("SpinCar Value car: " + WinCar);

        steps = 0;
        stepTimer = 0f;
        spinCar = true;
        foreach (var slot in Slots())
        {
            slot.SetWinningGlow(false);
            slot.EnableBid(false);
            slot.StartScale();
        }
    }

    // The highlight runs 15 steps round the slots, a little slower each time, and comes to rest on the winner.
    // A frame longer than a step takes as many steps as it lasted; what is left of a frame is dropped once it is too
    // short for another step, so at any usual frame rate it is one step a frame as before.
    void AdvanceSpin(float frameTime)
    {
        stepTimer += frameTime;
        if (steps < SpinSteps)
        {
            bool stepped = false;
            while (steps < SpinSteps && stepTimer >= StepTime(steps))
            {
                stepTimer -= StepTime(steps);
                carId += 1;
                Slot(carId)?.PlayScale((0.2f + 0.005f * steps) * 2.5f);
                steps += 1;
                stepped = true;
            }
            if (stepped) stepTimer = 0f;
            return;
        }
        var resting = Slot(carId);
        if (resting is not null && resting.GetTweenFactor() < 0.5f) return;
        spinCar = false;
        resting?.StopScale();
        bool tutorial = mapBarnLogic?.TutorialBarn == true;
        foreach (var slot in Slots())
            if (!tutorial) slot.EnableBid(true);
        resting?.SetWinningGlow(true);
        ShowButton(spinButton, true, true);
        ShowButton(repairButton, true, true);
    }

    static float StepTime(int step) => 0.2f + 0.001f * step;

    MapBuyPopupCarUI? Slot(int index) => cars.Length == 0 ? null : cars[index % cars.Length];

    /// <summary>Hands the car that was won to the game controller, removes the barn and returns the new order.</summary>
    public RepairOrderQel? AddCarToParking()
    {
        var barn = mapBarnLogic;
        // The winner, not the slot the spin's highlight happens to be on when the popup closes early.
        if (WinCar < 0 || barn is null || gl is not { } controller) return null;
        var car = barn.GetBarnCar(WinCar);
        if (car is null)
        {
            Log.Error($"Auction: the car won ({WinCar}) is not in the catalogue");
            WinCar = carId = -1;
            return null;
        }
        var order = controller.AddCarToParking(car.carDataId, Rng.Range(0, 2), barn.BarnPrice, barn.PartsDamage);
        var barns = save.MapBarns;
        if (barns.Count >= (tuning?.MaxBarns ?? 5)) save.LastBarnBuy = GameLogic.Now;
        Log.Debug("New Barn " + save.LastBarnBuy.AddHours(tuning?.NewBarnTime ?? 1));
        barns.Remove(barn);
        PersistenceData.Instance.Save(false);
        WinCar = carId = -1;
        return order;
    }

    public void OnBackClick()
    {
        if (_leaving) return;
        _leaving = true;
        if (manager) manager!.RunBehindLoadingScreen(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
    }

    /// <summary>Straight into the garage with the car that was won.</summary>
    public void OnDeliverCarClick()
    {
        if (spinCar || WinCar < 0 || _leaving) return;
        var m = manager;
        if (!m)
        {
            Log.Warning("Auction: no window manager to go to the garage");
            return;
        }
        _leaving = true;
        m!.RunBehindLoadingScreen(() =>
        {
            m.ShowGarageWindow();
            m.OnShowPopupWindowMain(false);
            if (newRepairOrder is null && (newRepairOrder = AddCarToParking()) is null) return;
            gl?.MoveCarToGarage(newRepairOrder, true);
        });
    }

    public void OnBuyToolsClick()
    {
        var m = manager;
        if (!m || _leaving) return;
        _leaving = true;
        m!.RunBehindLoadingScreen(() =>
        {
            m.ShowGarageWindow();
            m.OnShowPopupWindowMain(false);
            m.ExecuteTools();
        });
    }
}
