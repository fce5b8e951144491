using System.Numerics;

namespace Stationhouse.Platform.Physics;

/// <summary>
/// The colliders of one scene and the trigger contacts between them, stepped once per fixed step.
/// A pair makes contact when at least one of the two is a trigger and their shapes overlap; both
/// objects are told (enter once, stay every step, exit when it ends) with the other collider as the
/// argument. Exits of a step come first, then enters and stays, each in creation order of the pair
/// (the older collider of a pair decides, then the younger). A collider that is disabled or
/// destroyed drops its contacts without an exit; enabled again, it gets a fresh enter.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _solids = new();
    private readonly BroadphaseGrid _grid = new();
    private Bounds[] _bounds = new Bounds[64];
    private Snapshot[] _snapshots = new Snapshot[64];
    private int _registrationEpoch;
    private const int StayBit = 1 << (int)TriggerPhase.Stay;
    private ContactPair[] _previous = new ContactPair[64];
    private ContactPair[] _current = new ContactPair[64];
    private bool[] _isNew = new bool[64];
    private ulong[] _foundKeys = new ulong[64];
    private ulong[] _sortedKeys = new ulong[64];
    private int[] _groupStart = new int[64];
    private int _foundCount;
    private int _previousCount;
    private int _currentCount;
    private float _cellSize = 2f;

    /// <summary>
    /// What the pair tests need of collider i, copied out once per step so that testing a pair
    /// reads two array slots instead of chasing several objects.
    /// </summary>
    private struct Snapshot
    {
        public WorldShape Shape;
        public long OrderKey;
        public int ObjectId;
        public int Stamp;
        public int Listeners;
        public bool IsTrigger;
    }

    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The colliders taking part, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Height of the floor plane that stops the character mover's downward moves.</summary>
    public float GroundHeight { get; set; }

    /// <summary>
    /// Side of a fine broadphase cell in metres. Colliders up to this wide are filed in the fine
    /// level, those up to eight times wider in a coarse one, and the rest are compared with everyone;
    /// the typical small volume's width works best.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.01f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A grid cell must be wider than 1 cm.");
            _cellSize = value;
        }
    }

    public BroadphaseMode Broadphase { get; set; } = BroadphaseMode.Grid;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int ContactCount => _previousCount;

    /// <summary>Changes whenever a solid collider that shapes the navigation surface comes or goes.</summary>
    internal int NavigationVersion { get; private set; }

    /// <summary>The solid (non-trigger) colliders taking part, in creation order.</summary>
    internal List<Collider> Solids => _solids;

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.OrderKey < 0)
        {
            int index = 0;
            var comps = c.GameObject.Components;
            while (index < comps.Count && !ReferenceEquals(comps[index], c)) index++;
            c.OrderKey = ((long)c.GameObject.InstanceId << 16) | (uint)Math.Min(index, 0xFFFF);
        }
        c.Registered = true;
        c.Stamp++;
        _registrationEpoch++;
        Insert(_colliders, c);
        if (!c.IsTrigger)
        {
            Insert(_solids, c);
            if (c.AffectsNavigation) NavigationVersion++;
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _registrationEpoch++;
        Remove(_colliders, c);
        if (Remove(_solids, c) && c.AffectsNavigation) NavigationVersion++;
    }

    /// <summary>The trigger flag or the navigation flag of a registered collider changed.</summary>
    internal void OnKindChanged(Collider c)
    {
        _registrationEpoch++;
        bool inSolids = IndexOf(_solids, c) >= 0;
        if (c.IsTrigger && inSolids) Remove(_solids, c);
        else if (!c.IsTrigger && !inSolids) Insert(_solids, c);
        NavigationVersion++;
    }

    private static void Insert(List<Collider> list, Collider c)
    {
        int i = IndexOf(list, c);
        if (i >= 0) return;
        list.Insert(~i, c);
    }

    private static bool Remove(List<Collider> list, Collider c)
    {
        int i = IndexOf(list, c);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>Binary search by creation order; the complement of the insertion point when absent.</summary>
    private static int IndexOf(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count - 1;
        long key = c.OrderKey;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = list[mid].OrderKey;
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    // ---- the contact pass ----------------------------------------------------------------

    /// <summary>Finds contacts and delivers enter, stay and exit to both sides.</summary>
    internal void Step(float fixedDeltaTime)
    {
        FindPairs();
        Deliver();
        int ended = _previousCount;
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        // Drop the old references so destroyed colliders can be collected.
        Array.Clear(_current, 0, ended);
        _currentCount = 0;
    }

    private void FindPairs()
    {
        int n = _colliders.Count;
        if (_bounds.Length < n)
        {
            _bounds = new Bounds[Math.Max(n, _bounds.Length * 2)];
            _snapshots = new Snapshot[_bounds.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.RefreshShape();
            _bounds[i] = c.WorldBounds;
            ref var snap = ref _snapshots[i];
            snap.Shape = c.World;
            snap.OrderKey = c.OrderKey;
            snap.ObjectId = c.GameObject.InstanceId;
            snap.Stamp = c.Stamp;
            snap.Listeners = c.Listeners;
            snap.IsTrigger = c.IsTrigger;
        }

        _foundCount = 0;
        if (Broadphase == BroadphaseMode.AllPairs)
        {
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                    TestPair(i, j);
        }
        else
        {
            _grid.Build(_bounds, n, _cellSize);
            int m = _grid.CollectPairs();
            var pairs = _grid.Pairs;
            for (int k = 0; k < m; k++) TestPair(pairs[2 * k], pairs[2 * k + 1]);
        }
        SortFound(n);
    }

    /// <summary>
    /// Puts the overlapping pairs into creation order: a counting sort by the older collider, then
    /// an insertion sort, which only has the few partners of each collider left to order.
    /// </summary>
    private void SortFound(int colliders)
    {
        int f = _foundCount;
        if (_sortedKeys.Length < f) _sortedKeys = new ulong[Math.Max(f, _sortedKeys.Length * 2)];
        if (_groupStart.Length < colliders + 1) _groupStart = new int[Math.Max(colliders + 1, _groupStart.Length * 2)];
        var keys = _foundKeys;
        var sorted = _sortedKeys;
        var start = _groupStart;
        Array.Clear(start, 0, colliders + 1);
        for (int k = 0; k < f; k++) start[(int)(keys[k] >> 32) + 1]++;
        for (int i = 0; i < colliders; i++) start[i + 1] += start[i];
        for (int k = 0; k < f; k++) sorted[start[(int)(keys[k] >> 32)]++] = keys[k];
        for (int a = 1; a < f; a++)
        {
            ulong v = sorted[a];
            if (sorted[a - 1] <= v) continue;
            int b = a - 1;
            while (b >= 0 && sorted[b] > v) { sorted[b + 1] = sorted[b]; b--; }
            sorted[b + 1] = v;
        }

        if (_current.Length < f) _current = new ContactPair[Math.Max(f, _current.Length * 2)];
        for (int k = 0; k < f; k++)
        {
            int i = (int)(sorted[k] >> 32), j = (int)(uint)sorted[k];
            ref readonly var a = ref _snapshots[i];
            ref readonly var b = ref _snapshots[j];
            _current[k] = new ContactPair
            {
                A = _colliders[i],
                B = _colliders[j],
                KeyA = a.OrderKey,
                KeyB = b.OrderKey,
                StampA = a.Stamp,
                StampB = b.Stamp,
                ListenersA = a.Listeners,
                ListenersB = b.Listeners,
            };
        }
        _currentCount = f;
    }

    private void TestPair(int i, int j)
    {
        ref readonly var a = ref _snapshots[i];
        ref readonly var b = ref _snapshots[j];
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (!_bounds[i].Intersects(_bounds[j])) return;
        if (a.ObjectId == b.ObjectId) return;
        if (!Intersection.Overlap(a.Shape, b.Shape)) return;
        if (_foundCount == _foundKeys.Length) Array.Resize(ref _foundKeys, _foundKeys.Length * 2);
        _foundKeys[_foundCount++] = ((ulong)(uint)i << 32) | (uint)j;
    }

    private void Deliver()
    {
        if (_isNew.Length < _currentCount) _isNew = new bool[Math.Max(_currentCount, _isNew.Length * 2)];

        // Both lists are in creation order: one merge tells the ended, the new and the lasting apart.
        // Exits go out during the merge, before any enter or stay of this step.
        int p = 0, q = 0;
        while (p < _previousCount || q < _currentCount)
        {
            int cmp = p >= _previousCount ? 1
                : q >= _currentCount ? -1
                : ContactPair.Compare(_previous[p], _current[q]);
            if (cmp < 0)
            {
                if (_previous[p].IsLive) Send(_previous[p], TriggerPhase.Exit);
                p++;
            }
            else if (cmp > 0)
            {
                _isNew[q++] = true;
            }
            else
            {
                // Same two colliders: lasting unless one of them was switched off and on meanwhile.
                _isNew[q] = !(_previous[p].StampA == _current[q].StampA && _previous[p].StampB == _current[q].StampB);
                p++;
                q++;
            }
        }

        int epoch = _registrationEpoch;
        for (int k = 0; k < _currentCount; k++)
        {
            ref readonly var pair = ref _current[k];
            var phase = _isNew[k] ? TriggerPhase.Enter : TriggerPhase.Stay;
            // Lasting contacts are most of them and few objects listen to stays: skip those
            // pairs without touching the colliders.
            if (phase == TriggerPhase.Stay && ((pair.ListenersA | pair.ListenersB) & StayBit) == 0) continue;
            // A handler earlier in this step may have switched one of the two off.
            if (_registrationEpoch != epoch && !pair.IsLive) continue;
            Send(pair, phase);
        }
    }

    private void Send(in ContactPair pair, TriggerPhase phase)
    {
        int bit = 1 << (int)phase;
        if ((pair.A.Listeners & bit) != 0) Scene.DispatchTrigger(pair.A.GameObject, pair.B, phase);
        if ((pair.B.Listeners & bit) != 0) Scene.DispatchTrigger(pair.B.GameObject, pair.A, phase);
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/>
    /// that meet the sphere, in creation order, and returns how many. Shapes are taken where they are now,
    /// not where the last step saw them.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var probe = WorldShape.Sphere(center, radius);
        var probeBounds = probe.ComputeBounds();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            c.RefreshShape();
            if (!probeBounds.Intersects(c.WorldBounds)) continue;
            if (Intersection.Overlap(probe, c.World)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The colliders on <paramref name="layerMask"/> that meet the sphere, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> meets the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (!(radius >= 0f)) return false;
        var probe = WorldShape.Sphere(center, radius);
        var probeBounds = probe.ComputeBounds();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            c.RefreshShape();
            if (probeBounds.Intersects(c.WorldBounds) && Intersection.Overlap(probe, c.World)) return true;
        }
        return false;
    }
}
