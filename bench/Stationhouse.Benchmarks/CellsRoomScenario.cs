/*
 * Lays out a prisoners' room in a scene that the caller is still creating: walkable floor, cash
 * spawner, cells, then the prisoner spawner with its two templates. Within each cell the child
 * objects are made before the controller, because its set-up callback hands it references to them.
 * Build adds no CellsRoomController; the callers put it on the returned room once the cells and
 * spawner exist. Prisoner describes one kind of prisoner and serves both templates.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The cells room both cells-room benchmarks work: four small and three large cells (three places
/// each) on a 40 × 40 m floor, the spawner on the street side with 60 % civil prisoners.
/// </summary>
internal static class CellsRoomScenario
{
    /// <summary>Builds the room into <paramref name="s"/>; returns the room object and its spawner.</summary>
    public static (GameObject Room, PrisonersSpawner Spawner) Build(Scene s)
    {
        // A bare tagged object with no collider or mover; the benchmarks count this tag after
        // warm-up to check that prisoners were released.
        var cash = new Template("Cash", root => root.Tag = Tags.Money);
        s.CreateObject("Ground").AddComponent<NavSurface>(n => n.AgentRadius = 0.3f);
        s.CreateObject("Floor").AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(40f, 40f));
        s.CreateObject("Managers").AddComponent<CashDropSpawner>(c => c.cashTemplate = cash);
        var room = s.CreateObject("CellsRoom");
        for (int i = 0; i < 4; i++)
        {
            // The cells stand 3 m apart at x = -9, -6, -3 and 0, each with one seat.
            var cell = room.CreateChild("SmallCell" + i, new Vector3(-9f + 3f * i, 0f, -12f));
            var seat = cell.CreateChild("Seat").AddComponent<NpcPlace>();
            var marker = cell.CreateChild("Marker");
            cell.AddComponent<SmallCellContoller>(c => { c.sitPoint = seat; c.Marker = marker; });
        }
        for (int i = 0; i < 3; i++)
        {
            var cell = room.CreateChild("LargeCell" + i, new Vector3(10f, 0f, -12f + 6f * i));
            // Three places per cell make 9, and with the four single seats the room has 13.
            for (int k = 0; k < 3; k++) cell.CreateChild("Place" + k, new Vector3(k, 0f, 1f)).AddComponent<NpcPlace>();
            var entrance = cell.CreateChild("Entrance", new Vector3(-2f, 0f, 0f));
            var money = new[] { cell.CreateChild("Money", new Vector3(0f, 0f, -1f)) };
            cell.AddComponent<LargeCellController>(c => { c.mainEntrance = entrance; c.moneySpawnPoints = money; });
        }
        var hold = s.CreateObject("Hold", Vector3.Zero).Transform;
        // The floor reaches 20 m from the origin, so the spawner at z = 15 and the street
        // destination at z = 18 both lie on it.
        var spawner = room.CreateChild("Spawner", new Vector3(0f, 0f, 15f)).AddComponent<PrisonersSpawner>(p =>
        {
            p.PrisonerTemplate = Prisoner(Enums.PrisonerType.Regular);
            p.CivilPrisonerTemplates = [Prisoner(Enums.PrisonerType.Civil)];
            p.percentageOfCivilPrisoners = 60;
            p.HoldPosition = hold;
        });
        return (room, spawner);
    }

    private static Template Prisoner(Enums.PrisonerType type) => new(type.ToString(), root =>
    {
        var volume = root.CreateChild("Volume", new Vector3(0f, 0.9f, 0f));
        volume.Tag = Tags.Prisoner;
        var collider = volume.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.3f; });
        var barGo = root.CreateChild("Bar", new Vector3(0f, 2.2f, 0f));
        var bar = barGo.AddComponent<ProgressBar>();
        // Switched off only after the component is taken, so the controller below still gets its
        // reference to the inactive bar.
        barGo.SetActive(false);
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; a.StoppingDistance = 0.2f; });
        root.AddComponent<PrisonerController>(p =>
        {
            p.prisonerType = type;
            p.progressBar = bar;
            p.interactionsTrigger = collider;
            p.streetDestinationPos = new Vector3(0f, 0f, 18f);
        });
    });
}
