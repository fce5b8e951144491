using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// Base of the collision shapes. A trigger collider raises contacts; a solid one blocks the
/// character mover and the navigation surface. The shape follows its object's transform, scale
/// included; it takes part in contacts and queries while enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _affectsNavigation = true;
    private Vector3 _center;
    private int _shapeVersion;
    private int _seenTransformVersion = -1;
    private int _seenShapeVersion = -1;

    // Placement in world space, refreshed lazily from the transform.
    internal WorldShape World;
    internal Bounds WorldBounds;

    /// <summary>Bumped every time the world shape is recomputed (for the navigation surface).</summary>
    internal int WorldRevision;

    /// <summary>Sort key for creation order: the object's instance id, then the component's index on it.</summary>
    internal long OrderKey = -1;

    /// <summary>The collider's slot in its physics world while registered, else -1.</summary>
    internal int Slot = -1;

    internal bool Registered;

    private int _seenComponentsVersion = -1;
    private int _listeners;

    /// <summary>
    /// Which contact phases some component of this object overrides, one bit per
    /// <see cref="TriggerPhase"/>; refreshed when the object's components change.
    /// </summary>
    internal int Listeners
    {
        get
        {
            var go = GameObject;
            if (go.ComponentsVersion == _seenComponentsVersion) return _listeners;
            _seenComponentsVersion = go.ComponentsVersion;
            int bits = 0;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var h = comps[i].Hooks;
                if (h.TriggerEnter) bits |= 1 << (int)TriggerPhase.Enter;
                if (h.TriggerStay) bits |= 1 << (int)TriggerPhase.Stay;
                if (h.TriggerExit) bits |= 1 << (int)TriggerPhase.Exit;
            }
            _listeners = bits;
            return bits;
        }
    }

    /// <summary>Raises contacts instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) Scene.Physics.OnKindChanged(this);
        }
    }

    /// <summary>
    /// Whether a solid collider is cut out of the navigation surface (true by default). Pieces that
    /// move often, like sliding door leaves, are better left out.
    /// </summary>
    public virtual bool AffectsNavigation
    {
        get => _affectsNavigation;
        set
        {
            if (_affectsNavigation == value) return;
            _affectsNavigation = value;
            if (Registered) Scene.Physics.OnKindChanged(this);
        }
    }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsRegistered => Registered;

    /// <summary>The world-space box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return WorldBounds;
        }
    }

    /// <summary>The next collider registered on the same transform.</summary>
    internal Collider? NextOnTransform;

    /// <summary>Subclasses call this when one of their shape values changes.</summary>
    private protected void ShapeChanged()
    {
        _shapeVersion++;
        if (Registered) Scene.Physics.MarkChanged(this);
    }

    /// <summary>The transform (or one of its parents) moved, turned or scaled.</summary>
    internal void TransformChanged()
    {
        if (Registered) Scene.Physics.MarkChanged(this);
    }

    /// <summary>Places the shape in world space.</summary>
    internal abstract void BuildWorldShape(out WorldShape shape);

    /// <summary>Recomputes the world shape if the transform or a shape value changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        var t = Transform;
        int tv = t.Version;
        if (tv == _seenTransformVersion && _shapeVersion == _seenShapeVersion) return false;
        _seenTransformVersion = tv;
        _seenShapeVersion = _shapeVersion;
        BuildWorldShape(out World);
        WorldBounds = World.ComputeBounds();
        WorldRevision++;
        return true;
    }

    /// <summary>True when the shape meets a sphere.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        RefreshShape();
        var probe = WorldShape.Sphere(center, radius);
        return Intersection.Overlap(probe, World);
    }

    protected sealed override void OnEnable() => Scene.Physics.Register(this);

    protected sealed override void OnDisable() => Scene.Physics.Unregister(this);

    /// <summary>
    /// True when <paramref name="m"/> neither turns nor scales (most volumes only slide): the world axes
    /// are the local ones and the scale is one, which is what the square roots would give.
    /// </summary>
    private protected static bool OnlyMoves(in Matrix4x4 m)
        => m.M11 == 1f && m.M22 == 1f && m.M33 == 1f
        && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    /// <summary>Length of a matrix row: the scale a local axis gets in world space.</summary>
    private protected static float RowLength(in Matrix4x4 m, int row, out Vector3 unit)
    {
        var v = row switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13),
            1 => new Vector3(m.M21, m.M22, m.M23),
            _ => new Vector3(m.M31, m.M32, m.M33),
        };
        float len = v.Length();
        unit = len > 1e-12f ? v / len : row switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        return len;
    }
}
