using System.Numerics;
using Stationhouse.Platform.Navigation;
using Xunit;

namespace Stationhouse.Platform.Tests.Navigation;

/// <summary>Fixtures and independent geometric checks for the navigation tests.</summary>
internal static class NavTestGeometry
{
    public static NavRect[] Floor(float width, float depth) => [NavRect.FromMinMax(0, 0, width, depth)];

    public static NavObstacle Box(float centreX, float centreZ, float sizeX, float sizeZ, float yaw = 0f) =>
        NavObstacle.Box(new Vector2(centreX, centreZ), new Vector2(sizeX, sizeZ), yaw);

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Distance on the plane from a point to the obstacle's own (ungrown) outline; 0 inside.</summary>
    public static float DistanceTo(NavObstacle obstacle, Vector2 point)
    {
        var d = point - obstacle.Centre;
        if (obstacle.Shape == NavObstacleShape.Circle)
            return MathF.Max(d.Length() - obstacle.Radius, 0f);
        float yaw = obstacle.YawDegrees * MathF.PI / 180f;
        // Into the box's frame: its forward axis is world +z turned toward +x by the yaw.
        var local = new Vector2(d.X * MathF.Cos(yaw) - d.Y * MathF.Sin(yaw), d.X * MathF.Sin(yaw) + d.Y * MathF.Cos(yaw));
        var outside = Vector2.Max(Vector2.Abs(local) - obstacle.Size * 0.5f, Vector2.Zero);
        return outside.Length();
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++)
            sum += Planar(path[i] - path[i - 1]).Length();
        return sum;
    }

    public static Vector2 Planar(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Samples every segment from <paramref name="firstSegment"/> on every 1 cm and fails on a sample that is
    /// off the walkable cells or closer to a solid than the agent radius.
    /// </summary>
    public static void AssertSegmentsClear(NavGrid grid, IReadOnlyList<Vector3> path, int firstSegment = 0)
    {
        // Only solids whose grown bounds hold a sample can be nearer than the radius; the rest are skipped.
        var near = Enumerable.Range(0, grid.Obstacles.Count)
            .Where(grid.IsObstacleEnabled)
            .Select(o => (Obstacle: grid.Obstacles[o], Bounds: grid.Obstacles[o].GrownBounds(grid.AgentRadius)))
            .ToArray();
        for (int i = Math.Max(firstSegment, 1); i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            int samples = Math.Max(1, (int)MathF.Ceiling(Planar(b - a).Length() / 0.01f));
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                // Messages are built only on failure: this runs for every centimetre of every path.
                if (!grid.IsWalkable(p))
                    Assert.Fail($"segment {i - 1}→{i} ({a} → {b}) leaves the walkable cells at {p}");
                foreach (var (obstacle, bounds) in near)
                {
                    if (p.X < bounds.Min.X || p.X > bounds.Max.X || p.Z < bounds.Min.Y || p.Z > bounds.Max.Y) continue;
                    float distance = DistanceTo(obstacle, Planar(p));
                    if (distance < grid.AgentRadius - 1e-3f)
                        Assert.Fail($"segment {i - 1}→{i} passes {distance:F3} m from {obstacle} at {p}, radius {grid.AgentRadius}");
                }
            }
        }
    }
}
