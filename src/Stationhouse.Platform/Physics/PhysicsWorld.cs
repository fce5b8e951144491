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
    private int _registrationEpoch;
    private const int StayBit = 1 << (int)TriggerPhase.Stay;
    private float _cellSize = 2f;

    // Every registered collider holds a slot for as long as it stays registered; the contact pass
    // keeps what it knows of the collider there, in packed arrays, so that testing a pair or deciding
    // whether a contact is still valid reads array slots instead of chasing objects. A slot's
    // generation changes whenever it is taken or given up, so a contact recorded for an earlier
    // registration is recognised as dead.
    private Collider?[] _slotCollider = new Collider?[64];
    private int[] _slotGeneration = new int[64];
    private long[] _slotKey = new long[64];
    private int[] _slotObject = new int[64];
    private bool[] _slotTrigger = new bool[64];
    private int[] _slotListeners = new int[64];
    private bool[] _slotPending = new bool[64];
    private int[] _slotTestedAt = new int[64];
    private int[] _slotRank = new int[64];
    private Bounds[] _slotBounds = new Bounds[64];
    private WorldShape[] _slotShape = new WorldShape[64];
    private int _slotCount;
    private int[] _freeSlots = new int[16];
    private int _freeCount;
    private int[] _rankSlot = new int[64];
    private bool _ranksStale;
    private int[] _changed = new int[64];
    private int _changedCount;
    private int _pass;
    private bool _gridFiled;
    private bool _reranked;
    private int[] _newAt = new int[64];
    private int _newCount;
    private int _stayListeners;
    private bool _listenersStale;
    private int[] _pendingSlots = new int[64];
    private int _pendingCount;
    private int _givenUp;
    private int _givenUpAtLastMerge;

    private ContactPair[] _previous = new ContactPair[64];
    private ContactPair[] _current = new ContactPair[64];
    private ContactPair[] _found = new ContactPair[64];
    private ulong[] _foundKeys = new ulong[64];
    private ulong[] _sortedKeys = new ulong[64];
    private int[] _groupStart = new int[64];
    private int _foundCount;
    private int _previousCount;

    private static readonly Bounds Nowhere = new(new Vector3(float.NaN), new Vector3(float.NaN));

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
            if (value != _cellSize) _gridFiled = false;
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
        _registrationEpoch++;
        TakeSlot(c);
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
        GiveUpSlot(c);
        Remove(_colliders, c);
        if (Remove(_solids, c) && c.AffectsNavigation) NavigationVersion++;
    }

    /// <summary>The trigger flag or the navigation flag of a registered collider changed.</summary>
    internal void OnKindChanged(Collider c)
    {
        _registrationEpoch++;
        _slotTrigger[c.Slot] = c.IsTrigger;
        MarkChanged(c);
        bool inSolids = IndexOf(_solids, c) >= 0;
        if (c.IsTrigger && inSolids) Remove(_solids, c);
        else if (!c.IsTrigger && !inSolids) Insert(_solids, c);
        NavigationVersion++;
    }

    private void TakeSlot(Collider c)
    {
        int slot = _freeCount > 0 ? _freeSlots[--_freeCount] : _slotCount++;
        if (_slotCollider.Length < _slotCount) GrowSlots(Math.Max(_slotCount, _slotCollider.Length * 2));
        c.Slot = slot;
        _slotCollider[slot] = c;
        _slotGeneration[slot]++;
        _slotKey[slot] = c.OrderKey;
        _slotObject[slot] = c.GameObject.InstanceId;
        _slotTrigger[slot] = c.IsTrigger;
        _slotListeners[slot] = c.Listeners;
        if ((_slotListeners[slot] & StayBit) != 0) _stayListeners++;
        _slotBounds[slot] = Nowhere;
        _ranksStale = true;
        MarkChanged(c);
        var t = c.Transform;
        c.NextOnTransform = t.FirstCollider;
        t.FirstCollider = c;
    }

    /// <summary>A registered collider moved or changed shape or kind: it is re-filed and re-tested in the next step.</summary>
    internal void MarkChanged(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || _slotPending[slot]) return;
        _slotPending[slot] = true;
        if (_pendingCount == _pendingSlots.Length) Array.Resize(ref _pendingSlots, _pendingSlots.Length * 2);
        _pendingSlots[_pendingCount++] = slot;
    }

    /// <summary>Components came or went somewhere in the scene: who listens to which contact phase is read again.</summary>
    internal void ComponentsChanged() => _listenersStale = true;

    private void GiveUpSlot(Collider c)
    {
        int slot = c.Slot;
        c.Slot = -1;
        var t = c.Transform;
        if (ReferenceEquals(t.FirstCollider, c)) t.FirstCollider = c.NextOnTransform;
        else
            for (var o = t.FirstCollider; o is not null; o = o.NextOnTransform)
                if (ReferenceEquals(o.NextOnTransform, c)) { o.NextOnTransform = c.NextOnTransform; break; }
        c.NextOnTransform = null;
        if ((_slotListeners[slot] & StayBit) != 0) _stayListeners--;
        _slotListeners[slot] = 0;
        _slotCollider[slot] = null;
        _slotGeneration[slot]++;
        _givenUp++;
        _slotPending[slot] = false;
        _slotBounds[slot] = Nowhere;
        if (_gridFiled) _grid.Remove(slot);
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = slot;
        _ranksStale = true;
    }

    private void GrowSlots(int size)
    {
        Array.Resize(ref _slotCollider, size);
        Array.Resize(ref _slotGeneration, size);
        Array.Resize(ref _slotKey, size);
        Array.Resize(ref _slotObject, size);
        Array.Resize(ref _slotTrigger, size);
        Array.Resize(ref _slotListeners, size);
        Array.Resize(ref _slotPending, size);
        Array.Resize(ref _slotTestedAt, size);
        Array.Resize(ref _slotRank, size);
        Array.Resize(ref _slotBounds, size);
        Array.Resize(ref _slotShape, size);
        Array.Resize(ref _changed, size);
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

    /// <summary>
    /// Finds contacts and delivers enter, stay and exit to both sides. Only colliders that moved,
    /// changed shape or kind, or were switched on since the last step are re-binned and re-tested;
    /// a contact between two colliders that did none of that is carried over as it was.
    /// </summary>
    internal void Step(float fixedDeltaTime)
    {
        Refresh();
        FindPairs();
        Deliver();
    }

    /// <summary>
    /// Lists the colliders that moved, changed shape or kind, or were switched on since the last step
    /// (they said so themselves, see <see cref="MarkChanged"/>), places their shapes and files them
    /// again in the grid. Nothing else is read.
    /// </summary>
    private void Refresh()
    {
        _pass++;
        _reranked = _ranksStale;
        if (_ranksStale) Rerank();
        if (_listenersStale) RereadListeners();
        bool grid = Broadphase == BroadphaseMode.Grid;
        // The reference re-tests everything; the grid does too when it has to be filed afresh.
        if (!grid || !_gridFiled)
        {
            if (grid) _grid.Clear(_cellSize);
            _gridFiled = grid;
            for (int slot = 0; slot < _slotCount; slot++)
                if (_slotCollider[slot] is { } c) MarkChanged(c);
        }
        _changedCount = 0;
        for (int k = 0; k < _pendingCount; k++)
        {
            int slot = _pendingSlots[k];
            // Switched off since it changed (the flag went with its slot), or listed twice.
            if (!_slotPending[slot]) continue;
            _slotPending[slot] = false;
            var c = _slotCollider[slot]!;
            c.RefreshShape();
            _slotBounds[slot] = c.WorldBounds;
            _slotShape[slot] = c.World;
            _slotTestedAt[slot] = _pass;
            _changed[_changedCount++] = slot;
            if (grid) _grid.Update(slot, c.WorldBounds);
        }
        _pendingCount = 0;
    }

    private void RereadListeners()
    {
        _listenersStale = false;
        _stayListeners = 0;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            int bits = _slotCollider[slot]?.Listeners ?? 0;
            _slotListeners[slot] = bits;
            if ((bits & StayBit) != 0) _stayListeners++;
        }
    }

    /// <summary>Creation order of every slot, for sorting contacts; redone only when colliders come or go.</summary>
    private void Rerank()
    {
        _ranksStale = false;
        int n = _colliders.Count;
        if (_rankSlot.Length < n) _rankSlot = new int[Math.Max(n, _rankSlot.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            int slot = _colliders[i].Slot;
            _slotRank[slot] = i;
            _rankSlot[i] = slot;
        }
    }

    /// <summary>Tests every candidate pair that involves a changed collider; the overlapping ones, in creation order, go to the found list.</summary>
    private void FindPairs()
    {
        _foundCount = 0;
        if (_changedCount == 0) return;
        if (Broadphase == BroadphaseMode.AllPairs)
        {
            for (int i = 0; i < _slotCount; i++)
            {
                if (_slotCollider[i] is null) continue;
                for (int j = i + 1; j < _slotCount; j++)
                    if (_slotCollider[j] is not null) TestPair(i, j);
            }
        }
        else
        {
            int m = _grid.CollectPairsOf(_changed, _changedCount, _slotTestedAt, _pass);
            var pairs = _grid.Pairs;
            for (int k = 0; k < m; k++) TestPair(pairs[2 * k], pairs[2 * k + 1]);
        }
        SortFound();
    }

    private void TestPair(int i, int j)
    {
        if (!_slotTrigger[i] && !_slotTrigger[j]) return;
        if (!_slotBounds[i].Intersects(_slotBounds[j])) return;
        if (_slotObject[i] == _slotObject[j]) return;
        if (!Intersection.Overlap(_slotShape[i], _slotShape[j])) return;
        uint ri = (uint)_slotRank[i], rj = (uint)_slotRank[j];
        if (_foundCount == _foundKeys.Length) Array.Resize(ref _foundKeys, _foundKeys.Length * 2);
        _foundKeys[_foundCount++] = ri < rj ? ((ulong)ri << 32) | rj : ((ulong)rj << 32) | ri;
    }

    /// <summary>
    /// Puts the found pairs into creation order. Many pairs: a counting sort by the older collider,
    /// then an insertion sort, which only has the few partners of each collider left to order; a few
    /// pairs among many colliders: a plain sort.
    /// </summary>
    private void SortFound()
    {
        int f = _foundCount;
        int colliders = _colliders.Count;
        if (_sortedKeys.Length < f) _sortedKeys = new ulong[Math.Max(f, _sortedKeys.Length * 2)];
        var keys = _foundKeys;
        var sorted = _sortedKeys;
        if (f * 8 < colliders)
        {
            Array.Copy(keys, sorted, f);
            Array.Sort(sorted, 0, f);
        }
        else
        {
            if (_groupStart.Length < colliders + 1) _groupStart = new int[Math.Max(colliders + 1, _groupStart.Length * 2)];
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
        }

        if (_found.Length < f) _found = new ContactPair[Math.Max(f, _found.Length * 2)];
        for (int k = 0; k < f; k++)
        {
            int a = _rankSlot[(int)(sorted[k] >> 32)], b = _rankSlot[(int)(uint)sorted[k]];
            _found[k] = new ContactPair(sorted[k], a, _slotGeneration[a], b, _slotGeneration[b]);
        }
    }

    private bool IsLive(in ContactPair pair)
        => _slotGeneration[pair.SlotA] == pair.GenerationA && _slotGeneration[pair.SlotB] == pair.GenerationB;

    private void Deliver()
    {
        int most = _previousCount + _foundCount;
        if (_current.Length < most) _current = new ContactPair[Math.Max(most, _current.Length * 2)];
        if (_newAt.Length < _foundCount) _newAt = new int[Math.Max(_foundCount, _newAt.Length * 2)];
        // Colliders came or went since the last step: last step's contacts take their new places in the order.
        if (_reranked)
            for (int k = 0; k < _previousCount; k++)
            {
                ref var pair = ref _previous[k];
                if (IsLive(pair)) pair = pair.Reordered(_slotRank[pair.SlotA], _slotRank[pair.SlotB]);
            }

        // Last step's contacts and the pairs found now are both in creation order: one merge tells
        // the ended, the new, the lasting and the carried-over apart. A contact whose collider was
        // switched off (or off and on) since is dropped without an exit. Exits go out during the
        // merge, before any enter or stay of this step.
        int epoch = _registrationEpoch;
        int p = 0, q = 0, n = 0;
        _newCount = 0;
        while (true)
        {
            // While no collider has been switched off since the last merge, every contact is live.
            if (_givenUp != _givenUpAtLastMerge)
            {
                while (p < _previousCount && !IsLive(_previous[p])) p++;
                while (q < _foundCount && !IsLive(_found[q])) q++;
            }
            if (p >= _previousCount && q >= _foundCount) break;
            ulong before = p < _previousCount ? _previous[p].Order : ulong.MaxValue;
            ulong found = q < _foundCount ? _found[q].Order : ulong.MaxValue;
            if (before < found || q >= _foundCount)
            {
                ref readonly var pair = ref _previous[p++];
                if (_slotTestedAt[pair.SlotA] == _pass || _slotTestedAt[pair.SlotB] == _pass)
                    Send(pair, TriggerPhase.Exit); // re-tested and not found again: the overlap has ended
                else
                    _current[n++] = pair;
            }
            else
            {
                if (before == found && p < _previousCount) p++;
                else _newAt[_newCount++] = n;
                _current[n++] = _found[q++];
            }
        }
        (_previous, _current) = (_current, _previous);
        _previousCount = n;
        _givenUpAtLastMerge = _givenUp;

        var contacts = _previous;
        if (_stayListeners == 0)
        {
            // Nobody listens to stays: only the new contacts have anything to tell.
            for (int k = 0; k < _newCount; k++)
            {
                ref readonly var pair = ref contacts[_newAt[k]];
                if (_registrationEpoch != epoch && !IsLive(pair)) continue;
                Send(pair, TriggerPhase.Enter);
            }
            return;
        }
        int next = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var pair = ref contacts[k];
            bool isNew = next < _newCount && _newAt[next] == k;
            if (isNew) next++;
            // Lasting contacts are most of them and few objects listen to stays: skip those
            // pairs without touching the colliders.
            if (!isNew && ((_slotListeners[pair.SlotA] | _slotListeners[pair.SlotB]) & StayBit) == 0) continue;
            // A handler earlier in this step may have switched one of the two off.
            if (_registrationEpoch != epoch && !IsLive(pair)) continue;
            Send(pair, isNew ? TriggerPhase.Enter : TriggerPhase.Stay);
        }
    }

    private void Send(in ContactPair pair, TriggerPhase phase)
    {
        if (!IsLive(pair)) return;
        var a = _slotCollider[pair.SlotA]!;
        var b = _slotCollider[pair.SlotB]!;
        int bit = 1 << (int)phase;
        if ((a.Listeners & bit) != 0) Scene.DispatchTrigger(a.GameObject, b, phase);
        if ((b.Listeners & bit) != 0) Scene.DispatchTrigger(b.GameObject, a, phase);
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
