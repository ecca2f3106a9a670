using System.Globalization;
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// One day tile of the daily reward window. Past days show as done, later days as locked; the current day's tile
/// claims the reward, doubled. The window has no close: it stays until the
/// reward is claimed, and the back key is swallowed while it is up.
/// </summary>
public class UIDailyReward : MonoBehaviour
{
    /// <summary>The day 0 to 4 this tile stands for (scene setting).</summary>
    public int dailyRewardId;
    public UILabel? rewardValue;
    /// <summary>"Day n" of the tile, written when shown so it follows the language.</summary>
    public UILabel? dayLabel;
    public GameObject? goldSprite;
    public GameObject? moneySprite;
    public GameObject? Future;
    public GameObject? Completed;
    public UIButton? ClaimButton;
    public UIButton? VideoButton;
    /// <summary>The reward counts twice.</summary>
    public bool isDoubled;
    public UIManager? uiManager;

    Reward? _reward;
    bool _claimed;

    UIManager? manager
    {
        get
        {
            if (!uiManager) uiManager = UIManager.Instance;
            return uiManager;
        }
    }

    static int currentDay => PersistenceData.Instance.SaveData.DialyRewardDay;

    bool isCurrentDay => dailyRewardId == currentDay;

    public override void OnEnable()
    {
        HardwareButtonService.AddListener(DoNothing);
        _claimed = false;
        // Every claim pays double; no video is needed for it, so none is offered or reported.
        isDoubled = true;

        int day = currentDay;
        bool current = dailyRewardId == day;
        SetShown(Completed, dailyRewardId < day);
        SetShown(Future, dailyRewardId > day);
        SetShown(ClaimButton, current);
        SetShown(VideoButton, current && !isDoubled);
        transform.localScale = Vector3.One * (current ? 1f : 0.9f);

        if (dayLabel) dayLabel!.text = Localization.Format("daily_reward_day", dailyRewardId + 1);
        _reward = RewardOf(dailyRewardId);
        SetShown(goldSprite, _reward?.dialyRewardType == RewardType.Gold);
        SetShown(moneySprite, _reward is not null && _reward.dialyRewardType != RewardType.Gold);
        ShowValue();
        RefreshVideoButton();
    }

    public override void OnDisable() => HardwareButtonService.RemoveListener(DoNothing);

    public override void Update() => RefreshVideoButton();

    /// <summary>The amount the claim pays now.</summary>
    public int rewardAmount => _reward is null ? 0 : isDoubled ? CurrencyExchange.Credit(_reward.value, _reward.value) : _reward.value;

    /// <summary>The back-key handler: the window cannot be closed, only claimed.</summary>
    public void DoNothing() { }

    /// <summary>The video button: a rewarded video that doubles the reward once watched to its end.</summary>
    public void OnDubleReward()
    {
        if (_claimed || isDoubled || !isCurrentDay) return;
        AdsManager.Instance.ShowReward(OnAddWatched);
    }

    /// <summary>The reward of a watched video: counted, reported, and the day's reward doubled.</summary>
    public void OnAddWatched()
    {
        if (_claimed || isDoubled) return;
        var ads = AdsManager.Instance;
        ads.rewardCount++;
        AnalyticsLogic.Instance.LogWatchAds(ADS_TYPE.REWARD, AdsManager.settings.dailyDoublePlaceTag, ads.rewardCount);
        isDoubled = true;
        SetShown(VideoButton, false);
        ShowValue();
    }

    /// <summary>The claim button: closes the window and pays the day's reward, twice when doubled.</summary>
    public void OnClickClaim()
    {
        if (_claimed || !isCurrentDay) return;
        _claimed = true;
        int amount = rewardAmount;
        var reward = _reward;
        var ui = manager;
        if (ui && ui!.dialyRewards) ui.dialyRewards!.SetActive(false);
        else Log.Warning("daily reward: no daily reward window to close");
        if (reward is not null) CurrencyExchange.Grant(reward.dialyRewardType, amount);
        if (ui) ui!.OnShowPopupWindowMain(false);
    }

    void RefreshVideoButton()
    {
        if (VideoButton is null || !VideoButton || !VideoButton.gameObject.activeSelf) return;
        VideoButton.isEnabled = !_claimed && !isDoubled && AdsManager.Instance.IsRewardReady();
    }

    void ShowValue()
    {
        if (rewardValue is null || !rewardValue) return;
        rewardValue.text = rewardAmount.ToString("N0", CultureInfo.CurrentCulture);
    }

    static Reward? RewardOf(int day)
    {
        var rewards = GameLogic.GameLogicManager?.dialyRewards;
        if (rewards is not null && day >= 0 && day < rewards.Count && rewards[day] is { } r) return r;
        Log.Error($"daily reward: the tuning table has no reward for day {day}");
        return null;
    }

    static void SetShown(Component? c, bool shown)
    {
        if (c is not null && c) c.gameObject.SetActive(shown);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go) go.SetActive(shown);
    }
}
