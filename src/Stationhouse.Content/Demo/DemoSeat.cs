using System.Numerics;

namespace Stationhouse.Content.Demo;

/// <summary>A chair a demo walker can take: where to sit, which way to face, and whether it is taken.</summary>
public sealed class DemoSeat(Vector3 position, float yaw)
{
    public Vector3 Position { get; } = position;

    /// <summary>Facing of someone seated, degrees clockwise from +Z.</summary>
    public float Yaw { get; } = yaw;

    public bool IsTaken { get; set; }

    /// <summary>The spot in front of the chair where a walker stops before sitting down.</summary>
    public Vector3 Approach => Position + Vector3.Transform(new Vector3(0f, 0f, 0.55f), Platform.MathEx.Euler(0f, Yaw, 0f));
}
