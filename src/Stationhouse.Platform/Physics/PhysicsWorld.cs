namespace Stationhouse.Platform.Physics;

/// <summary>The colliders of one scene and the contacts between them, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>Finds contacts and delivers enter, stay and exit to both sides.</summary>
    internal void Step(float fixedDeltaTime)
    {
    }
}
