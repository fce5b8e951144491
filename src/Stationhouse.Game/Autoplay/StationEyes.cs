using System.Globalization;
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Names;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Income;
using Stationhouse.Game.Rewards;
using Stationhouse.Game.Services;
using Stationhouse.Game.Upgrades;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Services.Ads;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Autoplay;

/// <summary>
/// What the autoplayer can see of the station: where the officer, the prisoners, the cells, the cash
/// and the buy zones are, the prices written on the floor and on the panels, the balance on the HUD,
/// which buttons are on screen and whether an advertisement is showing. It only reads; the pieces are
/// looked up once per loaded scene, so a frame's reading allocates nothing.
/// </summary>
public sealed class StationEyes
{
    private readonly List<BuyZone> _zones = new();
    private readonly List<PurchasableEntity> _pieces = new();
    private readonly List<Button> _dismiss = new();
    private readonly List<IncomeSpotDetector> _incomeSpots = new();

    public StationEyes(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>The scene these references belong to; another one loaded means looking again.</summary>
    public Scene? Scene { get; private set; }

    public float Now { get; private set; }

    public GameObject? Player { get; private set; }
    public PlayerFollowersController? Followers { get; private set; }
    public VirtualJoystick? Joystick { get; private set; }
    public PrisonersSpawner? Prisoners { get; private set; }
    public CellsRoomController? Cells { get; private set; }
    public NavSurface? Nav { get; private set; }
    public TabManager? HiringPanel { get; private set; }
    public CellCopSpawner? HiringButtons { get; private set; }
    public PolicemansSpawner? Officers { get; private set; }
    public RewardPack? RewardPack { get; private set; }
    public MainMenuState? MainMenu { get; private set; }

    /// <summary>The detective room: its tables, their request bubbles and the two supply points.</summary>
    public DetectiveRoomController? DetectiveRoom { get; private set; }

    /// <summary>The stack of supply items in the officer's arms.</summary>
    public CharacterPickupController? Carried { get; private set; }

    /// <summary>The detectives' station (its buttons and its tabbed panel) and the detectives hired.</summary>
    public DetectiveSpawner? DetectiveButtons { get; private set; }
    public TabManager? DetectivePanel { get; private set; }
    public DetectivesSpawner? Detectives { get; private set; }

    /// <summary>The player upgrader in the hall (speed and magnet).</summary>
    public PlayerUpgrader? Upgrader { get; private set; }

    /// <summary>The arena round, when the scene is the arena (the player is his unit there).</summary>
    public ArenaRound? Arena { get; private set; }

    /// <summary>The finish screen's "Play again" button in the arena.</summary>
    public Button? PlayAgain { get; private set; }

    /// <summary>The income rooms' collection spots, bought or not (a spot of a room not bought is not on the floor).</summary>
    public IReadOnlyList<IncomeSpotDetector> IncomeSpots => _incomeSpots;

    /// <summary>The buy zones still on the floor (a bought zone is gone).</summary>
    public IReadOnlyList<BuyZone> Zones => _zones;

    /// <summary>Every buyable piece, owned or not.</summary>
    public IReadOnlyList<PurchasableEntity> Pieces => _pieces;

    /// <summary>Buttons that close a screen a player did not ask for: settings "Back", "Try again", "Next".</summary>
    public IReadOnlyList<Button> DismissButtons => _dismiss;

    public Vector3 PlayerPosition => Player?.Transform.Position ?? Vector3.Zero;

    /// <summary>The balance the HUD shows.</summary>
    public int Balance => CashManager.Instance?.AvailableFunds ?? 0;

    public bool InCorePlay => GameManager.instance?.topState is CoreGameState;

    public bool OnMainMenu => GameManager.instance?.topState is MainMenuState;

    /// <summary>The advertisement on screen, from either network, or null.</summary>
    public AdOverlay? ShownAd
    {
        get
        {
            if (Engine.Services.Get<AdNetworkClient>()?.Overlay is { IsShowing: true } a) return a;
            if (Engine.Services.Get<RegionalAdNetworkClient>()?.Overlay is { IsShowing: true } r) return r;
            return null;
        }
    }

    /// <summary>Brings the references up to date with the engine's scene; true when it is playable.</summary>
    public bool Refresh(float now)
    {
        Now = now;
        var scene = Engine.Scene;
        if (scene is null || scene.IsUnloaded) return false;
        if (!ReferenceEquals(scene, Scene)) Look(scene);
        if (Player is null || Player.IsDestroyed) return false;
        for (int i = _zones.Count - 1; i >= 0; i--)
            if (_zones[i].IsDestroyed || _zones[i].IsCompleted) _zones.RemoveAt(i);
        return true;
    }

    private void Look(Scene scene)
    {
        Scene = scene;
        var controller = scene.FindFirstObjectOfType<PlayerCharacterController>();
        Player = controller?.GameObject;
        Followers = controller?.FollowersController ?? Player?.GetComponent<PlayerFollowersController>();
        Joystick = scene.FindFirstObjectOfType<JoystickMovementController>()?.joystick ?? scene.FindFirstObjectOfType<VirtualJoystick>();
        // In the arena the player steers his unit with the same stick.
        Arena = scene.FindFirstObjectOfType<ArenaRound>();
        PlayAgain = null;
        if (Player is null && scene.FindFirstObjectOfType<PlayerUnitController>() is { } unit)
        {
            Player = unit.GameObject;
            Joystick = unit.joystick ?? Joystick;
        }
        Prisoners = scene.FindFirstObjectOfType<PrisonersSpawner>();
        Cells = scene.FindFirstObjectOfType<CellsRoomController>();
        Nav = scene.FindFirstObjectOfType<NavSurface>();
        // The officers' station: its buttons, and the tabbed panel they sit in (the detectives' station
        // has a panel of the same kind).
        HiringButtons = scene.FindFirstObjectOfType<CellCopSpawner>();
        HiringPanel = HiringButtons?.tabManager ?? scene.FindFirstObjectOfType<TabManager>();
        Officers = scene.FindFirstObjectOfType<PolicemansSpawner>();
        RewardPack = scene.FindFirstObjectOfType<RewardPack>();
        MainMenu = scene.FindFirstObjectOfType<MainMenuState>();
        DetectiveRoom = scene.FindFirstObjectOfType<DetectiveRoomController>();
        Carried = Player?.GetComponent<CharacterPickupController>() ?? scene.FindFirstObjectOfType<CharacterPickupController>();
        DetectiveButtons = scene.FindFirstObjectOfType<DetectiveSpawner>();
        DetectivePanel = DetectiveButtons?.tabManager;
        Detectives = scene.FindFirstObjectOfType<DetectivesSpawner>();
        Upgrader = scene.FindFirstObjectOfType<PlayerUpgrader>();
        _incomeSpots.Clear();
        _incomeSpots.AddRange(scene.FindObjectsOfType<IncomeSpotDetector>(includeInactive: true));
        _zones.Clear();
        _zones.AddRange(scene.FindObjectsOfType<BuyZone>(includeInactive: true));
        _pieces.Clear();
        _pieces.AddRange(scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true));
        _dismiss.Clear();
        foreach (var b in scene.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (b.Text is "Back" or "Try again" or "Next") _dismiss.Add(b);
            else if (b.Text == "Play again") PlayAgain = b;
        }
    }

