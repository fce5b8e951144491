using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Game.Prisoners.Hiring;

/// <summary>
/// Creates hired NPCs of one kind scattered around itself, brings back on its first frame as many as
/// the profile says were hired, and hires more up to five. Officers and detectives are both made so.
/// </summary>
public abstract class StaffSpawner<TNpc> : Component, IHiringPool where TNpc : class
{
    /// <summary>No more than this many of a kind are hired.</summary>
    public const int MaxHired = IHiringPool.MaxHired;

    public float minRadius;
    public float maxRadius;
    private float _radius = 1f;
    private readonly List<TNpc> _staff = new();
    private bool _warnedTemplate;

    /// <summary>The NPCs spawned so far, in hiring order.</summary>
    protected IReadOnlyList<TNpc> Staff => _staff;

    /// <summary>The last scatter radius drawn.</summary>
    public float LastRadius => _radius;

    public bool CanHire => SpawnCount < MaxHired;

    public int HiredCount => SavedCount;

    /// <summary>The template one hire is built from.</summary>
    protected abstract Template? StaffTemplate { get; }

    /// <summary>The count hired so far this run (the scene field of each kind).</summary>
    protected abstract int SpawnCount { get; set; }

    /// <summary>The count kept in the profile.</summary>
    protected abstract int SavedCount { get; set; }

    /// <summary>"officer" or "detective", for the log.</summary>
    protected abstract string KindName { get; }

    // The count is read before the first frame so a hire that comes first still counts from the profile.
    protected override void Awake() => SpawnCount = ReadSavedCount();

    protected override void Start()
    {
        int n = SpawnCount;
        for (int i = 0; i < n; i++) SpawnOne();
    }

    public void Hire()
    {
        SpawnCount += 1;
        if (SpawnCount > MaxHired)
        {
            Log.Info($"{this}: already {MaxHired} {KindName}s hired; no more are taken on.");
            return;
        }
        SavedCount = SpawnCount;
        SpawnOne();
        Engine.Sound.Raise(Audio.Sounds.Hire);
    }

    private int ReadSavedCount()
    {
        int saved = SavedCount;
        if (saved is >= 0 and <= MaxHired) return saved;
        int fixedCount = Math.Clamp(saved, 0, MaxHired);
        Log.Warning($"{this}: the saved {KindName} count {saved} is out of range; {fixedCount} {KindName}s are brought back.");
        return fixedCount;
    }

    /// <summary>Placement: a radius in [min, max], a point in the unit disc scaled by it, no rotation, a child of the spawner.</summary>
    private void SpawnOne()
    {
        var template = StaffTemplate;
        if (template is null)
        {
            if (!_warnedTemplate) Log.Error($"{this}: no {KindName} template set; nobody spawned (the hires are still counted).");
            _warnedTemplate = true;
            return;
        }
        _radius = Random.Range(minRadius, maxRadius);
        var p = Random.InsideUnitCircle();
        var at = Transform.Position + new Vector3(p.X * _radius, 0f, p.Y * _radius);
        var go = Instantiate(template, at, Quaternion.Identity, Transform);
        var npc = go.GetComponent<TNpc>();
        if (npc is null)
        {
            Log.Error($"{this}: template '{go.Name}' has no {typeof(TNpc).Name}.");
            return;
        }
        OnSpawned(npc, _staff.Count);
        _staff.Add(npc);
    }

    /// <summary>Called for each NPC spawned, with its place in hiring order, before it joins the staff.</summary>
    protected virtual void OnSpawned(TNpc npc, int index) { }
}
