/*
 * Assembles the whole station scene in one pass of Build, which runs top to bottom and relies on
 * that order. Managers come first, then the building with its grounds, walls and props, then the
 * buyable pieces and the builders that use their handles, and finally the officer, the camera and
 * the UI. The track manager is created early with empty references and filled in as the objects it
 * needs appear. The private helpers each build one part, and those for the officer and camera
 * return what later steps must link to.
 */
using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Player;
using PlayerFollowersController = Stationhouse.Game.Prisoners.PlayerFollowersController;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using static Stationhouse.Content.Station.StationLayout;
using Stationhouse.Game.Names;

namespace Stationhouse.Content.Station;

/// <summary>Builds the station scene (build index 0): managers, the building, the officer, the camera, the UI.</summary>
public static class StationScene
{
    public const string Name = "Station";

    public static void Build(Scene scene)
    {
        var managers = scene.CreateObject("Managers");
        // The game manager goes first: enabling it creates the profile every other piece reads.
        var gameManager = managers.AddComponent<GameManager>();
        managers.AddComponent<WorldParametersManager>(Effects.SetWorldTemplates);
        managers.AddComponent<Game.Services.AnalyticsInit>();
        managers.AddComponent<Game.Services.VibrationManager>();
        // Kept in a local because its fields are filled in further down: the layout, the popup
        // template, the camera and the officer.
        var tracker = managers.AddComponent<TrackManager>();
        managers.AddComponent<Platform.Audio.MusicTrack>(m => m.Track = Game.Audio.Sounds.StationMusic);
        managers.AddComponent<Game.Economy.CashManager>();
        managers.AddComponent<Game.Economy.CashDropSpawner>(c => { c.cashTemplate = CashContent.Piece; c.minRadius = 0.35f; c.maxRadius = 0.8f; });

        BuildLight(scene);
        var building = scene.CreateObject("Station");
        // The walkable surface: the floors below, minus every solid piece grown by an agent's radius.
        building.AddComponent<NavSurface>(n => n.AgentRadius = 0.35f);
        BuildGrounds(building.Transform);
        BuildWalls(building.Transform);
        BuildProps(building.Transform);
        // Sits on the building's root, the object under which the pieces are then built.
        var layout = building.AddComponent<Game.Economy.TycoonEnvironment>();
        tracker.tycoonEnvironment = layout;
        // Made before the pieces and the officers' desk, since both are handed this manager.
        var ads = StationAds.Build(managers);
        var pieces = StationPieces.Build(building.Transform, ads);
        StationAds.BuildRewardPack(scene);
        StationPrisoners.Build(building.Transform, pieces.CellsRoom);
        StationOfficers.Build(building.Transform, pieces.CellsRoom, ads);
        StationUpgrades.Build(building.Transform);
        tracker.textPopupTemplate = StationIncome.FloatingText;
        StationGuidance.Build(scene);

        var (player, controller) = BuildPlayer(scene);
        // The model is safe to read as non-null here because BuildPlayer assigns it before
        // returning.
        StationDetectives.EquipPlayer(player, controller.characterModel!, controller.stickmanAnimationsController);
        var camera = BuildCamera(scene, player);
        managers.AddComponent<CameraTutorial>(t =>
        {
            t.followCamera = camera;
            t.m_smoothSpeed = 2f;
            t.m_offsetSmoothSpeed = 2f;
            // This call also creates the point and its arrow in the scene, so a second call would
            // leave a duplicate.
            t.cellPoint = StationPrisoners.CellShotPoint(building.Transform);
        });
        tracker.mainCamera = camera;
        // The names mislead: this field takes the officer's game object, and the next one takes
        // his controller component.
        tracker.characterController = player;
        tracker.PlayerCharacterController = controller;

        // The UI receives the tracker, so the camera and officer are linked to it first. The
        // joystick comes out of this call, which is why the movement component is added to the
        // officer only afterwards.
        var ui = StationUi.Build(scene, gameManager, tracker);
        player.AddComponent<JoystickMovementController>(j => j.joystick = ui.Joystick);
    }

