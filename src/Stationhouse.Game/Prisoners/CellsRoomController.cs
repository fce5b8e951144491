using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners.Officers;

namespace Stationhouse.Game.Prisoners;

/// <summary>The cells room: its unlocked cells furthest first, the officers' searches and the prisoner cap.</summary>
public sealed class CellsRoomController : BaseRoomController
{
    public RoomEnvironment? roomEnvironment;
    public SmallCellContoller[] activeSmallCells = [];
    public LargeCellController[] activeLargeCells = [];
    public PrisonersSpawner? prisonersSpawner;

    /// <summary>Prisoners let out by any cell of this room since the scene loaded.</summary>
    public int PrisonersReleased { get; private set; }

    /// <summary>Raised when a cell of this room lets a prisoner out (he is already on his way to the street).</summary>
    public event Action<BaseCellController, PrisonerController>? PrisonerReleased;

    private PolicemansSpawner? _officers;

    protected override void Awake()
    {
        roomEnvironment ??= GetComponent<RoomEnvironment>();
        prisonersSpawner ??= GetComponentInChildren<PrisonersSpawner>(includeInactive: true);
        _officers = GetComponentInChildren<PolicemansSpawner>(includeInactive: true);
    }

    public override void Sync()
    {
        var root = roomEnvironment is not null ? roomEnvironment.GameObject : GameObject;
        activeSmallCells = SortFurthestFirst(root.GetComponentsInChildren<SmallCellContoller>(includeInactive: false));
        activeLargeCells = SortFurthestFirst(root.GetComponentsInChildren<LargeCellController>(includeInactive: false));
    }

    /// <summary>
    /// The longest-waiting unclaimed prisoner whom an officer could also deliver: a cell of his kind has
    /// a place that the officers' other work (prisoners being fetched, followers being led or waiting)
    /// does not already need. An officer who took anyone else would stand holding him for ever.
    /// </summary>
    public PrisonerController? GetPrisonerAvailableForEscort()
    {
        if (prisonersSpawner is null) return null;
        int regular = OpenPlaces(Enums.PrisonerType.Regular) - OfficersNeed(Enums.PrisonerType.Regular);
        int civil = OpenPlaces(Enums.PrisonerType.Civil) - OfficersNeed(Enums.PrisonerType.Civil);
        if (regular <= 0 && civil <= 0) return null;
        // By index: a foreach over the read-only list interface boxes its enumerator, and every idle
        // officer searches once per frame.
        var prisoners = prisonersSpawner.Prisoners;
        for (int i = 0; i < prisoners.Count; i++)
        {
            if (prisoners[i] is not { CanBeEscorted: true, IsTargetedByBot: false } p) continue;
            if (p.prisonerType == Enums.PrisonerType.Civil ? civil > 0 : regular > 0) return p;
        }
        return null;
    }

    /// <summary>Places free now in the open cells that take this kind (a claimed cell's included).</summary>
    public int OpenPlaces(Enums.PrisonerType type)
    {
        int n = 0;
        if (type == Enums.PrisonerType.Regular)
        {
            foreach (var c in activeSmallCells)
                if (c.CanPlacePrisoner) n++;
        }
        else
        {
            foreach (var c in activeLargeCells)
                if (c.CanPlacePrisoner) n += c.FreePlaceCount;
        }
        return n;
    }

    /// <summary>Places of this kind the officers' work already needs: prisoners claimed for fetching and the officers' followers.</summary>
    public int OfficersNeed(Enums.PrisonerType type)
    {
        int n = 0;
        if (prisonersSpawner is not null)
        {
            var prisoners = prisonersSpawner.Prisoners;
            for (int i = 0; i < prisoners.Count; i++)
                if (prisoners[i] is { IsTargetedByBot: true, CanBeEscorted: true } p && p.prisonerType == type) n++;
        }
        // Found late as well: the officers' spawner may be placed in the room after the room woke.
        _officers ??= GetComponentInChildren<PolicemansSpawner>(includeInactive: true);
        if (_officers is null) return n;
        var officers = _officers.Policemen;
        for (int i = 0; i < officers.Count; i++)
        {
            if (officers[i] is not { IsDestroyed: false, FollowersController: { } line }) continue;
            var followers = line.prisonersFollowers;
            for (int k = 0; k < followers.Count; k++)
                if (followers[k].prisonerType == type) n++;
        }
        return n;
    }

    /// <summary>Whether any unlocked cell takes prisoners of this kind at all.</summary>
    public bool HasCellFor(Enums.PrisonerType type)
        => type == Enums.PrisonerType.Civil ? activeLargeCells.Length > 0 : activeSmallCells.Length > 0;

    public LargeCellController? GetFurthestFreeLargeCell() => FirstFree(activeLargeCells);

    public SmallCellContoller? GetFurthestFreeSmallCell() => FirstFree(activeSmallCells);

    internal void NoteRelease(BaseCellController cell, PrisonerController prisoner)
    {
        PrisonersReleased++;
        PrisonerReleased?.Invoke(cell, prisoner);
    }

    public int GetMaxPrisonersNumber() => activeSmallCells.Length + 2 * activeLargeCells.Length + 4;

    private static T? FirstFree<T>(T[] cells) where T : BaseCellController
    {
        foreach (var c in cells)
            if (c.CanPlacePrisoner && !c.IsTargetedByBot) return c;
        return null;
    }

    // A stable sort, so cells at equal distance keep their scene order.
    private static T[] SortFurthestFirst<T>(List<T> cells) where T : BaseCellController
        => cells.OrderByDescending(c => c.DistanceFromOrigin).ToArray();
}
