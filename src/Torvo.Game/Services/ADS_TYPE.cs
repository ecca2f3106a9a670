namespace Torvo.Game.Services;

/// <summary>Kind of ad an analytics event reports.</summary>
public enum ADS_TYPE
{
    INTERSTITIAL = 0,
    REWARD = 1,
}
