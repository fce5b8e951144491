using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.UI;

namespace Stationhouse.Content.Demo;

/// <summary>
/// The demo's officer, steered by the virtual joystick (a drag on the lower screen, WASD, the arrows
/// or a gamepad): the stick picks the heading in world axes, he walks at <see cref="Speed"/>, turns 15 %
/// of the way each frame and feeds "Input_Magnitude" to his animator, as the game's player does.
/// </summary>
public sealed class DemoPlayer : Component
{
    public float Speed = 4f;
    public Vector2 AreaMin = new(-9f, -5f);
    public Vector2 AreaMax = new(9f, 5f);

    private VirtualJoystick? _joystick;
    private Animator? _animator;

    /// <summary>Metres walked since the start (tests read it).</summary>
    public float DistanceWalked { get; private set; }

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        _joystick = FindFirstObjectOfType<VirtualJoystick>();
        if (_joystick is null) Log.Warning("DemoPlayer: no virtual joystick in the scene; the officer stands still.");
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var dir = Vector3.Zero;
        if (_joystick is not null) dir = new Vector3(_joystick.Horizontal, 0f, _joystick.Vertical);
        if (dir.LengthSquared() <= 1e-10f) dir = Vector3.Zero;
        else dir = Vector3.Normalize(dir);

        var pos = Transform.Position;
        var next = pos + dir * Speed * dt;
        next.X = Math.Clamp(next.X, AreaMin.X, AreaMax.X);
        next.Z = Math.Clamp(next.Z, AreaMin.Y, AreaMax.Y);
        Transform.Position = next;
        var moved = next - pos;
        float speed = dt > 0f ? moved.Length() / dt : 0f;
        DistanceWalked += moved.Length();
        if (moved.LengthSquared() >= 1e-10f)
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, MathEx.LookRotation(moved, Vector3.UnitY), 0.15f);
        _animator?.SetFloat(AnimatorNames.InputMagnitude, speed / (Speed + 4f));
    }
}
