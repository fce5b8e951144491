namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A rewarded video of the first network: it counts down and reports <see cref="EarnedReward"/> only
/// when watched to the end (then closes); closing it earlier reports only <see cref="FullScreenAd.Closed"/>.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdUnit unit) : base(unit) { }

    /// <summary>The reward this ad pays.</summary>
    public AdReward Reward { get; init; } = new("Reward", 1);

    public event Action<AdReward>? EarnedReward;

    private protected override void OnWatchedToEnd()
    {
        var reward = Reward;
        Scheduler.InfoLine(Unit.EarnedLine(reward));
        Scheduler.Raise(EarnedReward, "earned-reward", reward);
    }
}
