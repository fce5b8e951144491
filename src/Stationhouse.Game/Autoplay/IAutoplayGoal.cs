namespace Stationhouse.Game.Autoplay;

/// <summary>
/// One thing the autoplayer knows how to do in the station (lead a prisoner to a cell, sweep up cash,
/// buy a piece...). Every decision tick each goal looks at the scene through <see cref="StationEyes"/>
/// and proposes what it would do and how much it matters; the highest proposal is followed until the
/// next tick. A later loop teaches the player by adding a goal.
/// </summary>
public interface IAutoplayGoal
{
    /// <summary>Short name for logs and the summary ("escort", "cash", ...).</summary>
    string Name { get; }

    /// <summary>Fills <paramref name="proposal"/> and answers true when the goal has something to do.</summary>
    bool Propose(StationEyes eyes, ref GoalProposal proposal);
}
