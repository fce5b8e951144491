using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Player;

/// <summary>Trails a target from an offset in world axes with smoothing; never turns the camera.</summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public Vector3 offset;
    public float smoothSpeed = 8f;
    public float offsetSmoothSpeed = 3f;
    public Vector3 targetOffset;
    private bool _shouldFollow = true;

    /// <summary>The default position smoothing, to restore after a tutorial shot.</summary>
    public float SmoothSpeed => 8f;

    /// <summary>The default offset smoothing, to restore after a tutorial shot.</summary>
    public float OffsetSmoothSpeed => 3f;

    public bool IsFollowing => _shouldFollow;

    protected override void Start() => targetOffset = offset;

    protected override void LateUpdate()
    {
        if (!_shouldFollow || target is null || target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        float k1 = Math.Clamp(offsetSmoothSpeed * dt, 0f, 1f);
        offset += (targetOffset - offset) * k1;
        float k2 = Math.Clamp(smoothSpeed * dt, 0f, 1f);
        var pos = Transform.Position;
        Transform.Position = pos + (target.Position + offset - pos) * k2;
    }

    public void StopFollow() => _shouldFollow = false;

    public void StartFollow() => _shouldFollow = true;
}
