using System.Numerics;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Arena;

/// <summary>When a walking bot counts as arrived: near its destination, or stopped within reach of it.</summary>
public static class AgentArrival
{
    /// <summary>Floats never land exactly on the stopping distance; a few centimetres more still count.</summary>
    public const float Tolerance = 0.05f;

    public static bool HasArrived(NavAgent agent)
    {
        var p = agent.Transform.Position;
        var d = agent.Destination;
        float straight = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(d.X, d.Z));
        float reach = agent.StoppingDistance + Tolerance;
        if (straight < reach) return true;
        // Crowding can hold an agent just short of the point; once it stands within reach of its
        // path's end, it is there.
        return !agent.PathPending && agent.HasPath && agent.Velocity.LengthSquared() < 1e-6f && agent.RemainingDistance <= reach;
    }

    /// <summary>The plan failed outright: no path and none coming.</summary>
    public static bool HasNoWay(NavAgent agent) => !agent.PathPending && !agent.HasPath;
}
