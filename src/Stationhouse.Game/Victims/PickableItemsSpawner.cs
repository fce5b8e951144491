using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Tweens;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Victims;

/// <summary>
/// A supply point: while the player stands on it a bar fills, and each time it is full one item of
/// the point's kind goes on top of his stack and the box shakes. Detectives take an item at once.
/// </summary>
public sealed class PickableItemsSpawner : Component
{
    public static string TutorialKey => ProfileKeys.Tutorial4.Name;

    public Enums.PickableSpawnerType PickableSpawnerType = Enums.PickableSpawnerType.Green;
    public SpriteRenderer? TypeSpriteSlot;
    public string FirstTypeSprite = SpriteNames.Plus;
    public string SecondTypeSprite = SpriteNames.Heart;
    public float increaseTime = 1f;
    public float targetTime = 1f;
    public float time;
    public GameObject? progressBar;
    public ProgressBar? progressBarControl;
    public Template? item;
    public GameObject? subBox;

    private readonly PlayerVolumes _player = new();
    private readonly Stack<PickableItem> _spare = new();
    private long _lastStayStep = -1;
    private bool _idle;
    private ITutorialShots? _tutorial;
    private DetectiveRoomController? _room;
    private PickableItemsSpawner[]? _points;
    private readonly List<PickableItem> _made = new();
    private static readonly Predicate<PickableItem> IsGone = p => p.IsDestroyed;
    private int _peakOut;
    private long _nextTopUpFrame;
    private const int TopUpEveryFrames = 60;

    public CarriedItemType ItemType => PickableSpawnerType == Enums.PickableSpawnerType.Green ? CarriedItemType.First : CarriedItemType.Second;

    /// <summary>Where a detective stands to take an item: half a metre toward −z of the point.</summary>
    public Vector3 ApproachPoint => Transform.Position - new Vector3(0f, 0f, 0.5f);

    /// <summary>Items handed to the player so far.</summary>
    public int ItemsGiven { get; private set; }

    /// <summary>The point is misconfigured and hands out nothing.</summary>
    public bool IsIdle => _idle;

    protected override void Awake()
    {
        if (TypeSpriteSlot is not null) TypeSpriteSlot.Sprite = ItemType == CarriedItemType.First ? FirstTypeSprite : SecondTypeSprite;
        progressBarControl ??= progressBar?.GetComponentInChildren<ProgressBar>(includeInactive: true);
        _room = GetComponentInParent<DetectiveRoomController>(includeInactive: true);
    }

    protected override void Start()
    {
        _tutorial = FindFirstObjectOfType<ITutorialShots>();
        // Checked once at the first frame: a zero fill time would hand out an item every physics step.
        if (item is null || !(targetTime > 0f) || !(increaseTime > 0f) || !float.IsFinite(targetTime) || !float.IsFinite(increaseTime))
        {
            _idle = true;
            Log.Error($"{this}: no item template, or a fill time that is not positive (target {targetTime}, rate {increaseTime}); the point stays idle.");
        }
        progressBar?.SetActive(false);
    }

