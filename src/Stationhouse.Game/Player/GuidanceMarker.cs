using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;

namespace Stationhouse.Game.Player;

/// <summary>
/// A bobbing arrow over the next place a new player should go: the cell for the prisoner he leads,
/// else the nearest prisoner waiting to be led, else an income pile that is full, else the cheapest
/// buy zone he can afford. Hidden when there is nothing to point at. It looks again twice a second;
/// what it reads is what a player sees on the screen.
/// </summary>
public sealed class GuidanceMarker : Component
{
    public const float LookEvery = 0.5f;

    /// <summary>The arrow that is moved over the target (it bobs on its own).</summary>
    public GameObject? marker;
    public PlayerFollowersController? player;
    public CellsRoomController? cellsRoom;
    public PrisonersSpawner? prisonersSpawner;
    /// <summary>Height of the arrow's root over the target.</summary>
    public float height = 2.2f;
    /// <summary>The first session's goals; while they run, the arrow points at the current goal's place.</summary>
    public FirstSessionGoals? goals;
    /// <summary>Where the "hire an officer" goal points.</summary>
    public Transform? officersStation;

    private readonly List<GameObject> _cash = new();

    private readonly List<BuyZone> _zones = new();
    private readonly List<MoneyAccumulator> _piles = new();
    private float _nextLook;

    /// <summary>What the arrow points at now, for tests and the whole-game player.</summary>
    public GuidanceTarget Target { get; private set; }

    public Vector3 TargetPosition { get; private set; }

