namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// Screens that stand between the player and the station: an interstitial is closed at once, a
/// rewarded video is watched to its end (it closes by itself and pays), and a screen nobody asked for
/// (the settings, a finish or "caught" card) is left through its own button.
/// </summary>
public sealed class ScreenGoal : IAutoplayGoal
{
    public const float Priority = 1000f;

    public string Name => "screen";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        if (eyes.ShownAd is { } ad)
        {
            proposal = new GoalProposal { Priority = Priority, CloseAd = !ad.IsRewarded, Target = ad };
            return true;
        }
        var dismiss = eyes.DismissButtons;
        for (int i = 0; i < dismiss.Count; i++)
        {
            var b = dismiss[i];
            if (b.IsDestroyed || !b.CanClick) continue;
            proposal = new GoalProposal { Priority = Priority, Click = b, Target = b };
            return true;
        }
        return false;
    }
}
