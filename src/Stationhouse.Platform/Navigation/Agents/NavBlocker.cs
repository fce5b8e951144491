using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A walker moved by other means (the player's officer, steered by the stick) whom the agents that
/// set <see cref="NavAgent.AvoidsBlockers"/> step around and are kept out of, as an upright disc of
/// <see cref="Radius"/> about its position. The crowd reads where it is every fixed step and never
/// moves it, so a blocker is never held up by the agents.
/// </summary>
public sealed class NavBlocker : Component
{
    private float _radius = 0.4f;
    private NavSurface? _surface;

    // Where the crowd saw it at its last two steps, for its speed.
    internal Vector2 Position;
    internal Vector2 LastPosition;
    internal bool Seen;

    /// <summary>Radius of the disc the agents keep out of, in metres.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    protected override void OnEnable()
    {
        Seen = false;
        _surface = Scene.FindFirstObjectOfType<NavSurface>(includeInactive: false);
        _surface?.AddBlocker(this);
    }

    protected override void OnDisable()
    {
        _surface?.RemoveBlocker(this);
        _surface = null;
    }
}