    protected override void Update()
    {
        if (progressBarControl is not null) progressBarControl.Fill = _idle ? 0f : Math.Clamp(time / targetTime, 0f, 1f);
        TopUpSpares();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_player.Enter(other)) return;
        progressBar?.SetActive(true);
        // Only a table that is open is worth the shot; with none the shot stays unseen.
        var table = _room?.GetTutorialTable();
        var player = other.GameObject.GetComponentInParent<CharacterPickupController>(includeInactive: true);
        if (table is not null && player is not null) _tutorial?.SetCameraTutorial(TutorialKey, table.Transform, player.Transform);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_idle || !_player.Any || !other.GameObject.CompareTag(Tags.Player)) return;
        // Once per physics step, however many of the player's volumes are inside.
        long step = Time.FixedStepCount;
        if (step == _lastStayStep) return;
        _lastStayStep = step;
        time += Time.DeltaTime * increaseTime;
        if (time < targetTime) return;
        var pickup = other.GameObject.GetComponentInParent<CharacterPickupController>(includeInactive: true);
        if (pickup is null) return;
        if (SpawnItem(pickup.Transform.Position) is not { } made) return;
        pickup.PickItem(made);
        ItemsGiven++;
        time = 0f;
        Shake();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_player.Exit(other)) return;
        time = 0f;
        progressBar?.SetActive(false);
    }

    protected override void OnDisable() => _player.Clear();

    /// <summary>A new item of this point's kind at <paramref name="position"/> (the world origin when absent).</summary>
    public PickableItem? SpawnItem(Vector3? position = null)
    {
        if (item is null) return null;
        var at = position ?? Vector3.Zero;
        while (_spare.Count > 0)
        {
            var spare = _spare.Pop();
            if (spare.IsDestroyed) continue;
            spare.Transform.SetParent(null, worldPositionStays: false);
            spare.Transform.Position = at;
            spare.Transform.Rotation = Quaternion.Identity;
            spare.GameObject.SetActive(true);
            spare.SetType(ItemType);
            return spare;
        }
        var pickable = Build(at);
        pickable.SetType(ItemType);
        return pickable;
    }

    private PickableItem Build(Vector3 at)
    {
        var go = Instantiate(item!, at, Quaternion.Identity);
        var pickable = go.GetComponent<PickableItem>() ?? go.AddComponent<PickableItem>();
        pickable.Origin = this;
        _made.Add(pickable);
        return pickable;
    }

    /// <summary>Items of this point out in the station now (carried, on their way to a table).</summary>
    public int Out
    {
        get
        {
            int n = 0;
            foreach (var p in _made) if (p.IsInUse) n++;
            return n;
        }
    }

    /// <summary>
    /// Keeps as many items built (out or spare) as the room's points have ever had out at once
    /// together, building at most one spare a second: which kind a table wants is drawn at random,
    /// so without this a rare run of one kind builds an item now and then, hours into play.
    /// </summary>
    private void TopUpSpares()
    {
        if (_idle || item is null || _room is null || Time.FrameCount < _nextTopUpFrame) return;
        _nextTopUpFrame = Time.FrameCount + TopUpEveryFrames;
        if (_points is null)
        {
            _points = _room.GetComponentsInChildren<PickableItemsSpawner>(includeInactive: true).ToArray();
            // An item for every table and one more on its way to each, so the lists never grow in play.
            int bound = Math.Max(8, 2 * _room.GetComponentsInChildren<SingleTableController>(includeInactive: true).Count);
            _made.EnsureCapacity(bound);
            _spare.EnsureCapacity(bound);
        }
        int outNow = 0;
        foreach (var p in _points) outNow += p.Out;
        if (outNow > _peakOut) _peakOut = outNow;
        _made.RemoveAll(IsGone);
        if (_made.Count >= _peakOut) return;
        var spare = Build(Transform.Position);
        spare.GameObject.SetActive(false);
        spare.Transform.SetParent(Transform, worldPositionStays: false);
        _spare.Push(spare);
    }

    /// <summary>A used item comes back, switched off, to be handed out again.</summary>
    internal void TakeBack(PickableItem used)
    {
        if (!used.IsInUse) return;
        used.GameObject.SetActive(false);
        used.Transform.SetParent(Transform, worldPositionStays: false);
        _spare.Push(used);
    }

    /// <summary>Used items waiting to be handed out again.</summary>
    public int Spare => _spare.Count;

    private void Shake()
    {
        if (subBox is null) return;
        var t = subBox.Transform;
        t.KillTweens();
        t.LocalPosition = Vector3.Zero;
        t.TweenLocalMoveX(-0.5f, 0.25f).SetLoops(2, LoopType.Yoyo);
    }
}
