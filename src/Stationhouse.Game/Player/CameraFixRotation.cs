using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Player;

/// <summary>Keeps an object's first-frame local rotation whatever its parent does.</summary>
public sealed class CameraFixRotation : Component
{
    private Quaternion _initialRotation;

    protected override void Start() => _initialRotation = Transform.LocalRotation;

    protected override void LateUpdate() => Transform.LocalRotation = _initialRotation;
}
