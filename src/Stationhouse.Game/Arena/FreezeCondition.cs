/*
 * Cuts the character's top speed on activation and puts the speed saved there back at the end.
 */
using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>Frozen: walks at a quarter of the speed, in ice, for 3 s.</summary>
public sealed class FreezeCondition(ICoreCharacterController controller) : UnitCondition(controller, 3f)
{
    private const float _SpeedReductionFactor = 0.25f;
    private float _initialSpeed;

    public override void ActivateCondition()
    {
        _initialSpeed = _controller.MaxSpeed;
        // Scaled from the saved speed: 4 becomes 1, and DisableCondition writes back 4.
        _controller.MaxSpeed = _initialSpeed * _SpeedReductionFactor;
        Attach(World?.ParticleFreeze, new Vector3(0f, 1f, 0f), 2.5f);
    }

    public override void DisableCondition() => _controller.MaxSpeed = _initialSpeed;
}
