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
    private readonly UnitCondition?[] _conditions = new UnitCondition?[8];
    private ConditionTimer? _timer;
    private Routine? _keptRoutine;

    // The controller is looked up again when it was not there yet on creation (added after this one).
    protected override void Awake() => _controller = GetComponent<ICoreCharacterController>();

    protected override void Start()
    {
        _controller ??= GetComponent<ICoreCharacterController>();
        if (_controller is null)
        {
            Log.Error($"{this}: no character controller on the same object.");
            return;
        }
        // Made with the character, so a catch in the round makes nothing.
        _timer ??= new ConditionTimer(this);
        _keptRoutine ??= MakeRoutineHandle();
        for (int i = 1; i < _conditions.Length && Enum.IsDefined((Enums.ConditionEffect)i); i++) ConditionFor((Enums.ConditionEffect)i, _controller);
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
        _condition = ConditionFor(condition, _controller);
        _conditionType = condition;
        ArenaMoments.ConditionStarted(_controller, condition);
        _timer ??= new ConditionTimer(this);
        _keptRoutine = StartRoutine(_timer.Begin(_condition), _keptRoutine);
        _conditionRoutine = _keptRoutine.IsDone ? null : _keptRoutine;
    }

    // One condition object of each kind per character, made on first use: a character has one
    // condition at a time, and each one reads what it changes afresh when it starts.
    private UnitCondition ConditionFor(Enums.ConditionEffect kind, ICoreCharacterController controller)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)_conditions.Length) return UnitConditionFactory.Create(kind, controller);
        return _conditions[i] ??= UnitConditionFactory.Create(kind, controller);
    }

    // The condition's run as a routine body kept by the manager: starts it, waits its time, ends it.
    private sealed class ConditionTimer(UnitConditionsManager manager) : IEnumerator
    {
        private readonly WaitForSeconds _wait = Wait.Seconds(0f);
        private UnitCondition? _condition;
        private bool _begun;

        public object Current => _wait;

        public ConditionTimer Begin(UnitCondition condition)
        {
            _condition = condition;
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            var condition = _condition;
            if (condition is null) return false;
            if (!_begun)
            {
                _begun = true;
                condition.ActivateCondition();
                _wait.For(condition.Duration);
                return true;
            }
            _condition = null;
            condition.DisableCondition();
            manager._controller?.UnitEffectsController?.RemoveReplacableEffect();
            manager._conditionRoutine = null;
            manager._conditionType = null;
            manager._condition = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException("A condition starts again through Begin.");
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
