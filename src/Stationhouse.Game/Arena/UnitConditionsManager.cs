using System.Collections;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Adds a collected drop's points and runs its condition on a timer; a character has at most one
/// condition, and a new one ends the old one first, so speed and size changes never stack.
/// </summary>
public sealed class UnitConditionsManager : Component
{
    private UnitCondition? _condition;
    private ICoreCharacterController? _controller;
    private Routine? _conditionRoutine;
    private Enums.ConditionEffect? _conditionType;

    // The controller is looked up again when it was not there yet on creation (added after this one).
    protected override void Awake() => _controller = GetComponent<ICoreCharacterController>();

    protected override void Start()
    {
        _controller ??= GetComponent<ICoreCharacterController>();
        if (_controller is null) Log.Error($"{this}: no character controller on the same object.");
    }

    /// <summary>Called for every collected drop: the points first (also 0), then the drop's condition.</summary>
    public void ActivateCondition(Enums.ConditionEffect condition, int pointsValue)
    {
        _controller ??= GetComponent<ICoreCharacterController>();
        if (_controller is null) return;
        _controller.Points += pointsValue;
        if (condition == Enums.ConditionEffect.None)
        {
            _controller.StickmanBodyCustomizer?.RimBlink();
            return;
        }
        RemoveActiveCondition();
        _condition = UnitConditionFactory.Create(condition, _controller);
        _conditionType = condition;
        ArenaMoments.ConditionStarted(_controller, condition);
        _conditionRoutine = StartRoutine(DoActivateCondition(_condition));
    }

    private IEnumerator DoActivateCondition(UnitCondition condition)
    {
        condition.ActivateCondition();
        yield return Wait.Seconds(condition.Duration);
        condition.DisableCondition();
        _controller?.UnitEffectsController?.RemoveReplacableEffect();
        _conditionRoutine = null;
        _conditionType = null;
        _condition = null;
    }

    /// <summary>Ends the active condition at once; its undo runs exactly once, here rather than in the routine.</summary>
    public void RemoveActiveCondition()
    {
        if (_conditionRoutine is not null)
        {
            StopRoutine(_conditionRoutine);
            _conditionRoutine = null;
        }
        if (_condition is not null)
        {
            _condition.DisableCondition();
            // The effect goes with its condition: no ice left on a unit whose freeze was cut short.
            _controller?.UnitEffectsController?.RemoveReplacableEffect();
        }
        _conditionType = null;
        _condition = null;
    }

    public Enums.ConditionEffect GetActiveConditionType() => _conditionType ?? Enums.ConditionEffect.None;

    public float GetActiveConditionDuration() => _condition?.Duration ?? 0f;
}
