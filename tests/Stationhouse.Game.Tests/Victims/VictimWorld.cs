/*
 * Builds in code the scene that the victim and detective tests run in, and moves its time by fixed
 * frames. The constructor makes an engine with a seed and in-memory storage, fills the profile,
 * assembles the scene, runs one frame and synchronises the room, so a test receives a world that
 * has already started. After that, time passes only when a test steps it, directly or through a
 * helper that waits for something. The profile is static and created anew with each world, so
 * dispose one world before building the next.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Victims;

/// <summary>
/// A walkable 40 m floor with a wallet and the cash scatter, a detective room with the tables asked
/// for (each with its seat, turning volume, drop zone and two icons), a green and a red supply point,
/// a victims' spawner on request, a detectives' spawner, and a player with two volumes tagged
/// "MainCharacter" and a stack. Tables are given as positions; the room ranks them from (-45, 0, 4)
/// shifted to this floor's origin, so a table further from the origin ranks first.
/// </summary>
internal sealed class VictimWorld : IDisposable
{
    /// <summary>
    /// Fifty frames to the second. Tests divide seconds by this to get frame counts, so a change
    /// here shifts limits given in frames.
    /// </summary>
    public const float Dt = 0.02f;
    /// <summary>
    /// A corner away from the supply points and the places used for tables, so the player sets
    /// nothing off until he is moved.
    /// </summary>
    public static readonly Vector3 Away = new(15f, 0f, 15f);

    public readonly Engine Engine;
    public readonly MemoryLogSink Log = new();
    /// <summary>
    /// The scene callback in the constructor fills this and the other null! fields; it has to
    /// finish before the constructor goes on, which uses Spawner straight afterwards.
    /// </summary>
    public Scene Scene = null!;
    public DetectiveRoomController Room = null!;
    public readonly List<SingleTableController> Tables = new();
    public PickableItemsSpawner Green = null!, Red = null!;
    public VictimsSpawner Spawner = null!;
    public DetectivesSpawner Detectives = null!;
    public GameObject Player = null!;
    public CharacterPickupController Stack = null!;
    public CashManager Wallet = null!;

    public static readonly Template Victim = new("Victim", root =>
    {
        // The tests' waits rest on this speed: 3 m takes about a second and 8 m nearly three.
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; a.StoppingDistance = 0.15f; a.Acceleration = 10f; });
        root.AddComponent<VictimController>();
        // Contact carries the interaction component beside its sphere, while Own is a bare sphere
        // with a tag; the two stay separate objects because they need different tags.
        var contact = root.CreateChild("Contact", new Vector3(0f, 0.9f, 0f));
        contact.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        contact.AddComponent<VictimInterraction>();
        var own = root.CreateChild("Own", new Vector3(0f, 0.9f, 0f));
        own.Tag = Tags.VictimTrigger;
        own.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; });
    });

    public static readonly Template Detective = new("Detective", root =>
    {
        // No speed is set here: the agent's speed follows the profile's DetectiveNavMeshSpeed,
        // which the hiring tests see go from 4 to 5 to 7.
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.3f; a.Acceleration = 12f; });
        var hands = root.CreateChild("Hands", new Vector3(0f, 1f, 0.4f));
        root.AddComponent<DetectiveRoomPolicemanController>();
        root.AddComponent<OneItemCharacterPickupController>(h => h.pickupContainer = hands.Transform);
        root.AddComponent<BehaviourTree>(t => t.Root = DetectiveRoomPolicemanController.CreateWorkTree());
    });

    public static readonly Template Item = new("Item", root =>
    {
        var a = root.CreateChild("A");
        var b = root.CreateChild("B");
        // One template serves both kinds, with a child object for each.
        root.AddComponent<PickableItem>(p => { p.firstItem = a; p.secondItem = b; });
    });

    /// <summary>
    /// The defaults give a quiet world: no victims arrive by themselves and nobody is hired, so a
    /// test switches on only what it is about.
    /// </summary>
    public VictimWorld(Vector3[] tables, int seed = 7, bool spawning = false, int detectives = 0, float fillTime = 1f,
        Template? item = null, float detectiveSpeed = 4f, bool noItemTemplate = false)
    {
        Engine = new Engine(seed, new MemoryKeyValueStore());
        Engine.Log.AddSink(Log);
        PlayerData.Create(Engine);
        // Written before the scene exists, because the detectives' spawner brings back this many
        // when the scene starts; set later, it would leave the room empty.
        PlayerData.Instance.DetectiveCount = detectives;
        PlayerData.Instance.DetectiveNavMeshSpeed = detectiveSpeed;
        var cash = new Template("Cash", root => { root.Tag = Tags.Money; root.AddComponent<CashMover>(); });
        // The flag is needed because a null item already means the shared Item template; only
        // noItemTemplate leaves the supply points with none.
        var itemTemplate = noItemTemplate ? null : item ?? Item;
        Engine.CreateScene("Detective room", s =>
        {
            Scene = s;
            // The same radius as the victims' and detectives' agents, so the planned paths keep
            // the clearance that they need.
            s.CreateObject("Ground").AddComponent<NavSurface>(n => n.AgentRadius = 0.3f);
            s.CreateObject("Floor").AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(40f, 40f));
            var managers = s.CreateObject("Managers");
            Wallet = managers.AddComponent<CashManager>();
            managers.AddComponent<CashDropSpawner>(c => c.cashTemplate = cash);
            var room = s.CreateObject("Room");
            room.AddComponent<RoomEnvironment>();
            // Tables, supply points and both spawners are put under the room before its controller
            // is added below, so they are in place when it starts.
            foreach (var at in tables) Tables.Add(AddTable(room.Transform, at));
            Green = AddSupply(room.Transform, new Vector3(-6f, 0f, -10f), Enums.PickableSpawnerType.Green, itemTemplate, fillTime);
            Red = AddSupply(room.Transform, new Vector3(6f, 0f, -10f), Enums.PickableSpawnerType.Red, itemTemplate, fillTime);
            var spawnerGo = room.CreateChild("Victims", new Vector3(0f, 0f, 14f));
            Spawner = spawnerGo.AddComponent<VictimsSpawner>(v => v.CivilVictimTemplates = [Victim]);
            var detectivesGo = room.CreateChild("Detectives", new Vector3(0f, 0f, -4f));
            // The hiring tests check returning detectives against this outer radius of 1.
            Detectives = detectivesGo.AddComponent<DetectivesSpawner>(d => { d.detectiveTemplate = Detective; d.minRadius = 0.3f; d.maxRadius = 1f; });
            Room = room.AddComponent<DetectiveRoomController>();

            Player = s.CreateObject("Player", Away);
            Player.Tag = Tags.Player;
            // A centre at half the height of 1.7 puts the bottom of the box on the floor.
            Player.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 1.7f, 0.8f); b.Center = new Vector3(0f, 0.85f, 0f); });
            var contact = Player.CreateChild("Contact", new Vector3(0f, 0.8f, 0f));
            contact.Tag = Tags.Player;
            contact.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.7f; });
            Stack = Player.AddComponent<CharacterPickupController>();
        });
        // Victims sent by hand are children of the spawner, so its object stays active either way.
        Spawner.Enabled = spawning;
        Step();
        // Done after the first frame, so that the ranked list of active tables is ready before a
        // test queries it.
        Room.Sync();
    }

    private static SingleTableController AddTable(Transform room, Vector3 at)
    {
        var table = room.GameObject.CreateChild("Table", at);
        var seatAt = new Vector3(0f, 0f, 1f);
        var seat = table.CreateChild("Seat", seatAt);
        // The seat is 1 m behind the table along z, so a half turn makes the victim face the
        // table.
        seat.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var place = seat.AddComponent<NpcPlace>();
        // The place listens on its own object, so its volume is there too.
        seat.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; c.Center = new Vector3(0f, 0.9f, 0f); });
        // This volume is 1.4 m wide and the seat's sphere only 0.6 m across, so a victim walking
        // in reaches the turning volume first.
        var turn = table.CreateChild("Turn", seatAt + new Vector3(0f, 0.9f, 0f));
        turn.Tag = Tags.VictimRotateTrigger;
        turn.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.4f, 1.8f, 1.4f); });
        var drop = table.CreateChild("Drop", new Vector3(0f, 0.5f, -1.4f));
        drop.Tag = Tags.CopTableDropPoint;
        // It covers z from -1.95 to -0.85, across the table from the seat at z = 1, so a seated
        // victim is never inside it.
        var zone = drop.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.8f, 1f, 1.1f); });
        var icon1 = table.CreateChild("Icon1");
        var icon2 = table.CreateChild("Icon2");
        var arrow = table.CreateChild("Arrow");
        arrow.SetActive(false);
        return table.AddComponent<SingleTableController>(t =>
        {
            // The same place object fills both roles, so the point where the victim sits and the
            // one that senses him cannot drift apart.
            t.labelImage1 = icon1; t.labelImage2 = icon2; t.triggerZone = zone; t.victimPoint = place; t.npcPlace = place;
            t.rankOrigin = Vector3.Zero;
        });
    }

    /// <summary>
    /// fillTime becomes the point's targetTime; item may be null, for a world built without an item
    /// template.
    /// </summary>
    private static PickableItemsSpawner AddSupply(Transform room, Vector3 at, Enums.PickableSpawnerType kind, Template? item, float fillTime)
    {
        var point = room.GameObject.CreateChild("Supply " + kind, at);
        point.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.6f, 1f, 1.6f); b.Center = new Vector3(0f, 0.5f, 0f); });
        var bar = point.CreateChild("Bar").AddComponent<ProgressBar>();
        var box = point.CreateChild("Box");
        return point.AddComponent<PickableItemsSpawner>(p =>
        {
            p.PickableSpawnerType = kind; p.increaseTime = 1f; p.targetTime = fillTime; p.item = item;
            p.progressBar = bar.GameObject; p.progressBarControl = bar; p.subBox = box;
        });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// Rounded and not cut off, because a float quotient such as 1.9 / 0.02 can fall just under 95
    /// and would lose a frame.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="done"/> or <paramref name="maxSeconds"/>; the seconds it took, or NaN.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds)
    {
        // The condition is tested before each step, so one that already holds returns 0 without
        // running a frame. Callers must check for NaN, as a timeout does not throw.
        for (int i = 0; i <= maxSeconds / Dt; i++)
        {
            if (done()) return i * Dt;
            Step();
        }
        return float.NaN;
    }

    public void Walk(Vector3 to, int frames = 3)
    {
        // He is set down at the target with no path walked, so nothing on the way is triggered;
        // the frames that follow let the volumes there notice him.
        Player.Transform.Position = to;
        Step(frames);
    }

    /// <summary>A victim sent straight to <paramref name="table"/> from <paramref name="from"/>, as the spawner would.</summary>
    public VictimController SendVictim(SingleTableController table, Vector3 from)
    {
        var go = Scene.Instantiate(Victim, from, Quaternion.Identity, Spawner.Transform);
        var v = go.GetComponent<VictimController>()!;
        // Set before GoInside, so the victim knows his spawner from the moment he starts walking.
        // GoInside also reserves the table at once.
        v.VictimsSpawner = Spawner;
        v.GoInside(table.ApproachPoint, table);
        return v;
    }

    /// <summary>Puts a seated, requesting victim at <paramref name="table"/> and waits for the zone to open.</summary>
    public VictimController SeatVictim(SingleTableController table)
    {
        var v = SendVictim(table, table.ApproachPoint + new Vector3(0f, 0f, 3f));
        if (float.IsNaN(RunUntil(() => table.RequestShown, 10f))) throw new InvalidOperationException("the victim never sat");
        // Just over the 2 s that the zone takes to open. With the walk, the whole call runs about
        // 3 s of world time, in which hired detectives act too unless their trees are stopped.
        StepSeconds(2.2f);
        return v;
    }

    /// <summary>
    /// First comes from the green point and Second from the red, straight from the spawner and
    /// without waiting for it to fill.
    /// </summary>
    public PickableItem MakeItem(CarriedItemType type) => (type == CarriedItemType.First ? Green : Red).SpawnItem(Vector3.Zero)!;

    /// <summary>
    /// Counts pieces lying in the scene, not their value.
    /// </summary>
    public int CashOnFloor => Scene.FindObjectsOfType<CashMover>().Count;

    public void Dispose() => Engine.Dispose();
}
