using System.Collections;
using System.Numerics;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;
using Stationhouse.Platform.Tweens;
using Stationhouse.Game.Audio;

namespace Stationhouse.Game.Prisoners;

/// <summary>A cell: seats a handed-over prisoner on a place, times his sentence, lets him out and pays.</summary>
public abstract class BaseCellController : Component, ICanBeTargetedByBot
{
    /// <summary>Officers fill the cells furthest from this point first.</summary>
    public static readonly Vector3 Origin = new(-1.5f, 0f, 4f);

    public bool CanPlacePrisoner { get; protected set; } = true;

    public bool IsTargetedByBot { get; set; }

    /// <summary>Where the cells are ranked from; the scene sets it from its plan.</summary>
    public Vector3 rankOrigin = Origin;

    public float DistanceFromOrigin { get; private set; }

    public Enums.PrisonerType AcceptedPrisonersType { get; protected set; }

    /// <summary>Prisoners this cell has let out.</summary>
    public int ReleasedCount { get; private set; }

    private CellsRoomController? _room;

    protected override void Awake()
    {
        DistanceFromOrigin = Vector3.Distance(Transform.Position, rankOrigin);
        _room = GetComponentInParent<CellsRoomController>(includeInactive: true);
    }

    /// <summary>How long a handed-over prisoner takes to reach his place.</summary>
    public const float HandOverSlideSeconds = 0.35f;

    public abstract NpcPlace? GetAvailableSlot();

    /// <summary>The places prisoners sit on: the most sentences the cell runs at once.</summary>
    protected abstract int PlaceCount { get; }

    // A sentence and its routine handle for every place, made with the cell: the cell full for the
    // first time, hours in, makes none.
    protected override void Start()
    {
        for (int i = _spareSentences.Count; i < PlaceCount; i++)
            _spareSentences.Push(new Sentence(this) { Handle = MakeRoutineHandle() });
    }

    public abstract Vector3 GetEntrancePosition();

    public abstract void ProcessImprisonment(PrisonerController prisoner, NpcPlace slot);

    public abstract void ProcessRelease(NpcPlace slot);

    /// <summary>Takes a prisoner already out of a follower list; callers check the type and <see cref="CanPlacePrisoner"/>.</summary>
    public void ConsumePrisoner(PrisonerController prisoner)
    {
        var slot = GetAvailableSlot();
        if (slot is null) return;
        SpawnEffect(WorldParametersManager.Effect(this, nameof(WorldParametersManager.PuffTemplate)), prisoner.Transform.Position);
        prisoner.SwitchToCellWait(slot.cellPlaceType);
        // He is the cell's from this moment; he only slides the last metres to his place, so he is
        // seen to go in instead of jumping there.
        prisoner.SlideTo(slot.Transform.Position, HandOverSlideSeconds);
        prisoner.TurnTo(-slot.Transform.LocalEulerAngles, 0.2f);
        ProcessImprisonment(prisoner, slot);
        Engine.Sound.RaiseAt(Sounds.CellDoor, Transform.Position);
    }

    public void FreePrisoner(PrisonerController prisoner, NpcPlace slot)
    {
        var e = GetEntrancePosition();
        prisoner.Transform.Position = e;
        prisoner.GoToStreet();
        SpawnEffect(WorldParametersManager.Effect(this, nameof(WorldParametersManager.ParticleConfettiBlastTemplate)), e);
        ProcessRelease(slot);
        ReleasedCount++;
        _room?.NoteRelease(this, prisoner);
        Engine.Sound.RaiseAt(Sounds.Release, e);
    }

    /// <summary>Shows the bar, empties it over <paramref name="seconds"/> and lets the prisoner out.</summary>
    protected void StartImprisonment(PrisonerController prisoner, NpcPlace slot, int seconds)
    {
        if (prisoner.progressBar is not null) prisoner.progressBar.SetMaxValue(seconds);
        var sentence = _spareSentences.Count > 0 ? _spareSentences.Pop() : new Sentence(this);
        sentence.Begin(prisoner, slot, seconds);
        sentence.Handle = StartRoutine(sentence, sentence.Handle);
    }

    // Sentences are kept and run again: a hand-over every few seconds starts no new routine.
    private readonly Stack<Sentence> _spareSentences = new();

    /// <summary>
    /// One prisoner's time in a cell as a routine body: shows the bar, empties it at the end of each
    /// frame over the sentence and lets him out; then it waits to be used for the next one.
    /// </summary>
    private sealed class Sentence(BaseCellController cell) : IEnumerator
    {
        private PrisonerController? _prisoner;
        private NpcPlace? _slot;
        private int _seconds;
        private float _t;
        private bool _begun;

        public Routine? Handle;

        public object Current => Wait.EndOfFrame;

        public void Begin(PrisonerController prisoner, NpcPlace slot, int seconds)
        {
            _prisoner = prisoner;
            _slot = slot;
            _seconds = seconds;
            _t = 0f;
            _begun = false;
        }

        public bool MoveNext()
        {
            var prisoner = _prisoner!;
            if (!_begun)
            {
                _begun = true;
                prisoner.SetProgressBarActive(true);
            }
            if (_t > _seconds)
            {
                prisoner.SetProgressBarActive(false);
                var slot = _slot!;
                _prisoner = null;
                _slot = null;
                cell.FreePrisoner(prisoner, slot);
                cell._spareSentences.Push(this);
                return false;
            }
            _t += cell.Time.DeltaTime;
            prisoner.SetProgressbarProgress(1f - _t / _seconds);
            return true;
        }

        public void Reset() => throw new NotSupportedException("A sentence is started again through Begin.");
    }

    private void SpawnEffect(Template? template, Vector3 at)
    {
        if (template is not null) SpawnWithSpares(template, at, Quaternion.Identity);
    }
}
