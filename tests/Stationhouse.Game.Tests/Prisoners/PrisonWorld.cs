/*
 * Supplies the prison that the escort, officer and hiring tests build on. The constructor creates
 * the engine's profile and the prisoner templates, lays out floor, cells, hold point and spawner
 * in one scene, then steps a frame and syncs the room, so the world is ready when it returns.
 * Tests add prisoners with Spawn and move time on with Run or RunUntil, which both advance in
 * steps of Dt. The static helpers for templates and cells hold no state of their own.
 */
using System.Numerics;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Names;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Prisoners;

/// <summary>
/// A walkable 40 m square floor centred on the origin with the cash scatter, a cells room holding
/// the cells asked for and a spawner (started only on request), and prisoner templates whose contact
/// volume is tagged "Prisoner" on the "Interraction" layer.
/// </summary>
internal sealed class PrisonWorld
{
    /// <summary>
    /// Fixed frame length of 20 ms, or 50 frames a second. The other fixtures step with it too, so
    /// changing it alters the timing of their tests.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>
    /// The key-value store is new and in memory, so no saved profile carries over from one world to
    /// the next.
    /// </summary>
    public readonly Engine Engine = new(7, new MemoryKeyValueStore());
    public readonly MemoryLogSink Log = new();
    public readonly Template Regular;
    public readonly Template Civil;
    /// <summary>
    /// This and the three fields below are assigned inside the scene callback and not by
    /// initialisers, which is why they are declared with null!. They can be used once the
    /// constructor has returned.
    /// </summary>
    public Scene Scene = null!;
    public CellsRoomController Room = null!;
    public PrisonersSpawner Spawner = null!;
    public Transform Hold = null!;
    public readonly List<SmallCellContoller> SmallCells = new();
    public readonly List<LargeCellController> LargeCells = new();

