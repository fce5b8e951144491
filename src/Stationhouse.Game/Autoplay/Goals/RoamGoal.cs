using System.Numerics;

namespace Stationhouse.Game.Autoplay.Goals;

/// <summary>
/// With nothing else to do, stroll about rather than stand still: round the officers' station, away
/// from the waiting prisoners, whom a stroll through the hall would pick up by touching them.
/// </summary>
public sealed class RoamGoal : IAutoplayGoal
{
    public const float Priority = 1f;

    private Vector3 _spot;
    private bool _hasSpot;
    private float _pickedAt;
    private uint _state;

    public RoamGoal(int seed) => _state = (uint)seed * 2654435761u | 1u;

    public string Name => "roam";

    public bool Propose(StationEyes eyes, ref GoalProposal proposal)
    {
        var me = eyes.PlayerPosition;
        if (!_hasSpot || StationEyes.FlatDistance(me, _spot) < 0.8f || eyes.Now - _pickedAt > 8f)
        {
            var centre = eyes.HiringPanel?.Transform.Position ?? me;
            // Behind the station, off its pad and off the reward pack.
            var candidate = centre + new Vector3(Next() * 6f - 3f, 0f, -3f - Next() * 4f);
            if (eyes.Nav is { } nav && nav.SamplePosition(candidate, 3f, out var hit)) candidate = hit;
            _spot = candidate;
            _hasSpot = true;
            _pickedAt = eyes.Now;
        }
        proposal = GoalProposal.WalkTo(Priority, _spot, 0.6f);
        return true;
    }

    private float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }
}
