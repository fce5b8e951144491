using System.Numerics;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>Creates the hired cell officers, scattered around itself, and brings the saved ones back on start.</summary>
public sealed class PolicemansSpawner : Component
{
    /// <summary>No more officers than this are hired.</summary>
    public const int MaxPolicemen = 5;

    public float minRadius;
    public float maxRadius;
    /// <summary>The officers' station; kept for the scene, nothing reads it.</summary>
    public CellCopSpawner? cellCopUpgrader;
    public Template? policemanTemplate;
    public int policemanSpawnCount;
    private float _radius = 1f;
    private readonly List<CellsRoomPolicemanController> _policemen = new();

    /// <summary>The officers spawned so far, in hiring order.</summary>
    public IReadOnlyList<CellsRoomPolicemanController> Policemen => _policemen;

    /// <summary>The last scatter radius drawn.</summary>
    public float LastRadius => _radius;

    /// <summary>Whether one more officer may be hired.</summary>
    public bool CanHire => policemanSpawnCount < MaxPolicemen;

    // The count is read before the first frame so a hire that comes first still counts from the profile.
    protected override void Awake() => policemanSpawnCount = SavedCount();

    protected override void Start() => SpawnSavedPoiliceman();

    /// <summary>Hires one more officer, up to five; above that nothing is spawned or saved.</summary>
    public void SpawnPoliceman()
    {
        policemanSpawnCount += 1;
        if (policemanSpawnCount > MaxPolicemen)
        {
            Log.Info($"{this}: already {MaxPolicemen} officers hired; no more are taken on.");
            return;
        }
        PlayerData.Instance.CellPolicemanCount = policemanSpawnCount;
        SpawnOne();
    }

    /// <summary>Gives every hired officer the profile's current speed (after a speed upgrade).</summary>
    public void ApplySpeedToPolicemen()
    {
        foreach (var p in _policemen)
            if (!p.IsDestroyed) p.ApplyProfileSpeed();
    }

    private void SpawnSavedPoiliceman()
    {
        for (int i = 0; i < policemanSpawnCount; i++) SpawnOne();
    }

    private int SavedCount()
    {
        int saved = PlayerData.Instance.CellPolicemanCount;
        if (saved is >= 0 and <= MaxPolicemen) return saved;
        int fixedCount = Math.Clamp(saved, 0, MaxPolicemen);
        Log.Warning($"{this}: the saved officer count {saved} is out of range; {fixedCount} officers are brought back.");
        return fixedCount;
    }

    private void SpawnOne()
    {
        if (policemanTemplate is null)
        {
            Log.Error($"{this}: no officer template set; no officer spawned.");
            return;
        }
        _radius = Random.Range(minRadius, maxRadius);
        var p = Random.InsideUnitCircle();
        var at = Transform.Position + new Vector3(p.X * _radius, 0f, p.Y * _radius);
        var go = Instantiate(policemanTemplate, at, Quaternion.Identity, Transform);
        var officer = go.GetComponent<CellsRoomPolicemanController>();
        if (officer is null)
        {
            Log.Error($"{this}: template '{go.Name}' has no officer controller.");
            return;
        }
        officer.WaitingSpot = WaitingSpotFor(_policemen.Count);
        _policemen.Add(officer);
    }

    /// <summary>Waiting spots in a loose grid of three by two behind the spawner, 1.2 m apart, so idle officers do not stand in one heap.</summary>
    public Vector3 WaitingSpotFor(int index)
    {
        const float spacing = 1.2f;
        int column = index % 3 - 1, row = index / 3 % 2;
        return Transform.Position + new Vector3(column * spacing, 0f, -row * spacing);
    }
}