    public PrisonWorld(int smallCells = 0, int largeCells = 0, int placesPerLargeCell = 2,
        bool spawning = false, int civilPercent = 0)
    {
        // A static flag outlives the world that changed it, so it is set again here, before any
        // cell is created.
        SmallCellContoller.IsFirst = true;
        Engine.Log.AddSink(Log);
        PlayerData.Create(Engine);
        Regular = PrisonerTemplate("Prisoner", Enums.PrisonerType.Regular);
        Civil = PrisonerTemplate("Civil", Enums.PrisonerType.Civil);
        var cash = new Template("Cash", root => root.Tag = Tags.Money);
        Engine.CreateScene("Cells", s =>
        {
            Scene = s;
            s.CreateObject("Ground").AddComponent<NavSurface>(n => n.AgentRadius = 0.3f);
            s.CreateObject("Floor").AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(40f, 40f));
            s.CreateObject("Managers").AddComponent<CashDropSpawner>(c => c.cashTemplate = cash);
            var room = s.CreateObject("CellsRoom");
            // Small cells stand in a row 3 m apart, at x = -8, -5, -2 and so on. The floor ends at
            // x = 20, so an eleventh cell, at x = 22, would be off it.
            for (int i = 0; i < smallCells; i++) SmallCells.Add(AddSmallCell(room.Transform, new Vector3(-8f + 3f * i, 0f, -8f)));
            // Large cells run along z in steps of 6 m from -8. The fifth is at z = 16 and a sixth,
            // at 22, would be off the floor.
            for (int i = 0; i < largeCells; i++) LargeCells.Add(AddLargeCell(room.Transform, new Vector3(8f, 0f, -8f + 6f * i), placesPerLargeCell));
            Hold = s.CreateObject("Hold", new Vector3(0f, 0f, 0f)).Transform;
            var spawnerGo = room.CreateChild("Spawner", new Vector3(0f, 0f, 12f));
            // The object is switched off before the component is added, so a spawner that was not
            // asked for does not begin. OfficerWorld switches it on later to let prisoners in.
            spawnerGo.SetActive(spawning);
            Spawner = spawnerGo.AddComponent<PrisonersSpawner>(p =>
            {
                p.PrisonerTemplate = Regular;
                p.CivilPrisonerTemplates = [Civil];
                p.percentageOfCivilPrisoners = civilPercent;
                p.HoldPosition = Hold;
            });
            // Added last, when the cells and the spawner are already in place under the room.
            Room = room.AddComponent<CellsRoomController>();
        });
        Engine.Step(Dt);
        Room.Sync();
    }

    public static Template PrisonerTemplate(string name, Enums.PrisonerType type) => new(name, root =>
    {
        var volume = root.CreateChild("Volume", new Vector3(0f, 0.9f, 0f));
        volume.Tag = Tags.Prisoner;
        // The layer index is looked up by name in the engine that the prisoner is created in, so
        // the template carries no fixed index. Tag and layer go on the child volume, not on the
        // root.
        volume.Layer = root.Scene.Engine.Layers.IndexOf(PhysicsLayers.Interraction);
        var collider = volume.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        var barGo = root.CreateChild("Bar", new Vector3(0f, 2.2f, 0f));
        var bar = barGo.AddComponent<ProgressBar>();
        barGo.SetActive(false);
        var ring = root.CreateChild("Ring");
        ring.SetActive(false);
        root.AddComponent<Stationhouse.Platform.Animation.Animator>();
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; a.StoppingDistance = 0.2f; });
        // Comes after the volume, bar and ring because it is handed all three.
        root.AddComponent<PrisonerController>(p =>
        {
            p.prisonerType = type;
            p.progressBar = bar;
            p.pickCircle = ring;
            p.interactionsTrigger = collider;
            p.streetDestinationPos = new Vector3(0f, 0f, 18f);
        });
    });

    public static SmallCellContoller AddSmallCell(Transform room, Vector3 at)
    {
        var go = room.GameObject.CreateChild("SmallCell", at);
        var seat = go.CreateChild("Seat").AddComponent<NpcPlace>();
        var marker = go.CreateChild("Marker");
        return go.AddComponent<SmallCellContoller>(c => { c.sitPoint = seat; c.Marker = marker; });
    }

    /// <summary>
    /// The places stand 1 m apart along x and are only created as children; the controller is given
    /// just the entrance and the money points. With zero places the loop adds none.
    /// </summary>
    public static LargeCellController AddLargeCell(Transform room, Vector3 at, int places)
    {
        var go = room.GameObject.CreateChild("LargeCell", at);
        for (int i = 0; i < places; i++)
            go.CreateChild("Place" + i, new Vector3(i, 0f, 1f)).AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Stand);
        var entrance = go.CreateChild("Entrance", new Vector3(0f, 0f, -2f));
        var money = new[] { go.CreateChild("MoneyA", new Vector3(-1f, 0f, 0f)), go.CreateChild("MoneyB", new Vector3(1f, 0f, 0f)) };
        return go.AddComponent<LargeCellController>(c => { c.mainEntrance = entrance; c.moneySpawnPoints = money; });
    }

    /// <summary>A prisoner owned by the spawner, put down at <paramref name="at"/> and sent to the hold point.</summary>
    public PrisonerController Spawn(Template template, Vector3 at)
    {
        var prisoner = Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<PrisonerController>()!;
        // The owner is set before the prisoner is sent inside, so it is already known when he
        // starts moving.
        prisoner.PrisonersSpawner = Spawner;
        prisoner.GoInside(Hold.Position);
        return prisoner;
    }

    public int CashPieces => Scene.FindObjectsWithTag(Tags.Money).Count;

    public void Run(float seconds)
    {
        // Rounding is used because 0.02 has no exact float form, and a plain cast could drop a
        // frame. For example, 0.1 seconds gives 5 frames and 2 seconds gives 100.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int k = 0; k < frames; k++) Engine.Step(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; the seconds it took, or infinity.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds)
    {
        // The condition is tested only after a step, so one that already holds still costs a frame
        // and gives 0.02. A limit shorter than one frame steps nothing and gives infinity.
        int frames = (int)(maxSeconds / Dt);
        for (int k = 0; k < frames; k++)
        {
            Engine.Step(Dt);
            if (done()) return (k + 1) * Dt;
        }
        return float.PositiveInfinity;
    }
}
