using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>
/// The player in the arena: a unit like the bots, steered only by the joystick (keys and the gamepad
/// feed the same stick). Its top speed is its own, so freeze and speed-up act on it as on any unit.
/// </summary>
public sealed class PlayerUnitController : Component, ICoreCharacterController
{
    public static string DefaultName => ProfileKeys.PlayerName.Default;

    public VirtualJoystick? joystick;
    /// <summary>Top speed at the start of a round; the profile's walking speed when 0.</summary>
    public float baseSpeed;
    /// <summary>Share of the remaining turn taken each frame.</summary>
    public float turnRate = 0.2f;

    private CharacterController? _mover;
    private bool _interractionsEnabled;
    private int _points;
    private float _speed;
    private Vector3 _initialCharacterModelScale;
    // Units do not scale their drop zone: this stays zero.
    private readonly Vector3 _initialInterractionZoneScale = Vector3.Zero;
    private Vector3 _velocity;

    public StickmanBodyCustomizer? StickmanBodyCustomizer { get; private set; }
    public StickmanAnimationsController? AnimationsController { get; private set; }
    public StickmanTextController? StickmanTextController { get; private set; }
    public UnitEffectsController? UnitEffectsController { get; private set; }
    public UnitConditionsManager? UnitConditionsManager { get; private set; }

    /// <summary>The profile's player name, trimmed; "Player" when blank.</summary>
    public string PlayerName { get; private set; } = DefaultName;

    /// <summary>The profile name as the arena shows it.</summary>
    public static string NameFrom(string? profileName)
    {
        var n = profileName?.Trim();
        return string.IsNullOrEmpty(n) ? DefaultName : n;
    }

    protected override void Awake()
    {
        _mover = GetComponent<CharacterController>();
        UnitEffectsController = GetComponent<UnitEffectsController>();
        UnitConditionsManager = GetComponent<UnitConditionsManager>();
        StickmanBodyCustomizer = GetComponentInChildren<StickmanBodyCustomizer>(includeInactive: true);
        AnimationsController = GetComponentInChildren<StickmanAnimationsController>(includeInactive: true);
        StickmanTextController = GetComponentInChildren<StickmanTextController>(includeInactive: true);
        _initialCharacterModelScale = StickmanBodyCustomizer?.Transform.LocalScale ?? Vector3.One;
        _speed = baseSpeed > 0f ? baseSpeed : PlayerData.Instance.PlayerSpeed;
        if (!(_speed > 0f) || !float.IsFinite(_speed)) _speed = 4f;
        PlayerName = NameFrom(PlayerData.Instance.PlayerName);
        if (_mover is null) Log.Error($"{this}: the player has no CharacterController.");
    }

    protected override void Start()
    {
        StickmanTextController?.SetNameText(PlayerName);
        Points = 0;
    }

    protected override void Update()
    {
        if (_mover is null || joystick is null) return;
        if (!_interractionsEnabled)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var dir = JoystickMovementController.DirectionFrom(joystick.Horizontal, joystick.Vertical);
        var before = Transform.Position;
        _mover.Move(dir * _speed * Time.DeltaTime);
        var after = Transform.Position;
        // The arena floor is flat: the player stays on it.
        if (after.Y != 0f) Transform.Position = after with { Y = 0f };
        _velocity = Time.DeltaTime > 0f ? (Transform.Position - before) / Time.DeltaTime : Vector3.Zero;
        if (dir.LengthSquared() > 0f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathEx.LookRotation(dir, Vector3.UnitY), turnRate);
    }

    public bool InterractionsEnabled
    {
        get => _interractionsEnabled;
        set
        {
            _interractionsEnabled = value;
            if (!value) _velocity = Vector3.Zero;
        }
    }

    public float MaxSpeed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public int Points
    {
        get => _points;
        set
        {
            _points = value;
            StickmanTextController?.SetPointsText(value);
        }
    }

    public Vector3 Velocity => _velocity;

    Transform ICoreCharacterController.Transform => Transform;

    /// <summary>Scales the body; the drop zone is not scaled (<paramref name="interractionZoneScale"/> is unused).</summary>
    public void SetModulesScale(Vector3 characterModelScale, Vector3 interractionZoneScale, bool isAnimated)
        => ModelScaling.Apply(StickmanBodyCustomizer, characterModelScale, isAnimated);

    public void GetInitialModulesScale(out Vector3 characterModelScale, out Vector3 interractionZoneScale)
    {
        characterModelScale = _initialCharacterModelScale;
        interractionZoneScale = _initialInterractionZoneScale;
    }
}
