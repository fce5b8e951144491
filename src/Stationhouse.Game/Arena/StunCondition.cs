using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>Stunned: stands still with stars over the head and cannot collect, for 1.5 s.</summary>
public sealed class StunCondition(ICoreCharacterController controller) : UnitCondition(controller, 1.5f)
{
    private float _initialSpeed;

    public override void ActivateCondition()
    {
        _initialSpeed = _controller.MaxSpeed;
        _controller.InterractionsEnabled = false;
        Attach(World?.ParticleStunStars, new Vector3(0f, 2f, 0f), 0.45f);
    }

    public override void DisableCondition()
    {
        _controller.InterractionsEnabled = true;
        _controller.MaxSpeed = _initialSpeed;
    }
}
