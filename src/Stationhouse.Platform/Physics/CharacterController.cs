using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// The character mover: an upright capsule moved by <see cref="Move"/> with collision. Solid
/// colliders block the horizontal part of a move and the mover slides along them; the floor plane
/// (<see cref="PhysicsWorld.GroundHeight"/>) stops the downward part. The capsule ignores its object's
/// rotation and scale. It is itself a solid collider, so trigger volumes see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSubsteps = 256;
    private const int ResolvePasses = 4;
    private const float GroundTolerance = 1e-3f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private Footprint[] _blockers = new Footprint[8];
    private bool _warnedInactive;

    public CharacterController() => Center = new Vector3(0f, 1f, 0f);

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Length of the capsule, caps included; with the default centre the feet are at the object's origin.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>Solids whose top is at most this far above the feet are stepped over instead of blocking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The displacement of the last move divided by the delta time it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The feet rest on the floor plane after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What stopped the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>A mover never cuts the navigation surface: it is a walker, not a piece of the station.</summary>
    public override bool AffectsNavigation
    {
        get => false;
        set { }
    }

    internal override void BuildWorldShape(out WorldShape shape)
    {
        float r = MathF.Abs(_radius);
        float halfLine = MathF.Max(MathF.Abs(_height) * 0.5f, r) - r;
        var c = Transform.Position + Center;
        shape = WorldShape.Capsule(c - Vector3.UnitY * halfLine, c + Vector3.UnitY * halfLine, r);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world space, metres), sliding along what blocks it, and
    /// returns where it was stopped. The velocity reported afterwards is what was actually covered.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Log.Warning($"CharacterController.Move called on an inactive mover on '{GameObject.Path}'.");
            }
            Velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        var t = Transform;
        var start = t.Position;
        var pos = start;
        var flags = CollisionFlags.None;
        float r = MathF.Abs(_radius);
        float halfHeight = MathF.Max(MathF.Abs(_height) * 0.5f, r);
        float feetOffset = Center.Y - halfHeight;

        pos.Y += motion.Y;
        float ground = Scene.Physics.GroundHeight;
        if (motion.Y <= 0f && pos.Y + feetOffset < ground)
        {
            pos.Y = ground - feetOffset;
            if (motion.Y < 0f) flags |= CollisionFlags.Below;
        }

        var centre = new Vector2(start.X + Center.X, start.Z + Center.Z);
        var step = new Vector2(motion.X, motion.Z);
        float length = step.Length();
        int blockers = GatherBlockers(centre, centre + step, r, pos.Y + feetOffset, pos.Y + feetOffset + 2f * halfHeight);
        if (blockers > 0)
        {
            // Steps of half a radius cannot carry the centre past the near side of any blocker.
            int substeps = length > 0f ? Math.Clamp((int)MathF.Ceiling(length / (0.5f * MathF.Max(r, 0.01f))), 1, MaxSubsteps) : 1;
            var delta = step / substeps;
            for (int s = 0; s < substeps; s++)
            {
                centre += delta;
                if (Resolve(ref centre, r, blockers)) flags |= CollisionFlags.Sides;
            }
        }
        else
        {
            centre += step;
        }

        pos.X = centre.X - Center.X;
        pos.Z = centre.Y - Center.Z;
        t.Position = pos;

        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        IsGrounded = pos.Y + feetOffset <= ground + GroundTolerance;
        CollisionFlags = flags;
        return flags;
    }

    private bool Resolve(ref Vector2 centre, float r, int blockers)
    {
        bool hit = false;
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            bool moved = false;
            for (int b = 0; b < blockers; b++)
            {
                if (!_blockers[b].Penetration(centre, r, out var normal, out float depth)) continue;
                centre += normal * depth;
                moved = true;
            }
            if (!moved) break;
            hit = true;
        }
        return hit;
    }

    /// <summary>Footprints of the solids the swept circle can reach, within the capsule's height.</summary>
    private int GatherBlockers(Vector2 from, Vector2 to, float r, float feet, float head)
    {
        // A push out of one blocker can reach a little past the swept circle: take a radius more.
        var min = Vector2.Min(from, to) - new Vector2(2f * r);
        var max = Vector2.Max(from, to) + new Vector2(2f * r);
        var solids = Scene.Physics.Solids;
        int n = 0;
        for (int i = 0; i < solids.Count; i++)
        {
            var c = solids[i];
            if (ReferenceEquals(c, this)) continue;
            c.RefreshShape();
            ref readonly var b = ref c.WorldBounds;
            if (b.Max.X <= min.X || b.Min.X >= max.X || b.Max.Z <= min.Y || b.Min.Z >= max.Y) continue;
            if (b.Max.Y <= feet + StepOffset || b.Min.Y >= head) continue;
            // What the mover carries (its own children) never blocks it.
            if (c.Transform.IsChildOf(Transform)) continue;
            if (n == _blockers.Length) Array.Resize(ref _blockers, n * 2);
            _blockers[n++] = Footprint.From(c.World, b);
        }
        return n;
    }
}
