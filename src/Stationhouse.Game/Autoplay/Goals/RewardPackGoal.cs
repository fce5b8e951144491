using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// The cash pack in the hall: walks into it when it shows, claims it (a rewarded video) from its menu,
/// and closes the menu when no video comes; after a refusal it leaves the pack alone for a while.
/// The pack offers the balance again (rounded down to 250s), so it doubles the money each time: the
/// player takes it only while something in the station is still for sale, as a player saving up
/// would, and never in the attract mode, where it must not watch videos for the player.
/// </summary>
public sealed class RewardPackGoal : IAutoplayGoal
{
    public const float WalkPriority = 86f;
    public const float MenuPriority = 900f;
    public const float ClaimWaitSeconds = 2f;
    public const float RetrySeconds = 30f;

    public const float NoMenuSeconds = 3f;
    public const float StepAwaySeconds = 6f;

    private float _claimedAt = -1f;
    private float _restUntil;
    private float _onPackSince = -1f;

    public RewardPackGoal(bool spend) => _spend = spend;

    private readonly bool _spend;

    public string Name => "reward";

    private bool StillForSale(StationEyes eyes)
    {
        if (!_spend) return false;
        if (eyes.Zones.Count > 0) return true;
        return (eyes.Officers?.Policemen.Count ?? HiringGoal.MaxOfficers) < HiringGoal.MaxOfficers;
    }

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var pack = eyes.RewardPack;
        if (pack is null || pack.IsDestroyed || !eyes.InCorePlay) return false;
        var menu = pack._menu;
        if (menu is not null && menu.GameObject.ActiveInHierarchy)
        {
            proposal = new GoalProposal { Priority = MenuPriority, Target = menu };
            if (!StillForSale(eyes))
            {
                // Walked into it by chance with nothing left to buy: close it.
                proposal.Click = menu._closeButton is { CanClick: true } shut ? shut : null;
                _restUntil = eyes.Now + RetrySeconds;
            }
            else if (_claimedAt < 0f)
            {
                if (menu._claimButton is { CanClick: true } claim)
                {
                    proposal.Click = claim;
                    _claimedAt = eyes.Now;
                }
            }
            else if (eyes.Now - _claimedAt > ClaimWaitSeconds && eyes.ShownAd is null)
            {
                // No video came: close the menu like a player and try again later.
                proposal.Click = menu._closeButton is { CanClick: true } close ? close : null;
                _restUntil = eyes.Now + RetrySeconds;
                _claimedAt = -1f;
            }
            return true;
        }
        _claimedAt = -1f;
        if (!pack.IsVisible || eyes.Now < _restUntil || !StillForSale(eyes))
        {
            _onPackSince = -1f;
            return false;
        }
        // The menu opens when the player steps onto the pack; one already standing there when it
        // showed gets none, so after a moment without it he steps away and comes back, as a player would.
        if (StationEyes.FlatDistance(eyes.PlayerPosition, pack.Transform.Position) < 0.6f)
        {
            if (_onPackSince < 0f) _onPackSince = eyes.Now;
            else if (eyes.Now - _onPackSince > NoMenuSeconds)
            {
                _onPackSince = -1f;
                _restUntil = eyes.Now + StepAwaySeconds;
                return false;
            }
        }
        else _onPackSince = -1f;
        proposal = GoalProposal.WalkTo(WalkPriority, pack.Transform.Position, 0.3f, pack);
        return true;
    }
}
