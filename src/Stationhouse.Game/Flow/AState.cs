using Stationhouse.Platform;

namespace Stationhouse.Game.Flow;

/// <summary>A game state on the game manager's stack: entered, ticked every frame while on top, exited.</summary>
public abstract class AState : Component
{
    /// <summary>The owning game manager, set when it registers the state.</summary>
    public GameManager manager = null!;

    /// <summary>The state becomes the top; <paramref name="from"/> was on top before (null at start-up).</summary>
    public abstract void Enter(AState? from);

    /// <summary>The state stops being the top; <paramref name="to"/> is entered next.</summary>
    public abstract void Exit(AState? to);

    /// <summary>Called once a frame while the state is on top.</summary>
    public abstract void Tick();

    /// <summary>The fixed name the state is registered and switched to by.</summary>
    public abstract string GetName();
}
