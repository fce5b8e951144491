/*
 * Turns the character's interactions off while active, then restores them along with the speed
 * saved at activation.
 */
namespace Stationhouse.Game.Arena;

/// <summary>Fallen: down and unable to collect for 1 s.</summary>
public sealed class FallCondition(ICoreCharacterController controller) : UnitCondition(controller, 1f)
{
    private float _initialSpeed;

    public override void ActivateCondition()
    {
        _initialSpeed = _controller.MaxSpeed;
        _controller.InterractionsEnabled = false;
    }

    public override void DisableCondition()
    {
        _controller.InterractionsEnabled = true;
        // The fall itself leaves MaxSpeed alone, so this overwrites whatever was set since
        // activation.
        _controller.MaxSpeed = _initialSpeed;
    }
}
