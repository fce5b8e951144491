using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Player;

/// <summary>
/// The player's contact volume: touching a prisoner picks him up; walking into a cell's entrance hands
/// over the followers it accepts, in n + 1 passes, moving wrong-type followers to the back of the line.
/// </summary>
public sealed class PlayerInterractions : Component
{
    public PlayerCharacterController? controller;
    private CameraTutorial? _tutorial;

    private PlayerFollowersController? Followers => controller?.FollowersController;

    protected override void Awake() => controller = GameObject.GetComponentInParent<PlayerCharacterController>(includeInactive: true);

    protected override void Start() => _tutorial = Scene.FindFirstObjectOfType<CameraTutorial>();

    protected override void OnTriggerEnter(Collider other)
    {
        var followers = Followers;
        if (followers is null) return;
        if (other.CompareTag(Tags.Prisoner))
        {
            _tutorial?.SetCameraTutorialCell(ProfileKeys.Tutorial2.Name, other.Transform);
            var prisoner = other.GameObject.GetComponentInParent<PrisonerController>(includeInactive: true);
            if (prisoner is not null && prisoner.CanBeEscortedByPlayer && SomeCellTakes(prisoner)) followers.AddNewFollower(prisoner);
        }
        else if (other.CompareTag(Tags.SingleCell) || other.CompareTag(Tags.PublicCell))
        {
            var cell = other.GameObject.GetComponentInParent<BaseCellController>(includeInactive: true);
            if (cell is not null) HandOver(cell, followers);
        }
    }

    /// <summary>
    /// A prisoner whom no unlocked cell takes (a civil one before any large cell is bought) is not picked
    /// up: he could be neither placed nor put down, and would hold a place under the arrival cap for ever.
    /// </summary>
    private static bool SomeCellTakes(PrisonerController prisoner)
        => prisoner.PrisonersSpawner?.cellsRoomController is not { } room || room.HasCellFor(prisoner.prisonerType);

    /// <summary>n + 1 passes over the line; each takes the front follower if the cell can place him.</summary>
    public static void HandOver(BaseCellController cell, PlayerFollowersController followers)
    {
        int passes = followers.GetFollowersCount() + 1;
        for (int i = 0; i < passes; i++)
        {
            if (!cell.CanPlacePrisoner || !followers.HasAny()) continue;
            var p = followers.GivePrisoner()!;
            if (cell.AcceptedPrisonersType == p.prisonerType)
            {
                VibrationManager.instance?.PlayVibration(VibrationManager.Vibration.PowerUp);
                cell.ConsumePrisoner(p);
            }
            else
            {
                followers.AddNewFollower(p);
            }
        }
    }
}
