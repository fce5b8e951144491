using System.Numerics;
using System.Runtime.CompilerServices;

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
    // keeps what it knows of the collider there, in packed arrays, so that testing a pair reads array
    // slots instead of chasing objects. A slot given up while contacts are being delivered is not
    // handed out again before the delivery ends, so during a delivery an empty slot means a collider
    // switched off since the pass found its contacts.
    private Collider?[] _slotCollider = new Collider?[64];
    private long[] _slotKey = new long[64];
    private int[] _slotListeners = new int[64];
    private bool[] _slotPending = new bool[64];
    private int[] _slotProcessedAt = new int[64];
    private int[] _slotRank = new int[64];
    private long[] _slotMark = new long[64];
    private Plain[] _slotPlain = new Plain[64];
    private Bounds[] _slotBounds = new Bounds[64];
    private int _slotCount;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int[] _released = new int[64];
    private int _releasedCount;
    private int[] _rankSlot = new int[64];
    private int _rankCount;
    private bool _ranksStale;
    private int[] _changed = new int[64];
    private int _changedCount;
    private int _pass;
    private long _token;
    private bool _gridFiled;
    private bool _delivering;
    private int _stayListeners;
    private bool _listenersStale;
    private int[] _pendingSlots = new int[64];
    private int _pendingCount;

    // The contacts themselves: each slot lists its partners (a contact is listed on both sides),
    // so a changed collider compares what it touches now with what it touched, and a contact of two
    // unchanged colliders is never looked at.
    private struct Link
    {
        public int Slot;
        public int EnteredAt;
    }

    // A list is a chain of blocks of eight in one shared array; blocks that empty go back to a free
    // chain for the next list that grows, so once the array has grown the churn of contacts
    // allocates nothing, however the contacts move from one collider to another.
    private const int BlockSize = 8;
    private Link[] _linkArena = new Link[BlockSize * 64];
    private int[] _blockNext = new int[64];
    private int[] _blockPrev = new int[64];
    private int _blocksMade;
    private int _freeBlock = -1;
    private int[] _linkHead = new int[64];
    private int[] _linkTail = new int[64];
    private int[] _linkCount = new int[64];
    private int _contactCount;

    private int[] _found = new int[16];
    private int[] _allCandidates = new int[64];
    // The step's ended and new contacts, each as its place in creation order (older collider's
    // rank, then the younger's), sorted before they are told.
    private ulong[] _exits = new ulong[64];
    private int _exitCount;
    private ulong[] _enters = new ulong[64];
    private int _enterCount;
    private ulong[] _walk = new ulong[64];

    /// <summary>
    /// What testing a pair reads of each side, together in 32 bytes (two to a cache line): the
    /// object, the trigger flag, and the shapes most volumes have, a sphere (centre and radius) or a
    /// box along the world axes (centre and half size). Their bounds are the centre give or take that
    /// extent, worked out as the shapes do, so they are the same numbers. Other shapes keep their
    /// bounds aside and are tested from the full shape; the plain ones with the same arithmetic as
    /// <see cref="Intersection.Overlap"/>, so they give the same answers.
    /// </summary>
    private struct Plain
    {
        public const byte Other = 0, Sphere = 1, AlignedBox = 2;
        public Vector3 Center;
        // The radius on all three axes for a sphere, the half size for a box.
        public Vector3 Extent;
        public int Object;
        public byte Kind;
        public bool Trigger;

        public readonly float Radius => Extent.X;

        public void Place(in WorldShape shape)
        {
            Center = shape.Center;
            // A box's bounds add 0 × the other half sizes: with one of them not finite they are not
            // the box's centre give or take its half size, so such a box goes the long way.
            Kind = shape.Kind == ShapeKind.Capsule ? (shape.A == shape.B && shape.Center == shape.A ? Sphere : Other)
                : shape.AxisAligned && float.IsFinite(shape.Half.X) && float.IsFinite(shape.Half.Y) && float.IsFinite(shape.Half.Z) ? AlignedBox : Other;
            Extent = Kind == Sphere ? new Vector3(shape.Radius) : shape.Half;
        }

        /// <summary>True when the bounds of two plain shapes share interior points, as <see cref="Bounds.Intersects"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Meets(in Plain o)
        {
            Vector3 min = Center - Extent, max = Center + Extent;
            Vector3 oMin = o.Center - o.Extent, oMax = o.Center + o.Extent;
            return min.X < oMax.X && oMin.X < max.X
                && min.Y < oMax.Y && oMin.Y < max.Y
                && min.Z < oMax.Z && oMin.Z < max.Z;
        }
    }

    private static readonly Bounds Nowhere = new(new Vector3(float.NaN), new Vector3(float.NaN));

    /// <summary>An empty slot meets nothing: a shape of its own kind whose bounds are not numbers.</summary>
    private void PlaceNowhere(int slot)
    {
        ref var p = ref _slotPlain[slot];
        p.Kind = Plain.Other;
        p.Center = new Vector3(float.NaN);
        p.Extent = Vector3.Zero;
        _slotBounds[slot] = Nowhere;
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
            if (value != _cellSize) _gridFiled = false;
            _cellSize = value;
        }
    }

    public BroadphaseMode Broadphase { get; set; } = BroadphaseMode.Grid;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int ContactCount => _contactCount;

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
        _slotPlain[c.Slot].Trigger = c.IsTrigger;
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
        _linkCount[slot] = 0;
        _slotKey[slot] = c.OrderKey;
        _slotPlain[slot].Object = c.GameObject.InstanceId;
        _slotPlain[slot].Trigger = c.IsTrigger;
        _slotListeners[slot] = c.Listeners;
        if ((_slotListeners[slot] & StayBit) != 0) _stayListeners++;
        PlaceNowhere(slot);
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
        if (_pendingCount == _pendingSlots.Length) DropStalePending();
        _pendingSlots[_pendingCount++] = slot;
    }

    /// <summary>
    /// The list of changed slots is full. It can hold slots switched off since they changed and a
    /// slot listed twice (switched off and on again); those go first, and only a list of distinct
    /// changed slots that is still full grows. A burst of colliders switched off and new ones
    /// switched on in one frame (a pile gone and the next one dropped) thus fits in what the slots
    /// already have.
    /// </summary>
    private void DropStalePending()
    {
        long token = _token += 2;
        int kept = 0;
        for (int k = 0; k < _pendingCount; k++)
        {
            int slot = _pendingSlots[k];
            if (!_slotPending[slot] || _slotMark[slot] == token) continue;
            _slotMark[slot] = token;
            _pendingSlots[kept++] = slot;
        }
        _pendingCount = kept;
        if (kept == _pendingSlots.Length) Array.Resize(ref _pendingSlots, kept * 2);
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
        _slotPending[slot] = false;
        PlaceNowhere(slot);
        if (_gridFiled) _grid.Remove(slot);
        _ranksStale = true;
        // Its contacts end without an exit. While a delivery walks the contact lists they stay as
        // they are (the empty slot tells the delivery to skip them) and the slot waits until it ends.
        if (_delivering)
        {
            if (_releasedCount == _released.Length) Array.Resize(ref _released, _released.Length * 2);
            _released[_releasedCount++] = slot;
        }
        else Release(slot);
    }

    /// <summary>Drops the contacts of a slot whose collider was switched off and makes the slot free.</summary>
    private void Release(int slot)
    {
        int n = _linkCount[slot];
        for (int k = 0, b = _linkHead[slot]; k < n; k++)
        {
            if (k > 0 && k % BlockSize == 0) b = _blockNext[b];
            Unlink(_linkArena[b * BlockSize + k % BlockSize].Slot, slot);
        }
        _contactCount -= n;
        if (n > 0)
            for (int b = _linkHead[slot]; b >= 0;)
            {
                int next = _blockNext[b];
                FreeBlock(b);
                b = next;
            }
        _linkCount[slot] = 0;
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = slot;
    }

    private void AddLink(int slot, int partner)
    {
        int n = _linkCount[slot], at = n % BlockSize;
        if (at == 0)
        {
            int b = NewBlock();
            _blockNext[b] = -1;
            if (n == 0)
            {
                _blockPrev[b] = -1;
                _linkHead[slot] = b;
            }
            else
            {
                _blockPrev[b] = _linkTail[slot];
                _blockNext[_linkTail[slot]] = b;
            }
            _linkTail[slot] = b;
        }
        _linkArena[_linkTail[slot] * BlockSize + at] = new Link { Slot = partner, EnteredAt = _pass };
        _linkCount[slot] = n + 1;
    }

    /// <summary>Takes the link at <paramref name="index"/> of the shared array off the list of <paramref name="slot"/>: the list's last link takes its place.</summary>
    private void RemoveLinkAt(int slot, int index)
    {
        int n = --_linkCount[slot];
        int tail = _linkTail[slot];
        _linkArena[index] = _linkArena[tail * BlockSize + n % BlockSize];
        if (n % BlockSize != 0) return;
        int prev = _blockPrev[tail];
        FreeBlock(tail);
        _linkTail[slot] = prev;
        if (n > 0) _blockNext[prev] = -1;
    }

    /// <summary>Takes <paramref name="partner"/> off the contact list of <paramref name="slot"/>.</summary>
    private void Unlink(int slot, int partner)
    {
        int n = _linkCount[slot];
        for (int k = 0, b = _linkHead[slot]; k < n; k++)
        {
            if (k > 0 && k % BlockSize == 0) b = _blockNext[b];
            int at = b * BlockSize + k % BlockSize;
            if (_linkArena[at].Slot != partner) continue;
            RemoveLinkAt(slot, at);
            return;
        }
        throw new InvalidOperationException("A contact was listed on one side only.");
    }

    private int NewBlock()
    {
        if (_freeBlock >= 0)
        {
            int b = _freeBlock;
            _freeBlock = _blockNext[b];
            return b;
        }
        if (_blocksMade == _blockNext.Length) GrowBlocks();
        return _blocksMade++;
    }

    private void GrowBlocks()
    {
        int size = _blockNext.Length * 2;
        Array.Resize(ref _blockNext, size);
        Array.Resize(ref _blockPrev, size);
        Array.Resize(ref _linkArena, size * BlockSize);
    }

    private void FreeBlock(int b)
    {
        _blockNext[b] = _freeBlock;
        _freeBlock = b;
    }

    private void GrowSlots(int size)
    {
        // Sized from the slots: every slot can be listed as changed or found by another, and most
        // colliders' contacts fit in two blocks, so a burst of new colliders that touch one another
        // (a pile of cash dropped at once) finds room made when their slots were.
        if (_pendingSlots.Length < size) Array.Resize(ref _pendingSlots, size);
        if (_found.Length < size) _found = new int[size];
        // Free and released slots are never more than the slots; a step's enters and exits, and the
        // partners one collider is told of, rarely are: grown with them, not in the frame that needs more.
        if (_freeSlots.Length < size) Array.Resize(ref _freeSlots, size);
        if (_released.Length < size) Array.Resize(ref _released, size);
        if (_enters.Length < size) Array.Resize(ref _enters, size);
        if (_exits.Length < size) Array.Resize(ref _exits, size);
        if (_walk.Length < size) Array.Resize(ref _walk, size);
        while (_blockNext.Length < 2 * size) GrowBlocks();
        Array.Resize(ref _slotCollider, size);
        Array.Resize(ref _slotKey, size);
        Array.Resize(ref _slotListeners, size);
        Array.Resize(ref _slotPending, size);
        Array.Resize(ref _slotProcessedAt, size);
        Array.Resize(ref _slotRank, size);
        Array.Resize(ref _slotMark, size);
        Array.Resize(ref _linkHead, size);
        Array.Resize(ref _linkTail, size);
        Array.Resize(ref _linkCount, size);
        Array.Resize(ref _slotPlain, size);
        Array.Resize(ref _slotBounds, size);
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
        FindContacts();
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
            _slotPlain[slot].Place(c.World);
            _slotBounds[slot] = c.WorldBounds;
            _changed[_changedCount++] = slot;
            if (grid) _grid.Update(slot, c.WorldBounds);
        }
        _pendingCount = 0;
        if (grid && _changedCount >= SpatialOrderFrom) OrderChangedByPlace();
    }

    // Below a few hundred the sort costs more than the cache saves (measured at 200 and 800 a step).
    private const int SpatialOrderFrom = 512;
    private long[] _placeKeys = new long[64];

    /// <summary>
    /// Many changed colliders are taken in the order of where they are (rows of 2 m squares) rather
    /// than in the order they changed: neighbours then follow one another, and what one reads of the
    /// grid and of its partners is still in the cache for the next. The outcome does not depend on
    /// the order: the step's contacts are put in creation order afterwards.
    /// </summary>
    private void OrderChangedByPlace()
    {
        int n = _changedCount;
        if (_placeKeys.Length < n) _placeKeys = new long[Math.Max(n, _placeKeys.Length * 2)];
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref _slotPlain[_changed[k]];
            float x = p.Center.X * 0.5f, z = p.Center.Z * 0.5f;
            // A broken position sorts anywhere; it meets nothing either way.
            int cx = float.IsFinite(x) ? (int)MathF.Floor(Math.Clamp(x, -1e8f, 1e8f)) : 0;
            int cz = float.IsFinite(z) ? (int)MathF.Floor(Math.Clamp(z, -1e8f, 1e8f)) : 0;
            _placeKeys[k] = ((long)cz << 32) | (uint)cx;
        }
        Array.Sort(_placeKeys, _changed, 0, n);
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

    /// <summary>Creation order of every slot, for ordering contacts; redone only when colliders come or go.</summary>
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
        _rankCount = n;
    }

    /// <summary>
    /// Each changed collider in turn compares the partners it overlaps now with its contact list:
    /// partners it no longer meets are ended contacts, partners not on the list are new ones. A pair of
    /// two changed colliders is settled by the first of the two, and the second leaves it alone.
    /// </summary>
    private void FindContacts()
    {
        _exitCount = 0;
        _enterCount = 0;
        bool allPairs = Broadphase == BroadphaseMode.AllPairs;
        for (int k = 0; k < _changedCount; k++)
        {
            int c = _changed[k];
            _slotProcessedAt[c] = _pass;
            int m;
            int[] candidates;
            if (allPairs)
            {
                if (_allCandidates.Length < _slotCount) _allCandidates = new int[Math.Max(_slotCount, _allCandidates.Length * 2)];
                candidates = _allCandidates;
                m = 0;
                for (int j = 0; j < _slotCount; j++)
                    if (_slotCollider[j] is not null && _slotProcessedAt[j] != _pass) candidates[m++] = j;
            }
            else
            {
                m = _grid.CollectPartnersOf(c, _slotProcessedAt, _pass);
                candidates = _grid.Partners;
            }
            Compare(c, candidates, m);
        }
    }

    private void Compare(int c, int[] candidates, int m)
    {
        long now = _token += 2, lasting = now + 1;
        if (_found.Length < m) _found = new int[Math.Max(m, _found.Length * 2)];
        var found = _found;
        var mark = _slotMark;
        int f = 0;
        for (int q = 0; q < m; q++)
        {
            int j = candidates[q];
            if (mark[j] != now && Overlaps(c, j))
            {
                mark[j] = now;
                found[f++] = j;
            }
        }

        // Backwards through the list, so that the last link, which takes the place of a removed
        // one, has been looked at already.
        var links = _linkArena;
        int count = _linkCount[c];
        for (int b = count > 0 ? _linkTail[c] : -1, top = (count - 1) % BlockSize; b >= 0; top = BlockSize - 1)
        {
            // Read first: removing the block's last link gives the block up.
            int before = _blockPrev[b];
            for (int o = top; o >= 0; o--)
            {
                int at = b * BlockSize + o;
                int p = links[at].Slot;
                // Settled already, when that partner's own turn came.
                if (_slotProcessedAt[p] == _pass) continue;
                if (mark[p] == now)
                {
                    mark[p] = lasting;
                    continue;
                }
                AddEvent(ref _exits, ref _exitCount, c, p);
                RemoveLinkAt(c, at);
                Unlink(p, c);
                _contactCount--;
            }
            b = before;
        }

        for (int q = 0; q < f; q++)
        {
            int j = found[q];
            if (mark[j] != now) continue;
            AddLink(c, j);
            AddLink(j, c);
            _contactCount++;
            AddEvent(ref _enters, ref _enterCount, c, j);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Overlaps(int i, int j)
    {
        ref readonly var a = ref _slotPlain[i];
        ref readonly var b = ref _slotPlain[j];
        if (!a.Trigger && !b.Trigger) return false;
        if (a.Kind == Plain.Other || b.Kind == Plain.Other)
        {
            if (!_slotBounds[i].Intersects(_slotBounds[j]) || a.Object == b.Object) return false;
            // The full shapes are the colliders' own: a registered collider's shape is placed again
            // only when it changed, and then the next step places it too, so it is the shape the step saw.
            return Intersection.Overlap(_slotCollider[i]!.World, _slotCollider[j]!.World);
        }
        if (!a.Meets(b)) return false;
        if (a.Object == b.Object) return false;
        // Two boxes along the axes are their bounds, which meet.
        if (a.Kind == Plain.AlignedBox && b.Kind == Plain.AlignedBox) return true;
        if (a.Kind == Plain.Sphere && b.Kind == Plain.Sphere)
        {
            float r = a.Radius + b.Radius;
            return (a.Center - b.Center).LengthSquared() < r * r;
        }
        return a.Kind == Plain.Sphere
            ? Intersection.PointBoxDistanceSq(a.Center - b.Center, b.Extent) < a.Radius * a.Radius
            : Intersection.PointBoxDistanceSq(b.Center - a.Center, a.Extent) < b.Radius * b.Radius;
    }

    private void AddEvent(ref ulong[] events, ref int count, int i, int j)
    {
        if (count == events.Length) Array.Resize(ref events, count * 2);
        events[count++] = OrderOf(_slotRank[i], _slotRank[j]);
    }

    /// <summary>A pair's place in creation order: the older collider's rank, then the younger's.</summary>
    private static ulong OrderOf(int rankA, int rankB)
    {
        uint a = (uint)rankA, b = (uint)rankB;
        return a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;
    }

    private void Deliver()
    {
        _delivering = true;
        try
        {
            // Exits first, then enters and stays, each in creation order.
            if (_exitCount > 1) Array.Sort(_exits, 0, _exitCount);
            for (int k = 0; k < _exitCount; k++) Send(_exits[k], TriggerPhase.Exit);
            if (_stayListeners == 0)
            {
                // Nobody listens to stays: only the new contacts have anything to tell.
                if (_enterCount > 1) Array.Sort(_enters, 0, _enterCount);
                for (int k = 0; k < _enterCount; k++) Send(_enters[k], TriggerPhase.Enter);
            }
            else DeliverAll();
        }
        finally
        {
            _delivering = false;
            for (int k = 0; k < _releasedCount; k++) Release(_released[k]);
            _releasedCount = 0;
        }
    }

    /// <summary>
    /// Every contact in creation order, the new ones as enters and the lasting ones as stays. Lasting
    /// contacts are most of them and few objects listen to stays: those pairs are skipped without
    /// touching the colliders.
    /// </summary>
    private void DeliverAll()
    {
        for (int r = 0; r < _rankCount; r++)
        {
            int s = _rankSlot[r];
            // Switched off earlier in this delivery: what it had not been told yet is dropped.
            if (_slotCollider[s] is null) continue;
            var links = _linkArena;
            int n = _linkCount[s];
            bool listens = (_slotListeners[s] & StayBit) != 0;
            int w = 0;
            for (int k = 0, block = _linkHead[s]; k < n; k++)
            {
                if (k > 0 && k % BlockSize == 0) block = _blockNext[block];
                ref readonly var link = ref links[block * BlockSize + k % BlockSize];
                int rank = _slotRank[link.Slot];
                if (rank <= r) continue;
                bool isNew = link.EnteredAt == _pass;
                if (!isNew && !listens && (_slotListeners[link.Slot] & StayBit) == 0) continue;
                if (w == _walk.Length) Array.Resize(ref _walk, w * 2);
                _walk[w++] = ((ulong)(uint)rank << 1) | (isNew ? 1UL : 0UL);
            }
            // A collider's partners are few: an insertion sort by their rank.
            var walk = _walk;
            for (int a = 1; a < w; a++)
            {
                ulong v = walk[a];
                int b = a - 1;
                while (b >= 0 && walk[b] > v) { walk[b + 1] = walk[b]; b--; }
                walk[b + 1] = v;
            }
            for (int k = 0; k < w; k++)
            {
                ulong v = walk[k];
                Send(((ulong)(uint)r << 32) | (uint)(v >> 1), (v & 1) != 0 ? TriggerPhase.Enter : TriggerPhase.Stay);
            }
        }
    }

    private void Send(ulong order, TriggerPhase phase)
    {
        // Either side may have been switched off by a handler earlier in this delivery.
        int sa = _rankSlot[(int)(order >> 32)], sb = _rankSlot[(int)(uint)order];
        var a = _slotCollider[sa];
        var b = _slotCollider[sb];
        if (a is null || b is null) return;
        int bit = 1 << (int)phase;
        // The listener bits of the slots hold unless a handler of this delivery added or removed
        // components somewhere; then they are read from the objects.
        if (((_listenersStale ? a.Listeners : _slotListeners[sa]) & bit) != 0) Scene.DispatchTrigger(a.GameObject, b, phase);
        if (((_listenersStale ? b.Listeners : _slotListeners[sb]) & bit) != 0) Scene.DispatchTrigger(b.GameObject, a, phase);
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
