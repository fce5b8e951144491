using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners;

/// <summary>
/// The prisoners trailing an officer (the player or a hired cell officer), first in, first out. There is
/// no line geometry: every follower steers for the owner and stops short, and the agents' own avoidance
/// spaces the line out.
/// </summary>
public sealed class PlayerFollowersController : Component
{
    /// <summary>Followers hold still within this distance of their officer.</summary>
    public const float StopDistance = 2.0f;

    public readonly List<PrisonerController> prisonersFollowers = new();

    /// <summary>Turns the prisoner into a follower and puts him at the back of the line.</summary>
    public void AddNewFollower(PrisonerController prisoner)
    {
        prisoner.SwitchToFollow();
        prisonersFollowers.Add(prisoner);
    }

    /// <summary>Takes the front of the line, or null; the prisoner's state is the receiver's business.</summary>
    public PrisonerController? GivePrisoner()
    {
        if (prisonersFollowers.Count == 0) return null;
        var first = prisonersFollowers[0];
        prisonersFollowers.RemoveAt(0);
        return first;
    }

    public bool HasAny() => prisonersFollowers.Count > 0;

    public bool HasAnyCivil()
    {
        foreach (var p in prisonersFollowers)
            if (p.prisonerType == Enums.PrisonerType.Civil) return true;
        return false;
    }

    public int GetFollowersCount() => prisonersFollowers.Count;

    protected override void Update()
    {
        if (prisonersFollowers.Count == 0) return;
        var owner = Transform.Position;
        for (int i = 0; i < prisonersFollowers.Count; i++)
        {
            var agent = prisonersFollowers[i].Agent;
            float d = Vector3.Distance(agent.Transform.Position, owner);
            if (d >= StopDistance)
            {
                agent.IsStopped = false;
                agent.SetDestination(owner);
            }
            else
            {
                agent.IsStopped = true;
                agent.ResetPath();
            }
        }
    }
}
