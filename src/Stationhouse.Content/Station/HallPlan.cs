using System.Numerics;

namespace Stationhouse.Content.Station;

/// <summary>
/// The main hall as data: the main door, where prisoners wait, the front desk, the officers' station,
/// the player upgrader and the reward pack. Nothing here is bought; every row is a fixed piece.
/// </summary>
public static class HallPlan
{
    public static readonly PlanRow[] Rows =
    [
        new(0, "Main door", 0, new(0f, 0f, StationLayout.Front), 0f, default, PieceKind.MainDoor),
        new(0, "Hold point", 0, new(1.5f, 0f, 4.2f), 0f, default, PieceKind.HoldPoint),
        // Turned to 270°, a chair seats its prisoner facing the camera.
        new(0, "Chair 1", 0, new(3.6f, 0f, 7.1f), 270f, default, PieceKind.WaitingChair),
        new(0, "Chair 2", 0, new(4.7f, 0f, 7.1f), 270f, default, PieceKind.WaitingChair),
        new(0, "Chair 3", 0, new(5.8f, 0f, 7.1f), 270f, default, PieceKind.WaitingChair),
        new(0, "Chair 4", 0, new(6.9f, 0f, 7.1f), 270f, default, PieceKind.WaitingChair),
        new(0, "Front desk", 0, new(9f, 0f, 3f), 0f, default, PieceKind.FrontDesk),
        new(0, "Officers station", 0, new(10.5f, 0f, -4f), 0f, default, PieceKind.HiringStation),
        new(0, "Player upgrader", 0, new(10.5f, 0f, -10.2f), 0f, default, PieceKind.PlayerUpgrader),
        new(0, "Reward pack", 0, new(6f, 0f, -5f), 0f, default, PieceKind.RewardPack),
    ];

    public static PlanRow OfficersStation => Rows.OneOf(PieceKind.HiringStation);

    /// <summary>
    /// What the officers' tutorial shot looks at: a marker beside the officers' station, clear of the
    /// station's own volume (whatever a tutorial volume meets first spends it).
    /// </summary>
    public static Vector3 OfficersTutorialPoint => OfficersStation.At + new Vector3(1.7f, 0.5f, 0f);

    /// <summary>
    /// The first prisoner who walks in is shown once per profile: a volume on the sidewalk in front
    /// of the main door, clear of every other volume.
    /// </summary>
    public static Vector3 FirstPrisonerPoint => Rows.OneOf(PieceKind.MainDoor).At + new Vector3(0f, 0.9f, 1.4f);
}
