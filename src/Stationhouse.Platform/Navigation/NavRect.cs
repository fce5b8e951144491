using System.Numerics;

namespace Stationhouse.Platform.Navigation;

/// <summary>An axis-aligned rectangle on the horizontal plane; X of each vector is world x, Y is world z.</summary>
public readonly record struct NavRect(Vector2 Min, Vector2 Max)
{
    /// <summary>The rectangle spanning [minX, maxX] × [minZ, maxZ].</summary>
    public static NavRect FromMinMax(float minX, float minZ, float maxX, float maxZ) =>
        new(new Vector2(minX, minZ), new Vector2(maxX, maxZ));

    /// <summary>The rectangle of the given size (x, z) around a centre (x, z).</summary>
    public static NavRect FromCentre(Vector2 centre, Vector2 size) =>
        new(centre - size * 0.5f, centre + size * 0.5f);

    /// <summary>True when Min ≤ Max on both axes and every coordinate is finite.</summary>
    public bool IsValid =>
        float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Max.X) && float.IsFinite(Max.Y) &&
        Min.X <= Max.X && Min.Y <= Max.Y;
}
