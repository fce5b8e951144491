using Stationhouse.Platform;

namespace Stationhouse.Game.Services;

/// <summary>The ads front: shows interstitials and rewarded videos from whichever network serves this player.</summary>
public sealed class AdsManager : Component
{
    /// <summary>Shows an interstitial if one is ready.</summary>
    public void ShowInterstitial()
    {
    }

    /// <summary>Shows a rewarded video if one is ready; the action runs at most once, when the reward is earned.</summary>
    public void ShowRewardedVideo(Action? onUserEarnedReward)
    {
    }
}
