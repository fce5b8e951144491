using System.Collections;
using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Drops the arena's drops at short intervals onto free spots of the floor, each chosen by weight.
/// A spot already used this round gets one more pick; a pick that finds no floor skips the interval.
/// </summary>
public sealed class DropsSpawner : Component
{
    /// <summary>How far from the drawn point a landing spot may be found on the floor.</summary>
    public const float PickReach = 0.45f;

    public float SpawnInterval = 0.5f;
    public DropRates? DropRates;

    private DropSelector? _dropSelector;
    private List<Vector3> _dropslocations = new();
    private DropPoints? _dropPoints;
    private NavSurface? _surface;
    private WaitForSeconds? _interval;
    private float _intervalFor = float.NaN;
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private readonly List<DropItem> _live = new(64);
    private readonly Dictionary<string, Stack<DropItem>> _pool = new(StringComparer.Ordinal);

    /// <summary>Drops waiting in the pool for reuse.</summary>
    public int PooledCount { get; private set; }

    /// <summary>True while the spawn routine runs.</summary>
    public bool IsSpawning { get; private set; }

    /// <summary>Drops spawned since <see cref="StartDropsSpawner"/>.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>Every landing spot used since <see cref="StartDropsSpawner"/>.</summary>
    public IReadOnlyList<Vector3> UsedLocations => _dropslocations;

    protected override void Awake() => _dropPoints = GetComponent<DropPoints>();

    /// <summary>Prepares a round: no spots used yet, a selector over <see cref="DropRates"/>.</summary>
    public void StartDropsSpawner()
    {
        _dropslocations = new List<Vector3>(256);
        _dropSelector = new DropSelector(Random, Log);
        if (DropRates is null)
        {
            Log.Warning($"{this}: no drop rates were set; equal weights are used.");
            DropRates = new DropRates();
        }
        _dropSelector.Initialize(DropRates, _dropPoints);
        SpawnedCount = 0;
    }

    /// <summary>Starts the spawn routine (after <see cref="StartDropsSpawner"/>).</summary>
    public void StartSpawning()
    {
        if (_dropSelector is null) StartDropsSpawner();
        StopAllRoutines();
        IsSpawning = true;
        StartRoutine(DoSpawn());
    }

    /// <summary>Ends the spawn routine; drops already in the arena go on falling and vanishing.</summary>
    public void StopDropsSpawner()
    {
        StopAllRoutines();
        IsSpawning = false;
    }

    /// <summary>Takes every drop still lying or falling away (the round is over: nothing more may score).</summary>
    public void ClearDrops()
    {
        CollectLive();
        foreach (var d in _live) d.Vanish(withPuff: true);
        _live.Clear();
    }

    /// <summary>The drops in the arena that nobody has captured yet.</summary>
    public int CountLiveDrops()
    {
        CollectLive();
        int n = _live.Count;
        _live.Clear();
        return n;
    }

    private void CollectLive()
    {
        _live.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.IsBeingDestroyed || !go.ActiveSelf) continue;
            var d = go.GetComponent<DropItem>();
            if (d is not null && !d.IsCaptured) _live.Add(d);
        }
    }

    private IEnumerator DoSpawn()
    {
        while (true)
        {
            if (_interval is null || _intervalFor != SpawnInterval)
            {
                _interval = Wait.Seconds(SpawnInterval);
                _intervalFor = SpawnInterval;
            }
            yield return _interval;
            if (TryPickLocation(out var p, false)) SpawnAt(p);
        }
    }

    private void SpawnAt(Vector3 p)
    {
        var (path, points) = _dropSelector!.GetNextDropTemplate();
        var drop = Take(path, p);
        if (drop is null) return;
        if (drop.ConditionEffect != Enums.ConditionEffect.None) drop.PointsValue = points;
        drop.Initialize(p);
        SpawnedCount++;
    }

    // A drop of that template from the pool, or a new one; null (and logged once) when it cannot be had.
    private DropItem? Take(string path, Vector3 p)
    {
        if (_pool.TryGetValue(path, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                PooledCount--;
                if (pooled.IsDestroyed || pooled.GameObject.IsBeingDestroyed) continue;
                pooled.Transform.Position = p;
                pooled.GameObject.SetActive(true);
                return pooled;
            }
        }
        var template = Engine.Resources.LoadTemplate(path);
        if (template is null)
        {
            if (_missingReported.Add(path)) Log.Error($"{this}: no drop template at \"{path}\"; those drops are skipped.");
            return null;
        }
        var go = Instantiate(template, p, Quaternion.Identity, Transform);
        var drop = go.GetComponent<DropItem>();
        if (drop is null)
        {
            if (_missingReported.Add(path)) Log.Error($"{this}: the template at \"{path}\" has no DropItem; those drops are skipped.");
            Destroy(go);
            return null;
        }
        drop.Pool = this;
        drop.PoolKey = path;
        return drop;
    }

    /// <summary>Takes a finished drop back: switched off under the spawner until a drop of its kind is needed.</summary>
    internal void Return(DropItem drop)
    {
        if (drop.PoolKey is null) return;
        Scene.Tweens.KillTarget(drop.Transform);
        drop.GameObject.SetActive(false);
        if (!_pool.TryGetValue(drop.PoolKey, out var stack)) _pool[drop.PoolKey] = stack = new Stack<DropItem>(8);
        stack.Push(drop);
        PooledCount++;
    }

    public bool TryPickLocation(out Vector3 location, bool isSecondPickLocationTry)
    {
        location = Vector3.Zero;
        int sx = LevelManager.instance?.mapSizeX ?? 15;
        int sz = LevelManager.instance?.mapSizeZ ?? 15;
        int x = Random.Range(1 - sx, sx - 1);
        int z = Random.Range(1 - sz, sz - 1);
        _surface ??= FindFirstObjectOfType<NavSurface>(includeInactive: false);
        if (_surface is null || !_surface.SamplePosition(new Vector3(x, 0f, z), PickReach, out var hit)) return false;
        location = new Vector3(hit.X, 0f, hit.Z);
        if (!isSecondPickLocationTry && _dropslocations.Contains(location)) return TryPickLocation(out location, true);
        _dropslocations.Add(location);
        return true;
    }
}