    protected override void Start()
    {
        player ??= FindFirstObjectOfType<PlayerFollowersController>();
        cellsRoom ??= FindFirstObjectOfType<CellsRoomController>();
        prisonersSpawner ??= FindFirstObjectOfType<PrisonersSpawner>();
        // Zones and piles exist from the start (inactive inside locked pieces); collect them once.
        _zones.AddRange(Scene.FindObjectsOfType<BuyZone>(includeInactive: true));
        _piles.AddRange(Scene.FindObjectsOfType<MoneyAccumulator>(includeInactive: true));
        marker?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.Time < _nextLook) return;
        _nextLook = Time.Time + LookEvery;
        Look();
    }

    /// <summary>Picks the target now.</summary>
    public void Look()
    {
        Target = Choose(out var at);
        TargetPosition = at;
        if (marker is null) return;
        bool show = Target != GuidanceTarget.None;
        if (show) marker.Transform.Position = at + new Vector3(0f, height, 0f);
        if (marker.ActiveSelf != show) marker.SetActive(show);
    }

    private GuidanceTarget Choose(out Vector3 at)
    {
        at = default;
        // Under the main menu the screen belongs to the menu.
        if (player is null || IPlayTracker.Current is not { } tracker || !tracker.IsGameStarted()) return GuidanceTarget.None;
        var me = player.Transform.Position;
        if (goals is { IsDone: false, Step: >= 0 } g) return ChooseForGoal(g.Step, me, out at);
        if (player.HasAny() && cellsRoom is not null)
        {
            var type = player.prisonersFollowers[0].prisonerType;
            if (NearestFreeCell(cellsRoom, type, me, out at)) return GuidanceTarget.Cell;
        }
        else if (prisonersSpawner is not null && NearestWaitingPrisoner(prisonersSpawner, me, out at))
            return GuidanceTarget.Prisoner;

        for (int i = 0; i < _piles.Count; i++)
        {
            var pile = _piles[i];
            if (pile is null || !pile.IsActiveAndEnabled || pile.decimalMoney < pile.maxMoneyCapacity || pile.maxMoneyCapacity <= 0f) continue;
            at = pile.Transform.Position;
            return GuidanceTarget.FullPile;
        }

        return CheapestZone(onlyAffordable: true, out at) ? GuidanceTarget.Zone : GuidanceTarget.None;
    }

    private GuidanceTarget ChooseForGoal(int step, Vector3 me, out Vector3 at)
    {
        at = default;
        switch (step)
        {
            case 0:
                return prisonersSpawner is not null && NearestWaitingPrisoner(prisonersSpawner, me, out at) ? GuidanceTarget.Prisoner : GuidanceTarget.None;
            case 1:
                if (player is null || !player.HasAny() || cellsRoom is null) return GuidanceTarget.None;
                return NearestFreeCell(cellsRoom, player.prisonersFollowers[0].prisonerType, me, out at) ? GuidanceTarget.Cell : GuidanceTarget.None;
            case 2:
                return NearestCash(me, out at) ? GuidanceTarget.Cash : GuidanceTarget.None;
            case 3:
                // While the goals run, the cheapest zone even before it is affordable: a zone takes
                // what the player has and keeps the rest of its price.
                return CheapestZone(onlyAffordable: false, out at) ? GuidanceTarget.Zone : GuidanceTarget.None;
            case 4:
                if (officersStation is null) return GuidanceTarget.None;
                at = officersStation.Position;
                return GuidanceTarget.Station;
            default:
                return GuidanceTarget.None;
        }
    }

    private bool CheapestZone(bool onlyAffordable, out Vector3 at)
    {
        at = default;
        int balance = PlayerData.Instance.EarnedPoints;
        int best = int.MaxValue;
        for (int i = _zones.Count - 1; i >= 0; i--)
        {
            var zone = _zones[i];
            if (zone is null || zone.GameObject.IsBeingDestroyed || zone.IsCompleted) { _zones.RemoveAt(i); continue; }
            if (!zone.GameObject.ActiveInHierarchy) continue;
            int price = zone.GetCurrentPrice();
            if (price <= 0 || (onlyAffordable && !Affordability.CanAfford(balance, price)) || price >= best) continue;
            best = price;
            at = zone.Transform.Position;
        }
        return best != int.MaxValue;
    }

    private bool NearestCash(Vector3 me, out Vector3 at)
    {
        at = default;
        _cash.Clear();
        Scene.FindObjectsWithTag(Tags.Money, _cash);
        float best = float.MaxValue;
        for (int i = 0; i < _cash.Count; i++)
        {
            var piece = _cash[i];
            if (piece.IsBeingDestroyed) continue;
            float d = Vector3.DistanceSquared(piece.Transform.Position, me);
            if (d >= best) continue;
            best = d;
            at = piece.Transform.Position;
        }
        return best < float.MaxValue;
    }

    private static bool NearestFreeCell(CellsRoomController room, Enums.PrisonerType type, Vector3 me, out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        foreach (var cell in room.activeSmallCells) Consider(cell, type, me, ref best, ref at);
        foreach (var cell in room.activeLargeCells) Consider(cell, type, me, ref best, ref at);
        return best < float.MaxValue;
    }

    private static void Consider(BaseCellController cell, Enums.PrisonerType type, Vector3 me, ref float best, ref Vector3 at)
    {
        if (cell is null || cell.AcceptedPrisonersType != type || !cell.IsActiveAndEnabled || !cell.CanPlacePrisoner || cell.GetAvailableSlot() is null) return;
        var entrance = cell.GetEntrancePosition();
        float d = Vector3.DistanceSquared(entrance, me);
        if (d >= best) return;
        best = d;
        at = entrance;
    }

    private static bool NearestWaitingPrisoner(PrisonersSpawner spawner, Vector3 me, out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        var list = spawner.Prisoners;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p is null || !p.CanBeEscortedByPlayer) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, me);
            if (d >= best) continue;
            best = d;
            at = p.Transform.Position;
        }
        return best < float.MaxValue;
    }
}

/// <summary>What the guidance arrow points at.</summary>
public enum GuidanceTarget
{
    None = 0,
    Cell,
    Prisoner,
    FullPile,
    Zone,
    Cash,
    Station,
}
