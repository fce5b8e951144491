using System.Numerics;

namespace Stationhouse.Content.Station;

/// <summary>
/// The station's floor plan in metres (x to the right, z away from the camera, y up). The street runs
/// along the front at z 8 to 16; the building spans x −58 to 14 and z −14 to 8. From east to west:
/// the main hall behind the main door, the cells room, the income rooms, the detective room. What
/// stands in the rooms is in their plan rows (<see cref="StationPlan"/>); docs/floor-plan.md draws
/// the outline and lists the rows.
/// </summary>
public static class StationLayout
{
    public const float WallHeight = 1.4f;
    public const float WallThickness = 0.4f;

    // The building's outline.
    public const float West = -58f, East = 14f, Back = -14f, Front = 8f;

    // Room boundaries along x.
    public const float HallWest = -7f;
    public const float CellsWest = -22f;
    public const float IncomeWest = -34f;

    /// <summary>The interrogation room (back) and the football table corner (front) split at this z.</summary>
    public const float IncomeSplitZ = -3f;

    /// <summary>Doorways in the partitions between rooms, as z ranges.</summary>
    public static readonly (float Start, float End) InnerDoor = (-1f, 3f);

    /// <summary>The main door in the front wall, as an x range; prisoners come in here.</summary>
    public static readonly (float Start, float End) MainDoor = (-1.6f, 1.6f);

    /// <summary>The victims' door in the detective room's front wall, as an x range.</summary>
    public static readonly (float Start, float End) VictimDoor = (-53f, -49.5f);

    /// <summary>The street in front of the building.</summary>
    public const float StreetFront = 16f;
    public const float SidewalkFront = 10.5f;

    /// <summary>Released prisoners walk here and leave.</summary>
    public static readonly Vector3 StreetPoint = new(0f, 0f, 10f);

    /// <summary>Where the officer stands when play begins.</summary>
    public static readonly Vector3 PlayerStart = new(4f, 0f, 1f);

    /// <summary>
    /// The camera's offset from the officer and its fixed downward look. The view is centred 0.8 m in
    /// front of the officer (toward the camera), so he stands a little above the middle of the screen
    /// and what lies just below him — the small cells' insides, the hall's back — stays clear of the
    /// banner along the bottom edge.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 12f, -9.2f);
    public static readonly Vector3 CameraEuler = new(55f, 0f, 0f);
}
