/*
 * Enlarges a character through its controller and later puts back the scales read on activation,
 * while UnitConditionsManager times the gap between the two calls.
 */
using System.Numerics;

namespace Stationhouse.Game.Arena;

/// <summary>Powered up: the figure grows by 0.4 on every axis for 3 s.</summary>
public sealed class PowerUpCondition(ICoreCharacterController controller) : UnitCondition(controller, 3f)
{
    private readonly Vector3 _scaleOffset = new(0.4f, 0.4f, 0.4f);
    private Vector3 _initialCharacterModelScale;
    private Vector3 _initialInterractionZoneScale;

    public override void ActivateCondition()
    {
        _controller.GetInitialModulesScale(out _initialCharacterModelScale, out _initialInterractionZoneScale);
        // The offset is added, not multiplied: a body at 1 grows to 1.4, one at 0.5 to 0.9.
        _controller.SetModulesScale(_initialCharacterModelScale + _scaleOffset, _initialInterractionZoneScale + _scaleOffset, true);
        Attach(World?.ParticlePowerUp, new Vector3(0f, 1f, 0f), 1f);
    }

    public override void DisableCondition()
        => _controller.SetModulesScale(_initialCharacterModelScale, _initialInterractionZoneScale, true);
}
