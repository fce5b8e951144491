using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>
/// A solid footprint on the horizontal plane that agents keep out of. Vectors are (x, z): X is world x,
/// Y is world z. Height plays no part: anything solid at walking height blocks.
/// </summary>
public readonly record struct NavObstacle
{
    // Yaws this close to a multiple of 90° are stored as an axis-aligned box, so the common case of a
    // wall turned by a right angle rasterises exactly instead of through sin/cos rounding.
    const float RightAngleTolerance = 1e-4f;

    NavObstacle(NavObstacleShape shape, Vector2 centre, Vector2 size, float yawDegrees, float radius)
    {
        Shape = shape;
        Centre = centre;
        Size = size;
        YawDegrees = yawDegrees;
        Radius = radius;
    }

    /// <summary>Box or circle.</summary>
    public NavObstacleShape Shape { get; }

    /// <summary>Centre (x, z).</summary>
    public Vector2 Centre { get; }

    /// <summary>Box size along its own right and forward axes (x, z before the yaw); zero for a circle.</summary>
    public Vector2 Size { get; }

    /// <summary>Box yaw in degrees in [0, 90) ∪ (90, 360); positive turns +z toward +x. Zero when axis-aligned.</summary>
    public float YawDegrees { get; }

    /// <summary>Circle radius; zero for a box.</summary>
    public float Radius { get; }

    /// <summary>True for a box whose sides run along the world axes.</summary>
    public bool IsAxisAligned => Shape == NavObstacleShape.Box && YawDegrees == 0f;

    /// <summary>A box of size (x, z) around centre (x, z), turned by a yaw in degrees (positive turns +z toward +x).</summary>
    public static NavObstacle Box(Vector2 centre, Vector2 size, float yawDegrees = 0f)
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            throw new ArgumentOutOfRangeException(nameof(centre), centre, "Centre must be finite.");
        if (!(size.X >= 0f) || !(size.Y >= 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Size must be finite and not negative.");
        if (!float.IsFinite(yawDegrees))
            throw new ArgumentOutOfRangeException(nameof(yawDegrees), yawDegrees, "Yaw must be finite.");

        float yaw = yawDegrees % 360f;
        if (yaw < 0f) yaw += 360f;
        float quarterTurns = MathF.Round(yaw / 90f);
        if (MathF.Abs(yaw - quarterTurns * 90f) <= RightAngleTolerance)
        {
            bool swapped = ((int)quarterTurns & 1) == 1;
            return new NavObstacle(NavObstacleShape.Box, centre, swapped ? new Vector2(size.Y, size.X) : size, 0f, 0f);
        }
        return new NavObstacle(NavObstacleShape.Box, centre, size, yaw, 0f);
    }

    /// <summary>The footprint of a solid box given in world space (y is ignored), turned by a yaw in degrees.</summary>
    public static NavObstacle Box(Vector3 centre, Vector3 size, float yawDegrees = 0f) =>
        Box(new Vector2(centre.X, centre.Z), new Vector2(size.X, size.Z), yawDegrees);

    /// <summary>A disc of the given radius around centre (x, z).</summary>
    public static NavObstacle Circle(Vector2 centre, float radius)
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            throw new ArgumentOutOfRangeException(nameof(centre), centre, "Centre must be finite.");
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and not negative.");
        return new NavObstacle(NavObstacleShape.Circle, centre, Vector2.Zero, 0f, radius);
    }

    /// <summary>The axis-aligned bounds of this footprint grown by a margin on every side.</summary>
    public NavRect GrownBounds(float margin)
    {
        if (Shape == NavObstacleShape.Circle)
        {
            var r = new Vector2(Radius + margin);
            return new NavRect(Centre - r, Centre + r);
        }
        var half = Size * 0.5f + new Vector2(margin);
        if (YawDegrees == 0f)
            return new NavRect(Centre - half, Centre + half);
        var (right, forward) = Axes();
        var extent = new Vector2(
            half.X * MathF.Abs(right.X) + half.Y * MathF.Abs(forward.X),
            half.X * MathF.Abs(right.Y) + half.Y * MathF.Abs(forward.Y));
        return new NavRect(Centre - extent, Centre + extent);
    }

    /// <summary>The box's own right (+x) and forward (+z) axes in world (x, z) after the yaw.</summary>
    internal (Vector2 Right, Vector2 Forward) Axes()
    {
        float radians = YawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        // Turning +z toward +x: forward (0, 1) goes to (sin, cos) and right (1, 0) to (cos, -sin).
        return (new Vector2(cos, -sin), new Vector2(sin, cos));
    }

    /// <inheritdoc/>
    public override string ToString() => Shape == NavObstacleShape.Circle
        ? $"Circle(centre {Centre}, radius {Radius})"
        : $"Box(centre {Centre}, size {Size}, yaw {YawDegrees}°)";
}
