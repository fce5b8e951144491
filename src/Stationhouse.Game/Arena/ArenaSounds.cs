/*
 * Turns the static events of ArenaMoments into sound cues while the component is enabled. OnEnable
 * builds the four handlers on first use and subscribes them; OnDisable unsubscribes the same ones.
 * Landings and captures sound at a position in the arena, conditions and the finish without one.
 */
using System.Numerics;
using Stationhouse.Game.Audio;
using Stationhouse.Platform;

namespace Stationhouse.Game.Arena;

/// <summary>What a round sounds like: drops landing, captures (a rising streak), each condition as it
/// starts, and the finish. It listens to the round's moments and only raises cues.</summary>
public sealed class ArenaSounds : Component
{
    /// <summary>
    /// Kept in fields because -= removes only an equal delegate; a lambda written anew in OnDisable
    /// would leave the old handler subscribed.
    /// </summary>
    private Action<DropItem, Vector3>? _landed;
    private Action<ICoreCharacterController, DropItem>? _captured;
    private Action<ICoreCharacterController, Enums.ConditionEffect>? _condition;
    private Action<IReadOnlyList<ArenaStanding>>? _finished;

    protected override void OnEnable()
    {
        _landed ??= (_, at) => Engine.Sound.RaiseAt(Sounds.DropLand, at);
        _captured ??= (by, drop) => Engine.Sound.RaiseAt(Sounds.Capture, drop.Transform.Position);
        _condition ??= (on, effect) =>
        {
            // An effect with no arm here, such as None, gives null and stays silent.
            var sound = effect switch
            {
                Enums.ConditionEffect.Stun => Sounds.Stun,
                Enums.ConditionEffect.Fall => Sounds.Fall,
                Enums.ConditionEffect.Freeze => Sounds.Freeze,
                Enums.ConditionEffect.SpeedUp => Sounds.SpeedUp,
                Enums.ConditionEffect.PowerUp => Sounds.PowerUp,
                _ => null,
            };
            if (sound is not null) Engine.Sound.Raise(sound);
        };
        _finished ??= _ => Engine.Sound.Raise(Sounds.Finish);
        ArenaMoments.DropLanded += _landed;
        ArenaMoments.DropCaptured += _captured;
        ArenaMoments.ConditionBegan += _condition;
        ArenaMoments.RoundFinished += _finished;
    }

    protected override void OnDisable()
    {
        // The events are static and outlive this component, so a handler left behind would double
        // its cue after the next OnEnable.
        ArenaMoments.DropLanded -= _landed;
        ArenaMoments.DropCaptured -= _captured;
        ArenaMoments.ConditionBegan -= _condition;
        ArenaMoments.RoundFinished -= _finished;
    }
}
