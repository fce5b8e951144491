using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Victims;

/// <summary>
/// When a walking NPC of the detective room has got where it was sent. An agent brakes to rest at
/// its stopping distance, and floats never land exactly on it, so a few centimetres more count too.
/// No path after planning is not arrival: with no path the remaining distance reads 0.
/// </summary>
public static class NavArrival
{
    /// <summary>How far past the stopping distance still counts as arrived.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>A path that ends short of its goal (the goal is not walkable) still arrives within this of the goal.</summary>
    public const float PartialReach = 0.6f;

    public static bool HasArrived(NavAgent agent)
    {
        if (agent.PathPending || !agent.HasPath) return false;
        if (agent.RemainingDistance > agent.StoppingDistance + Tolerance) return false;
        if (!agent.IsPathPartial) return true;
        var p = agent.Transform.Position;
        var d = agent.Destination;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(d.X, d.Z)) <= agent.StoppingDistance + PartialReach;
    }

    /// <summary>Planning finished and found no way there.</summary>
    public static bool HasNoPath(NavAgent agent) => !agent.PathPending && !agent.HasPath;
}
