using System.Collections;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Game.Victims;

/// <summary>
/// Sends victims from the street to the detective room's free tables, one attempt every 1.5 s while
/// fewer victims walk in or wait than there are active tables, and removes them once they are back
/// on the street. It owns the victims it spawns and is the only place that destroys them.
/// </summary>
public sealed class VictimsSpawner : Component
{
    public const float FirstWait = 0.5f;
    public const float AttemptEvery = 1.5f;

    public Template[] CivilVictimTemplates = [];
    public DetectiveRoomController? detectiveRoomController;

    /// <summary>A victim who has not reached his seat, or the street, within this many seconds is sent on or removed.</summary>
    public float giveUpSeconds = 45f;

    private readonly List<VictimController> _victims = new();
    // Victims who reached the street wait here, switched off, to walk in again: one stack per look.
    private Stack<VictimController>[] _pool = [];
    private readonly List<VictimController> _escaping = new();
    private static readonly WaitForSeconds WaitFirst = Wait.Seconds(FirstWait);
    private static readonly WaitForSeconds WaitAttempt = Wait.Seconds(AttemptEvery);
    private bool _unusable;
    private int _stuckRemoved;
    private int _peakOut;

    public IReadOnlyList<VictimController> Victims => _victims;

    public IReadOnlyList<VictimController> EscapingVictims => _escaping;

    /// <summary>Victims removed because they could not reach the street.</summary>
    public int StuckRemoved => _stuckRemoved;

    protected override void Awake() => detectiveRoomController ??= GetComponentInParent<DetectiveRoomController>(includeInactive: true);

    protected override void Start()
    {
        if (CivilVictimTemplates.Length == 0 || Array.Exists(CivilVictimTemplates, t => t is null))
        {
            _unusable = true;
            Log.Error($"{this}: no victim templates (or an empty one) set; no victims will come.");
            return;
        }
        if (detectiveRoomController is null)
        {
            _unusable = true;
            Log.Error($"{this}: no detective room above the spawner; no victims will come.");
            return;
        }
        StartRoutine(Spawning());
    }

    private IEnumerator Spawning()
    {
        yield return WaitFirst;
        yield return WaitAttempt;
        while (true)
        {
            TrySpawn();
            TopUpPool();
            yield return WaitAttempt;
        }
    }

    /// <summary>
    /// Keeps, for every look, as many victims (out or waiting) as have ever been out at once, and at
    /// least two for every open table (the looks are drawn at random, so every table may seat one look
    /// while as many of it walk out), building
    /// at most one a try: every look is drawn at random, so without this a rare run of one look keeps
    /// building a victim now and then, hours into play. Those are built here, between visits, while
    /// the room is young, never while a victim is sent.
    /// </summary>
    private void TopUpPool()
    {
        if (_unusable || _victims.Count == 0) return;
        EnsurePool();
        for (int look = 0; look < _pool.Length; look++)
        {
            int ofLook = _pool[look].Count;
            foreach (var v in _victims) if (v.Look == look) ofLook++;
            if (ofLook >= Math.Max(_peakOut, 2 * detectiveRoomController!.GetMaxVictimsCount())) continue;
            var spare = Create(look);
            if (spare is null) return;
            spare.GameObject.SetActive(false);
            _pool[look].Push(spare);
            return;
        }
    }

    private void EnsurePool()
    {
        if (_pool.Length == CivilVictimTemplates.Length) return;
        _pool = new Stack<VictimController>[CivilVictimTemplates.Length];
        for (int i = 0; i < _pool.Length; i++) _pool[i] = new Stack<VictimController>();
    }

    /// <summary>One attempt: a victim for the best free table, if the room has room for one more.</summary>
    public VictimController? TrySpawn()
    {
        var room = detectiveRoomController;
        if (_unusable || room is null) return null;
        int active = _victims.Count - _escaping.Count;
        if (active >= room.GetMaxVictimsCount()) return null;
        var table = room.GetFreeDepo();
        if (table is null) return null;
        int look = Random.Range(0, CivilVictimTemplates.Length);
        var victim = Reuse(look) ?? Create(look);
        if (victim is null) return null;
        _victims.Add(victim);
        if (_victims.Count > _peakOut) _peakOut = _victims.Count;
        victim.VictimsSpawner = this;
        victim.GoInside(table.ApproachPoint, table);
        return victim;
    }

    private VictimController? Reuse(int look)
    {
        if (_pool.Length != CivilVictimTemplates.Length) return null;
        var pool = _pool[look];
        while (pool.Count > 0)
        {
            var v = pool.Pop();
            if (v.IsDestroyed) continue;
            v.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            v.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            v.ResetForVisit();
            v.GameObject.SetActive(true);
            v.Agent?.Warp(v.Transform.Position);
            return v;
        }
        return null;
    }

    private VictimController? Create(int look)
    {
        var template = CivilVictimTemplates[look];
        var go = Instantiate(template, Transform);
        var victim = go.GetComponent<VictimController>();
        if (victim is null || victim.Agent is null)
        {
            Log.Error($"{this}: template '{template.Name}' has no victim controller or agent; removed.");
            Destroy(go);
            return null;
        }
        victim.Look = look;
        return victim;
    }

    public void TrackEscape(VictimController victim)
    {
        if (!_escaping.Contains(victim)) _escaping.Add(victim);
    }

    /// <summary>Takes the victim off the lists and out of the scene; he is kept, switched off, to come again.</summary>
    public void DestroyVictim(VictimController victim)
    {
        _victims.Remove(victim);
        _escaping.Remove(victim);
        if (victim.GameObject.IsDestroyed) return;
        EnsurePool();
        if (victim.Look < 0 || victim.Look >= _pool.Length)
        {
            Destroy(victim.GameObject);
            return;
        }
        victim.GameObject.SetActive(false);
        _pool[victim.Look].Push(victim);
    }

    /// <summary>Victims who have left and wait, switched off, to be sent again.</summary>
    public int Idle
    {
        get
        {
            int n = 0;
            foreach (var p in _pool) n += p.Count;
            return n;
        }
    }

    /// <summary>A victim who could not reach the street in time: removed, and the first such one logged.</summary>
    internal void RemoveStuck(VictimController victim)
    {
        if (_stuckRemoved++ == 0)
            Log.Warning($"{this}: a victim could not reach the street within {giveUpSeconds} s and was removed (later ones are counted, not logged).");
        DestroyVictim(victim);
    }
}
