using System.Collections;
using Stationhouse.Platform;
using Stationhouse.Platform.Routines;

namespace Stationhouse.Game.Prisoners;

/// <summary>Sends prisoners in from the street up to what the cells can turn over, and removes those who walked out.</summary>
public sealed class PrisonersSpawner : Component
{
    public Template? PrisonerTemplate;
    public Template[] CivilPrisonerTemplates = [];
    public int percentageOfCivilPrisoners;
    public Transform? HoldPosition;
    public CellsRoomController? cellsRoomController;

    private readonly List<PrisonerController> _prisoners = new();
    private readonly List<PrisonerController> _escapingPrisoners = new();

    /// <summary>Every live prisoner in spawn order, those walking out included.</summary>
    public IReadOnlyList<PrisonerController> Prisoners => _prisoners;

    public int EscapingCount => _escapingPrisoners.Count;

    protected override void Awake() => cellsRoomController ??= GetComponentInParent<CellsRoomController>(includeInactive: true);

    protected override void Start()
    {
        if (PrisonerTemplate is null) { Log.Error($"{this}: no prisoner template set."); return; }
        if (cellsRoomController is null) { Log.Error($"{this}: no cells room above the spawner."); return; }
        if (percentageOfCivilPrisoners > 0 && CivilPrisonerTemplates.Length == 0)
            Log.Warning($"{this}: a civil share of {percentageOfCivilPrisoners}% but no civil template; every prisoner will be regular.");
        StartRoutine(SpawnLoop());
    }

    public void TrackEscape(PrisonerController prisoner)
    {
        if (!_escapingPrisoners.Contains(prisoner)) _escapingPrisoners.Add(prisoner);
    }

    public void DestroyPrisoner(PrisonerController prisoner)
    {
        Forget(prisoner);
        Destroy(prisoner.GameObject);
    }

    /// <summary>Drops a prisoner from the lists; he goes back to his pool, so he must not stay in them.</summary>
    internal void Forget(PrisonerController prisoner)
    {
        _prisoners.Remove(prisoner);
        _escapingPrisoners.Remove(prisoner);
    }

    private IEnumerator SpawnLoop()
    {
        var wait = Wait.Seconds(_prisoners.Count == 0 ? 0.1f : 0.5f);
        yield return wait;
        while (true)
        {
            yield return wait.For(_prisoners.Count == 0 ? 0.1f : Random.Range(1.5f, 2.0f));
            if (_prisoners.Count - _escapingPrisoners.Count < cellsRoomController!.GetMaxPrisonersNumber())
                SpawnOne();
        }
    }

    private void SpawnOne()
    {
        KeepSparesForTheCap();
        var go = Spawn(ChooseTemplate(), Transform);
        var prisoner = go.GetComponent<PrisonerController>();
        if (prisoner is null || !prisoner.Enabled)
        {
            Log.Error($"{this}: template '{go.Name}' has no working prisoner controller.");
            Destroy(go);
            return;
        }
        _prisoners.Add(prisoner);
        prisoner.PrisonersSpawner = this;
        prisoner.GoInside(HoldPosition?.Position ?? Transform.Position);
    }

    /// <summary>
    /// Any look may fill every place under the cap (the looks are drawn at random), and as many again
    /// may be walking out, so each keeps twice the cap built, and spares beyond the busiest moment so far.
    /// The cap rises with the cells bought; the spares follow in the frames after.
    /// </summary>
    private void KeepSparesForTheCap()
    {
        int cap = cellsRoomController!.GetMaxPrisonersNumber();
        // Inside under the cap and as many again walking out: the lists never grow while they come and go.
        _prisoners.EnsureCapacity(2 * cap);
        _escapingPrisoners.EnsureCapacity(2 * cap);
        Transform.ReserveChildren(2 * cap);
        Scene.KeepSparesAhead(PrisonerTemplate!, 2 * cap);
        for (int i = 0; i < CivilPrisonerTemplates.Length; i++)
            if (CivilPrisonerTemplates[i] is { } civil) Scene.KeepSparesAhead(civil, 2 * cap);
    }

    /// <summary>
    /// Regular prisoners until every small cell has one about, then civil at the set share, but only
    /// while some unlocked cell takes civil prisoners: with no large cell a civil prisoner could go
    /// nowhere and would hold a place under the cap for ever.
    /// </summary>
    public Template ChooseTemplate()
    {
        if (_prisoners.Count == 0) return PrisonerTemplate!;
        if (!cellsRoomController!.HasCellFor(Enums.PrisonerType.Civil)) return PrisonerTemplate!;
        int regular = 0;
        foreach (var p in _prisoners)
            if (p.prisonerType == Enums.PrisonerType.Regular) regular++;
        if (regular < cellsRoomController!.activeSmallCells.Length) return PrisonerTemplate!;
        if (Random.Range(0, 100) < percentageOfCivilPrisoners && CivilPrisonerTemplates.Length > 0)
            return CivilPrisonerTemplates[Random.Range(0, CivilPrisonerTemplates.Length)];
        return PrisonerTemplate!;
    }
}
