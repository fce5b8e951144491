using System.Numerics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay;

/// <summary>
/// A goal's answer for one decision tick: how much it matters, where to walk, how close counts as
/// there, whether to stand still on arrival, and an optional click or ad close to do once there
/// (or at once, for a goal with no destination).
/// </summary>
public struct GoalProposal
{
    public float Priority;
    public Vector3 Destination;
    public bool HasDestination;
    public float ArriveRadius;

    /// <summary>Stand still once within <see cref="ArriveRadius"/> (a buy zone, a hiring station).</summary>
    public bool HoldOnArrival;

    public Button? Click;
    public bool CloseAd;

    /// <summary>What the goal is after, so a target that cannot be reached can be left alone for a while.</summary>
    public object? Target;

    public static GoalProposal WalkTo(float priority, Vector3 destination, float arriveRadius, object? target = null, bool hold = false)
        => new()
        {
            Priority = priority, Destination = destination, HasDestination = true, ArriveRadius = arriveRadius,
            Target = target, HoldOnArrival = hold,
        };
}
