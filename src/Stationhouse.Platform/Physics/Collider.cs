using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// Base of the collision shapes. A trigger collider raises contacts; a solid one blocks the
/// character mover and the navigation surface. The shape follows its object's transform.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Raises contacts instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;

    protected override void OnEnable() => Scene.Physics.Register(this);

    protected override void OnDisable() => Scene.Physics.Unregister(this);
}
