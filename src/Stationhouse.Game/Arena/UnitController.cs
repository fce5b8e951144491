/*
 * Looks up the unit's agent, tree and helper controllers once in Awake, then acts as a thin front
 * over them. Callers such as UnitsSpawner switch the unit on or off, deal it a difficulty and set
 * its points, and each call is passed on to whichever component is present. A missing component
 * turns a setter into a no-op on that part and makes a getter return its fallback. Speed and model
 * scale are recorded in Awake, so temporary changes can be undone from those values.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Player;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Arena;

/// <summary>An arena bot: walks on the navigation surface, steered by its behaviour tree.</summary>
public sealed class UnitController : Component, ICoreCharacterController
{
    public const string DifficultyVariable = TreeVariables.BotDifficulty;

    private NavAgent? _agent;
    private BehaviourTree? _behaviorTree;
    /// <summary>
    /// The agent's speed as found in Awake. MaxSpeed never writes it, which is what lets
    /// StartMoving restore it.
    /// </summary>
    private float _baseSpeed;
    private bool _interractionsEnabled;
    private int _points;
    private Vector3 _initialCharacterModelScale;
    // Units do not scale their drop zone: this stays zero.
    private readonly Vector3 _initialInterractionZoneScale = Vector3.Zero;

    public StickmanBodyCustomizer? StickmanBodyCustomizer { get; private set; }
    public StickmanAnimationsController? AnimationsController { get; private set; }
    public StickmanTextController? StickmanTextController { get; private set; }
    public UnitEffectsController? UnitEffectsController { get; private set; }
    public UnitConditionsManager? UnitConditionsManager { get; private set; }

    public NavAgent? Agent => _agent;
    public BehaviourTree? BehaviorTree => _behaviorTree;

    /// <summary>The unit's name, as its label shows it.</summary>
    public string UnitName => StickmanTextController?.NameText ?? "";

    protected override void Awake()
    {
        // Sets the field, not the property, so Awake itself neither starts the tree nor touches
        // the agent's stop flag.
        _interractionsEnabled = true;
        _agent = GetComponent<NavAgent>();
        _behaviorTree = GetComponent<BehaviourTree>();
        UnitEffectsController = GetComponent<UnitEffectsController>();
        UnitConditionsManager = GetComponent<UnitConditionsManager>();
        StickmanBodyCustomizer = GetComponentInChildren<StickmanBodyCustomizer>(includeInactive: true);
        AnimationsController = GetComponentInChildren<StickmanAnimationsController>(includeInactive: true);
        StickmanTextController = GetComponentInChildren<StickmanTextController>(includeInactive: true);
        if (_agent is null) Log.Error($"{this}: the unit has no navigation agent.");
        if (_behaviorTree is null) Log.Error($"{this}: the unit has no behaviour tree.");
        // Must be read before anything rescales the body, because GetInitialModulesScale later
        // hands it out as the normal size. Without a body it is one on each axis.
        _initialCharacterModelScale = StickmanBodyCustomizer?.Transform.LocalScale ?? Vector3.One;
        _baseSpeed = _agent?.Speed ?? 0f;
        StartMoving();
    }

    public bool InterractionsEnabled
    {
        get => _interractionsEnabled;
        set
        {
            // Stored even when tree and agent are both missing, since UnitDropInterraction reads
            // this flag to decide whether drops may be collected.
            _interractionsEnabled = value;
            if (_behaviorTree is not null)
            {
                // There is no check for an unchanged value: setting true twice calls StartTree
                // twice.
                if (value) _behaviorTree.StartTree();
                else _behaviorTree.StopTree();
            }
            if (_agent is not null) _agent.IsStopped = !value;
        }
    }

    public float MaxSpeed
    {
        get => _agent?.Speed ?? 0f;
        set
        {
            if (_agent is not null) _agent.Speed = value;
        }
    }

    public int Points
    {
        get => _points;
        set
        {
            _points = value;
            // Runs on every set, so the spawner's Points = 0 writes the label although the field
            // already holds 0.
            StickmanTextController?.SetPointsText(value);
        }
    }

    public Vector3 Velocity => _agent?.Velocity ?? Vector3.Zero;

    Transform ICoreCharacterController.Transform => Transform;

    public void SetDifficulty(Enums.BotDifficulty botDifficulty)
    {
        if (_behaviorTree is not null) _behaviorTree.Variable<int>(DifficultyVariable).Value = (int)botDifficulty;
    }

    /// <summary>
    /// The trailing 3 is used only when there is no tree; with one, the blackboard read is given
    /// Random as its default.
    /// </summary>
    public Enums.BotDifficulty Difficulty
        => (Enums.BotDifficulty)(_behaviorTree?.Blackboard.GetValue(DifficultyVariable, (int)Enums.BotDifficulty.Random) ?? 3);

    public void StartMoving()
    {
        if (_agent is not null) _agent.Speed = _baseSpeed;
    }

    /// <summary>Scales the body; the drop zone is not scaled (<paramref name="interractionZoneScale"/> is unused).</summary>
    public void SetModulesScale(Vector3 characterModelScale, Vector3 interractionZoneScale, bool isAnimated)
        => ModelScaling.Apply(StickmanBodyCustomizer, characterModelScale, isAnimated);

    /// <summary>
    /// Gives the sizes recorded at Awake, not the current ones, so the answer stays the same while
    /// the body is scaled.
    /// </summary>
    public void GetInitialModulesScale(out Vector3 characterModelScale, out Vector3 interractionZoneScale)
    {
        characterModelScale = _initialCharacterModelScale;
        interractionZoneScale = _initialInterractionZoneScale;
    }

    /// <summary>Puts the unit at <paramref name="point"/> at once, without walking.</summary>
    public void WarpTo(Vector3 point) => _agent?.Warp(point);
}
