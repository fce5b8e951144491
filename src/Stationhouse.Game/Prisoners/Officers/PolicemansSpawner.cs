using System.Numerics;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>Creates the hired cell officers, scattered around itself, and brings the saved ones back on start.</summary>
public sealed class PolicemansSpawner : StaffSpawner<CellsRoomPolicemanController>
{
    /// <summary>No more officers than this are hired.</summary>
    public const int MaxPolicemen = MaxHired;

    /// <summary>The officers' station; kept for the scene, nothing reads it.</summary>
    public CellCopSpawner? cellCopUpgrader;
    public Template? policemanTemplate;
    public int policemanSpawnCount;

    /// <summary>The officers spawned so far, in hiring order.</summary>
    public IReadOnlyList<CellsRoomPolicemanController> Policemen => Staff;

    protected override Template? StaffTemplate => policemanTemplate;

    protected override int SpawnCount { get => policemanSpawnCount; set => policemanSpawnCount = value; }

    protected override int SavedCount { get => PlayerData.Instance.CellPolicemanCount; set => PlayerData.Instance.CellPolicemanCount = value; }

    protected override string KindName => "officer";

    /// <summary>Hires one more officer, up to five; above that nothing is spawned or saved.</summary>
    public void SpawnPoliceman() => Hire();

    /// <summary>Each officer gets a waiting spot of his own, so idle officers do not stand in one heap.</summary>
    protected override void OnSpawned(CellsRoomPolicemanController officer, int index) => officer.WaitingSpot = WaitingSpotFor(index);

    /// <summary>Gives every hired officer the profile's current speed (after a speed upgrade).</summary>
    public void ApplySpeedToPolicemen()
    {
        var all = Staff;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed) all[i].ApplyProfileSpeed();
    }

    /// <summary>Waiting spots in a loose grid of three by two behind the spawner, 1.2 m apart, so idle officers do not stand in one heap.</summary>
    public Vector3 WaitingSpotFor(int index)
    {
        const float spacing = 1.2f;
        int column = index % 3 - 1, row = index / 3 % 2;
        return Transform.Position + new Vector3(column * spacing, 0f, -row * spacing);
    }
}
