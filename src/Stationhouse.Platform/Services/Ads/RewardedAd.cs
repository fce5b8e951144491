namespace Stationhouse.Platform.Services.Ads;

/// <summary>
/// A rewarded video of the first network: it counts down and reports <see cref="EarnedReward"/> only
/// when watched to the end (then closes); closing it earlier reports only <see cref="FullScreenAd.Closed"/>.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetworkClient client, AdScheduler scheduler, string adUnitId) : base(client, scheduler, adUnitId) { }

    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>The reward this ad pays.</summary>
    public AdReward Reward { get; init; } = new("Reward", 1);

    public event Action<AdReward>? EarnedReward;

    private string? _earnedLine;

    private protected override void OnWatchedToEnd()
    {
        var reward = Reward;
        // The reward is fixed when the handle is made, so its line is too.
        Scheduler.InfoLine(_earnedLine ??= Scheduler.Line($"Rewarded {AdUnitId} earned {reward.Amount} {reward.Type}"));
        Scheduler.Raise(EarnedReward, "earned-reward", reward);
    }
}
