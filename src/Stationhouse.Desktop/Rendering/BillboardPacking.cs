using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Packs a textured quad for the billboard shader. Seen as GLSL columns, the instance matrix holds the
/// centre with the atlas cell in w, the quad's x-side and y-side vectors, and the RGBA tint.
/// </summary>
public static class BillboardPacking
{
    public static Matrix4x4 Pack(Vector3 center, Vector3 side, Vector3 up, Color tint, int cell)
        => new(
            center.X, side.X, up.X, tint.R,
            center.Y, side.Y, up.Y, tint.G,
            center.Z, side.Z, up.Z, tint.B,
            cell, 0f, 0f, tint.A);

    /// <summary>The two sides of a camera-facing quad of the given size, turned by <paramref name="rollDegrees"/> clockwise as seen.</summary>
    public static (Vector3 Side, Vector3 Up) Facing(Vector3 cameraRight, Vector3 cameraUp, Vector2 size, float rollDegrees)
    {
        if (rollDegrees == 0f) return (cameraRight * size.X, cameraUp * size.Y);
        float a = rollDegrees * MathEx.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var r = cameraRight * c - cameraUp * s;
        var u = cameraRight * s + cameraUp * c;
        return (r * size.X, u * size.Y);
    }
}
