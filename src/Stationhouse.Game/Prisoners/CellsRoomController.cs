using Stationhouse.Game.Economy;

namespace Stationhouse.Game.Prisoners;

/// <summary>The cells room: its unlocked cells furthest first, the officers' searches and the prisoner cap.</summary>
public sealed class CellsRoomController : BaseRoomController
{
    public RoomEnvironment? roomEnvironment;
    public SmallCellContoller[] activeSmallCells = [];
    public LargeCellController[] activeLargeCells = [];
    public PrisonersSpawner? prisonersSpawner;

    protected override void Awake()
    {
        roomEnvironment ??= GetComponent<RoomEnvironment>();
        prisonersSpawner ??= GetComponentInChildren<PrisonersSpawner>(includeInactive: true);
    }

    public override void Sync()
    {
        var root = roomEnvironment is not null ? roomEnvironment.GameObject : GameObject;
        activeSmallCells = SortFurthestFirst(root.GetComponentsInChildren<SmallCellContoller>(includeInactive: false));
        activeLargeCells = SortFurthestFirst(root.GetComponentsInChildren<LargeCellController>(includeInactive: false));
    }

    public PrisonerController? GetPrisonerAvailableForEscort()
    {
        if (prisonersSpawner is null) return null;
        // By index: a foreach over the read-only list interface boxes its enumerator, and every idle
        // officer searches once per frame.
        var prisoners = prisonersSpawner.Prisoners;
        for (int i = 0; i < prisoners.Count; i++)
            if (prisoners[i] is { CanBeEscorted: true, IsTargetedByBot: false } p) return p;
        return null;
    }

    public LargeCellController? GetFurthestFreeLargeCell() => FirstFree(activeLargeCells);

    public SmallCellContoller? GetFurthestFreeSmallCell() => FirstFree(activeSmallCells);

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
