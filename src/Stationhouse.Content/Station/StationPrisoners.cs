using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game;
using Stationhouse.Game.Prisoners;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>The prisoners' way in: the spawner on the street, the sliding main door, the hold point and the waiting chairs.</summary>
public static class StationPrisoners
{
    private static readonly Color Glass = Color.FromBytes(0x9F, 0xD3, 0xF5);
    private static readonly Color Seat = Color.FromBytes(0xE0, 0x5A, 0x47);

    public static void Build(Transform station, CellsRoomHandles cells)
    {
        var spawnerRow = CellsRoomPlan.Rows.OneOf(PieceKind.PrisonersSpawner);
        var spawner = cells.Room.CreateChild(spawnerRow.Name);
        spawner.Transform.Position = spawnerRow.At;
        var holdRow = HallPlan.Rows.OneOf(PieceKind.HoldPoint);
        var hold = station.GameObject.CreateChild(holdRow.Name, holdRow.At - station.Position);
        spawner.AddComponent<PrisonersSpawner>(p =>
        {
            p.PrisonerTemplate = PrisonerContent.Regular;
            p.CivilPrisonerTemplates = [PrisonerContent.CivilGreen, PrisonerContent.CivilPurple];
            p.percentageOfCivilPrisoners = 35;
            p.HoldPosition = hold.Transform;
        });

        BuildDoor(station);
        BuildChairs(station);

        // The first prisoner who walks in gets a camera shot and an arrow, once per profile; whatever
        // touches the volume first spends it.
        var firstPrisoner = station.GameObject.CreateChild("Tutorial first prisoner", HallPlan.FirstPrisonerPoint - station.Position);
        firstPrisoner.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3.2f, 1.8f, 1f); });
        firstPrisoner.AddComponent<Game.Player.TutorialTrigger>(t => { t.colliderName = Tags.Prisoner; t.tutorialName = ProfileKeys.Tutorial1.Name; });
    }

    /// <summary>The point the cell shot looks at: over the first small cell, with its arrow.</summary>
    public static Transform CellShotPoint(Transform station)
    {
        var point = station.GameObject.CreateChild("Tutorial cell point", CellsRoomPlan.CellShotPoint - station.Position);
        SceneKit.Arrow(point);
        return point.Transform;
    }

    /// <summary>Two glass leaves in the main door that slide apart for whoever comes near.</summary>
    private static void BuildDoor(Transform station)
    {
        var row = HallPlan.Rows.OneOf(PieceKind.MainDoor);
        var door = station.GameObject.CreateChild(row.Name, row.At - station.Position);
        // The leaf that opens toward +x is the one on the +x side, so the two slide apart.
        var plusX = door.CreateChild("Leaf east", new Vector3(0.8f, 0f, 0f));
        var minusX = door.CreateChild("Leaf west", new Vector3(-0.8f, 0f, 0f));
        foreach (var leaf in new[] { plusX, minusX })
        {
            SceneKit.Box(leaf.Transform, "Glass", new Vector3(0f, 0.75f, 0f), new Vector3(1.55f, 1.5f, 0.1f), Glass);
            SceneKit.Box(leaf.Transform, "Frame", new Vector3(0f, 1.52f, 0f), new Vector3(1.6f, 0.06f, 0.14f), Palette.WallTrim);
        }
        door.AddComponent<MainDoor>(d => { d.leftDoor = plusX.Transform; d.rightDoor = minusX.Transform; });
    }

    /// <summary>A row of waiting chairs along the front wall, facing into the hall.</summary>
    private static void BuildChairs(Transform station)
    {
        var chairs = station.GameObject.CreateChild("Waiting chairs");
        foreach (var row in HallPlan.Rows.Of(PieceKind.WaitingChair))
        {
            var chair = chairs.CreateChild(row.Name, row.At - chairs.Transform.Position);
            chair.Transform.EulerAngles = new Vector3(0f, row.Yaw, 0f);
            SceneKit.Box(chair.Transform, "Seat", new Vector3(0f, 0.22f, 0f), new Vector3(0.6f, 0.08f, 0.6f), Seat);
            SceneKit.Box(chair.Transform, "Back", new Vector3(0.28f, 0.5f, 0f), new Vector3(0.06f, 0.5f, 0.6f), Seat);
            chair.AddComponent<NpcPlace>(p => p.cellPlaceType = Enums.CellPlaceType.Seat);
        }
        var way = chairs.CreateChild("Chairs area", new Vector3(0.8f, 0.5f, 6.2f));
        way.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3f, 1f, 1.2f); });
        way.AddComponent<PrisonerInterraction>();
        chairs.AddComponent<ChairsController>();
    }
}
