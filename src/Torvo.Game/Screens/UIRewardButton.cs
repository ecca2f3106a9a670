using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// A button that shows an ad: a rewarded video that pays <see cref="RewardMoney"/> once watched to its end, or,
/// with <see cref="IsReward"/> off, a plain ad.
/// </summary>
public class UIRewardButton : MonoBehaviour
{
    public const int RewardMoney = 1000;

    public bool IsReward = true;
    /// <summary>The button; a rewarded one is greyed out while no video is ready.</summary>
    public UIButton? button;

    public override void Update()
    {
        if (IsReward && button is not null && button) button.isEnabled = AdsManager.Instance.IsRewardReady();
    }

    public void OnClick()
    {
        if (IsReward) AdsManager.Instance.ShowReward(OnComplededReward);
        else AdsManager.Instance.ShowInterstisial(true);
    }

    /// <summary>The reward of a watched video: counted, reported, and the money paid.</summary>
    public void OnComplededReward()
    {
        var ads = AdsManager.Instance;
        ads.rewardCount++;
        AnalyticsLogic.Instance.LogWatchAds(ADS_TYPE.REWARD, AdsManager.settings.rewardButtonPlaceTag, ads.rewardCount);
        CurrencyExchange.Grant(Core.RewardType.Money, RewardMoney);
    }
}