    private static void BuildLight(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(60f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l => l.Intensity = 1f);
    }

    private static void BuildGrounds(Transform station)
    {
        // The street starts at the building's front, so it also lies under the sidewalk from z 8
        // to 10.5. Its top is 0.02 m lower, which lets the sidewalk cover it without the two
        // surfaces flickering.
        SceneKit.Floor(station, "Street", West - 6f, Front, East + 6f, StreetFront, Palette.Street, top: -0.02f, walkable: true);
        SceneKit.Floor(station, "Sidewalk", West - 6f, Front, East + 6f, SidewalkFront, Palette.Sidewalk, top: 0f, walkable: true);
        // Not walkable, unlike the other floors, so agents get no route behind the building.
        SceneKit.Floor(station, "Lawn", West - 6f, Back - 6f, East + 6f, Back, Palette.Lawn, top: -0.02f);
        // The four room floors meet exactly at the partition lines, leaving no gap in the walkable
        // surface at the doorways.
        SceneKit.Floor(station, "Hall floor", HallWest, Back, East, Front, Palette.HallFloor, walkable: true);
        SceneKit.Floor(station, "Cells room floor", CellsWest, Back, HallWest, Front, Palette.CellsFloor, walkable: true);
        SceneKit.Floor(station, "Income rooms floor", IncomeWest, Back, CellsWest, Front, Palette.IncomeFloor, walkable: true);
        SceneKit.Floor(station, "Detective room floor", West, Back, IncomeWest, Front, Palette.DetectiveFloor, walkable: true);
        // Road markings along the street.
        for (float x = West; x < East; x += 6f)
            SceneKit.Box(station, "Road line", new Vector3(x, 0.005f, 13.3f), new Vector3(3f, 0.02f, 0.25f), Palette.Sidewalk);
    }

    private static void BuildWalls(Transform station)
    {
        var walls = station.GameObject.CreateChild("Walls").Transform;
        float h = WallHeight, t = WallThickness;
        // The two ranges are openings along x: 3.2 m for the main door and 3.5 m for the victims'
        // door.
        SceneKit.Wall(walls, "Front wall", alongX: true, at: Front, from: West, to: East, h, t, MainDoor, VictimDoor);
        SceneKit.Wall(walls, "Back wall", alongX: true, at: Back, from: West, to: East, h, t);
        SceneKit.Wall(walls, "West wall", alongX: false, at: West, from: Back, to: Front, h, t);
        SceneKit.Wall(walls, "East wall", alongX: false, at: East, from: Back, to: Front, h, t);
        // The three partitions share one z range, −1 to 3, so their doorways line up and a
        // straight path runs from the hall to the detective room.
        SceneKit.Wall(walls, "Hall partition", alongX: false, at: HallWest, from: Back, to: Front, h, t, InnerDoor);
        SceneKit.Wall(walls, "Cells partition", alongX: false, at: CellsWest, from: Back, to: Front, h, t, InnerDoor);
        SceneKit.Wall(walls, "Detective partition", alongX: false, at: IncomeWest, from: Back, to: Front, h, t, InnerDoor);
        // The opening is 3 m wide and centred on x −28, midway between −34 and −22. The partition
        // doorways start at z −1, in front of this wall at z −3, so the interrogation room behind
        // it is reached only through this gap.
        SceneKit.Wall(walls, "Income split", alongX: true, at: IncomeSplitZ, from: IncomeWest, to: CellsWest, h, t, (-29.5f, -26.5f));
    }

