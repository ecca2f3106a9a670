/*
 * Offers an extra barn through two routes that both end in the map's FindNewBarn, a save and the
 * popup hiding itself. Enabling sets the price, both buttons and the countdown label; Update then
 * only keeps the countdown current. The gold route checks everything before paying, while the
 * video route finishes later in the OnReward callback.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>Finds one more barn at once, for gold or for a rewarded video.</summary>
public sealed class UIFindNewBarnPopup : MonoBehaviour
{
    /// <summary>No barn can be bought with gold from this many barns on.</summary>
    public const int GoldBarnLimit = 6;
    /// <summary>The barn logic adds none from this many barns on.</summary>
    public const int BarnLimit = 10;

    public UILabel? nextBarnLabel;
    public UILabel? GoldCostLabel;
    public UIButton? OkButton;
    public UIButton? WatchAdButton;
    public float dt = 1f;

    static int cost => GameLogic.GameLogicManager?.FindNewBarnCost ?? 10;
    static int barnCount => PersistenceData.Instance.SaveData.MapBarns.Count;

    public override void OnEnable()
    {
        HardwareButtonService.AddListener(OnClose);
        if (GoldCostLabel) GoldCostLabel!.text = cost.ToString(CultureInfo.InvariantCulture);
        // Depends on the barn count alone, so a player short of gold can still click and be told
        // how much is missing.
        if (OkButton) OkButton!.isEnabled = barnCount < GoldBarnLimit;
        // A video watched at ten barns would bring nothing.
        if (WatchAdButton) WatchAdButton!.isEnabled = barnCount < BarnLimit && AdsManager.Instance.IsRewardReady();
        UpdateTimer();
    }

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    public override void Update()
    {
        if (Countdown.Tick(ref dt, Time.deltaTime)) UpdateTimer();
    }

    void UpdateTimer()
    {
        if (!nextBarnLabel) return;
        var save = PersistenceData.Instance.SaveData;
        // A last buy at 10:00 with the fallback of 1 hour counts down to 11:00; a null time left
        // shows the ended text.
        nextBarnLabel!.text = Countdown.TimeLeft(save.LastBarnBuy.AddHours(GameLogic.GameLogicManager?.NewBarnTime ?? 1)) ?? Countdown.Ended;
    }

    public void OnFindNewBarn()
    {
        // HasGold comes last because it shows a toast on refusal; the map is checked before any
        // gold is taken.
        if (barnCount >= GoldBarnLimit || Map() is not { } map || !UIManager.HasGold(cost)) return;
        GameLogic.Instance!.Gold -= cost;
        map.FindNewBarn();
        PersistenceData.Instance.Save(false);
        OnClose();
    }

    public void OnWatchAdClick()
    {
        if (!AdsManager.Instance.ShowReward(OnReward)) Log.Warning("Find a new barn: no video is ready");
    }

    public void OnReward()
    {
        Map()?.FindNewBarn();
        PersistenceData.Instance.Save(false);
        OnClose();
    }

    public void OnClose() => gameObject.SetActive(false);

    static MapUI? Map()
    {
        var map = UIManager.Instance?.mapUI;
        if (!map) Log.Warning("Find a new barn: no map in the scene");
        // Turns a map that tests false into a real null, which the callers' pattern and ?. checks
        // rely on.
        return map ? map : null;
    }
}
