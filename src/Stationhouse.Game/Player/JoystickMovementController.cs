using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Player;

/// <summary>Turns the joystick's axes into a walk direction in world axes, every frame.</summary>
public sealed class JoystickMovementController : Component
{
    public VirtualJoystick? joystick;
    private PlayerCharacterController? _player;

    protected override void Awake() => _player = GetComponent<PlayerCharacterController>();

    protected override void Update()
    {
        if (_player is null || joystick is null) return;
        _player.MoveTowards(DirectionFrom(joystick.Horizontal, joystick.Vertical));
    }

    /// <summary>The joystick picks the heading only: any deflection walks at full speed.</summary>
    public static Vector3 DirectionFrom(float horizontal, float vertical)
    {
        var d = new Vector3(0f, 0f, 1f) * vertical + new Vector3(1f, 0f, 0f) * horizontal;
        float len = d.Length();
        return len <= 0.00001f ? Vector3.Zero : d / len;
    }
}