    private static void BuildProps(Transform station)
    {
        var props = station.GameObject.CreateChild("Props").Transform;
        StationFurniture.FrontDesk(props, HallPlan.Rows.OneOf(PieceKind.FrontDesk).At);
        // The plants stand by literal positions, the corner ones 1.2 m in from the outline (14 −
        // 1.2 = 12.8), so they must be moved by hand if the outline changes.
        SceneKit.Plant(props, "Plant hall east", new Vector3(12.8f, 0f, 6.8f));
        SceneKit.Plant(props, "Plant hall door", new Vector3(3f, 0f, 6.8f));
        SceneKit.Plant(props, "Plant hall back", new Vector3(12.8f, 0f, -12.8f));
        SceneKit.Plant(props, "Plant detective room", new Vector3(-56.8f, 0f, 6.8f));
        // Gives six lamps, at x −54, −42, −30, −18, −6 and 6; the next, at 18, is past the east
        // wall. At z 10 they stand on the sidewalk.
        for (float x = West + 4f; x < East; x += 12f)
            SceneKit.Lamp(props, "Street lamp", new Vector3(x, 0f, 10f));
    }

    private static (GameObject Player, PlayerCharacterController Controller) BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player", PlayerStart);
        player.Tag = Tags.Player;
        player.LayerName = PhysicsLayers.Interraction;
        // The centre is half the height, which puts the capsule's bottom at the object's origin,
        // at floor level.
        player.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.7f; c.Center = new Vector3(0f, 0.85f, 0f); });
        // Prisoners set free walk round him, not through him.
        player.AddComponent<NavBlocker>(b => b.Radius = 0.4f);
        player.AddComponent<PlayerFollowersController>();
        var controller = player.AddComponent<PlayerCharacterController>();
        // The contact volume picks prisoners up and hands them to cells; it is what the door and the zones see.
        var contact = player.CreateChild("Contact", new Vector3(0f, 0.8f, 0f));
        contact.Tag = Tags.Player;
        contact.LayerName = PhysicsLayers.Interraction;
        // Reaches 0.3 m beyond the 0.4 m body, so the officer touches things slightly before he
        // bumps into them.
        contact.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.7f; });
        contact.AddComponent<PlayerInterractions>();
        // The magnet has its own object: its wide sphere must not count as the officer standing somewhere.
        var magnet = player.CreateChild("Money magnet", new Vector3(0f, 0.3f, 0f));
        // Given no player tag, unlike the contact volume, and no radius here.
        magnet.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        magnet.AddComponent<Game.Economy.AttractorScript>(m => { m.attractorSpeed = 9f; m.cashParticles = CashContent.CollectBurst; });

        var model = player.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        model.AddComponent<StickFigure>(f =>
        {
            f.Material = SceneKit.Toon(Palette.PoliceBlue, Palette.PoliceShadow);
            f.HatColor = Palette.PoliceCap;
            f.Animator = animator;
            // The officer's figure blends on InputMagnitude, while hired officers use Magnitude;
            // each name has to suit the component driving that animator.
            f.BlendParameter = AnimatorNames.InputMagnitude;
            f.StepSound = Game.Audio.Sounds.Footstep;
        });
        var anim = model.AddComponent<StickmanAnimationsController>(a => { a.animator = animator; a.playerCharacterController = controller; });
        // The controller was added before the model existed, so its side of the two-way link is
        // completed here.
        controller.stickmanAnimationsController = anim;
        controller.characterModel = model;
        return (player, controller);
    }

    private static Game.Player.FollowCamera BuildCamera(Scene scene, GameObject player)
    {
        // Starts at the offset the follow camera keeps, at (4, 12, −8.2), so play does not open
        // with a swoop. Looking down 55° from 12 m meets the floor about 8.4 m ahead, 0.8 m short
        // of the officer. Change the height, offset or angle together.
        var cam = scene.CreateObject("Main Camera", PlayerStart + CameraOffset);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = CameraEuler;
        cam.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.BackgroundColor = Palette.Lawn; });
        return cam.AddComponent<FollowCamera>(f => { f.target = player.Transform; f.offset = CameraOffset; });
    }
}
