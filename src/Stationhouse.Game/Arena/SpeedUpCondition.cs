/*
 * Multiplies a character's top speed and later writes back the value saved on activation, so
 * activation must come first.
 */
using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>Sped up: half as fast again, leaving a trail, for 3 s.</summary>
public sealed class SpeedUpCondition(ICoreCharacterController controller) : UnitCondition(controller, 3f)
{
    public const float SpeedBoostFactor = 1.5f;
    private float _initialSpeed;

    public override void ActivateCondition()
    {
        // Read at each start, since the manager reuses this object; 4 becomes 6.
        _initialSpeed = _controller.MaxSpeed;
        _controller.MaxSpeed = _initialSpeed * SpeedBoostFactor;
        Attach(World?.ParticleSpeedUp, new Vector3(0f, 1f, 0f), 1f);
    }

    public override void DisableCondition() => _controller.MaxSpeed = _initialSpeed;
}
