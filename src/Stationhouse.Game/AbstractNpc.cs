using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game;

/// <summary>
/// Base of every NPC controller (prisoner, cell officer, victim, detective). The animation
/// components read <see cref="GetCurrentSpeed"/> every frame to drive the walk blend.
/// </summary>
public abstract class AbstractNpc : Component
{
    private NavAgent? _agent;
    private bool _agentLookedUp;

    /// <summary>
    /// The navigation agent that walks this NPC: the one on the same object unless a subclass sets
    /// another. Looked up on first use, so subclasses need not chain their Awake.
    /// </summary>
    protected NavAgent? Agent
    {
        get
        {
            if (!_agentLookedUp)
            {
                _agentLookedUp = true;
                _agent ??= GetComponent<NavAgent>();
            }
            return _agent;
        }
        set
        {
            _agent = value;
            _agentLookedUp = true;
        }
    }

    /// <summary>The NPC's walking speed in metres per second: the length of its agent's velocity (0 without one).</summary>
    public virtual float GetCurrentSpeed()
    {
        var agent = Agent;
        return agent is null || agent.IsDestroyed ? 0f : agent.Velocity.Length();
    }
}
