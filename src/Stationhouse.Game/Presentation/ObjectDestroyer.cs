using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after its first frame.</summary>
public sealed class ObjectDestroyer : Component
{
    public float destroyTime;

    protected override void Start() => Destroy(GameObject, destroyTime);
}