    /// <summary>Pieces bought so far.</summary>
    public int PiecesOwned
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pieces.Count; i++)
                if (!_pieces[i].IsDestroyed && _pieces[i].Owned) n++;
            return n;
        }
    }

    /// <summary>The price written on a zone's floor, or −1 when it cannot be read.</summary>
    public static int PriceOn(BuyZone zone)
    {
        var text = zone.priceText?.Text;
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : -1;
    }

    /// <summary>The price written on an offer's button, or −1.</summary>
    public static int PriceOn(SpawnButton offer)
    {
        var text = offer.buttonPriceText?.Text;
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : -1;
    }

    /// <summary>A whole number written on a label or button, or −1 when it cannot be read.</summary>
    public static int NumberOn(TextLabel? label)
    {
        var text = label?.Text;
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : -1;
    }

    /// <summary>How many items of <paramref name="type"/> the officer carries.</summary>
    public int CarriedCount(CarriedItemType type)
    {
        var stack = Carried?.pickableObjectList;
        if (stack is null) return 0;
        int n = 0;
        for (var node = stack.First; node is not null; node = node.Next)
            if (node.Value.Type == type) n++;
        return n;
    }

    /// <summary>Whether the zone lies on the floor where the officer can stand (its room is bought).</summary>
    public static bool IsOnFloor(BuyZone zone) => zone.GameObject.ActiveInHierarchy;

    /// <summary>The nearest cash piece lying on the floor and how many lie within 3 m of it; false when none.</summary>
    public bool NearestCash(Vector3 from, out Vector3 at, out int nearby, out int total)
    {
        at = default;
        nearby = 0;
        total = 0;
        var physics = Scene?.Physics;
        if (physics is null) return false;
        var colliders = physics.Colliders;
        float best = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            if (!go.CompareTag(Tags.Money) || !go.ActiveInHierarchy || go.IsBeingDestroyed) continue;
            total++;
            var p = go.Transform.Position;
            float d = FlatDistanceSquared(p, from);
            if (d < best)
            {
                best = d;
                at = p;
            }
        }
        if (total == 0) return false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var go = colliders[i].GameObject;
            if (go.CompareTag(Tags.Money) && go.ActiveInHierarchy && FlatDistanceSquared(go.Transform.Position, at) < 9f) nearby++;
        }
        return true;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));

    public static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
