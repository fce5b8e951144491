using Stationhouse.Platform;

namespace Stationhouse.Game.Presentation;

/// <summary>Removes an effect's object <see cref="delayTime"/> seconds after its first frame.</summary>
public sealed class ParticleDestroyer : Component
{
    public float delayTime = 1.5f;

    protected override void Start() => Destroy(GameObject, delayTime);
}
