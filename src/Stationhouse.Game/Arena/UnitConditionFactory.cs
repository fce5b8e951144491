/*
 * Maps an effect kind to a new condition bound to one character's controller, for
 * UnitConditionsManager to keep and run.
 */
namespace Stationhouse.Game.Arena;

/// <summary>Makes the condition object for a drop's effect.</summary>
public static class UnitConditionFactory
{
    /// <summary>
    /// None has no arm and throws, so the manager returns before calling this when a drop carries
    /// no condition.
    /// </summary>
    public static UnitCondition Create(Enums.ConditionEffect condition, ICoreCharacterController controller) => condition switch
    {
        Enums.ConditionEffect.Stun => new StunCondition(controller),
        Enums.ConditionEffect.Fall => new FallCondition(controller),
        Enums.ConditionEffect.Freeze => new FreezeCondition(controller),
        Enums.ConditionEffect.SpeedUp => new SpeedUpCondition(controller),
        Enums.ConditionEffect.PowerUp => new PowerUpCondition(controller),
        _ => throw new NotImplementedException($"No condition for {condition}."),
    };
}
