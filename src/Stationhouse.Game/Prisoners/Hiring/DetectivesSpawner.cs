using Stationhouse.Game.Profile;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>Creates the hired detectives around itself, up to five, and brings the saved ones back on start.</summary>
public sealed class DetectivesSpawner : StaffSpawner<DetectiveRoomPolicemanController>
{
    public Template? detectiveTemplate;
    public int detectiveSpawnCount;

    /// <summary>The detectives spawned so far, in hiring order.</summary>
    public IReadOnlyList<DetectiveRoomPolicemanController> Detectives => Staff;

    protected override Template? StaffTemplate => detectiveTemplate;

    protected override int SpawnCount { get => detectiveSpawnCount; set => detectiveSpawnCount = value; }

    protected override int SavedCount { get => PlayerData.Instance.DetectiveCount; set => PlayerData.Instance.DetectiveCount = value; }

    protected override string KindName => "detective";

    protected override void OnEnable() => DetectiveUpgrader.OnSpeedUpgrade += ApplySpeedToDetectives;

    protected override void OnDisable() => DetectiveUpgrader.OnSpeedUpgrade -= ApplySpeedToDetectives;

    /// <summary>Hires one more detective, up to five; beyond that nothing is created or saved.</summary>
    public void SpawnDetective() => Hire();

    /// <summary>Every hired detective walks at the saved speed (after a speed upgrade).</summary>
    public void ApplySpeedToDetectives()
    {
        var all = Staff;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed) all[i].ApplyProfileSpeed();
    }
}
