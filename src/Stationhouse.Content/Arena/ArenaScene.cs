using System.Numerics;
using Stationhouse.Content.Kit;
using Stationhouse.Game.Names;
using Stationhouse.Game.Profile;
using Stationhouse.Game;
using Stationhouse.Game.Arena;
using Stationhouse.Game.Flow;
using Stationhouse.Game.Player;
using Stationhouse.Platform;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Content.Arena;

/// <summary>
/// Builds the arena (build index 1): the court from its plan rows, six bots on a ring round the
/// player, the drop spawner, a camera that shows the whole court, and the round's canvases.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";
    public const string NamesAssetPath = ResourcePaths.ArenaNames;

    /// <summary>The bots' difficulties, dealt to them at random without repetition.</summary>
    public static readonly Enums.BotDifficulty[] BotDifficulties =
    [
        Enums.BotDifficulty.Medium, Enums.BotDifficulty.Medium, Enums.BotDifficulty.High,
        Enums.BotDifficulty.Low, Enums.BotDifficulty.Random, Enums.BotDifficulty.Random,
    ];

    public static readonly Vector3 CameraPosition = new(0f, 27f, -25f);
    public static readonly Vector3 CameraEuler = new(50f, 0f, 0f);

    public static void Build(Scene scene) => Build(scene, BotDifficulties.Length);

    /// <summary>
    /// The arena with <paramref name="bots"/> bots: the usual six on the ring, or a crowd placed at
    /// random over the court, coloured in turn and shaped at random (for measuring).
    /// </summary>
    public static void Build(Scene scene, int bots)
    {
        bool crowd = bots != BotDifficulties.Length;
        RegisterResources(scene.Engine);

        var managers = scene.CreateObject("Managers");
        // The game manager goes first: enabling it creates the profile every other piece reads.
        var gameManager = managers.AddComponent<GameManager>();
        managers.AddComponent<Platform.Audio.MusicTrack>(m => m.Track = Game.Audio.Sounds.ArenaMusic);
        managers.AddComponent<Game.Arena.ArenaSounds>();
        managers.AddComponent<WorldParametersManager>(w =>
        {
            w.stickmanBaseColors = crowd ? Cycle(ArenaPalette.BotBase, bots) : ArenaPalette.BotBase;
            w.stickmanShadowColors = crowd ? Cycle(ArenaPalette.BotShadow, bots) : ArenaPalette.BotShadow;
            w.ParticleConfettiTemplate = ArenaTemplates.Confetti;
            w.ParticleStunStars = ArenaTemplates.StunStars;
            w.ParticleFreeze = ArenaTemplates.FreezeIce;
            w.ParticleSpeedUp = ArenaTemplates.SpeedTrail;
            w.ParticlePowerUp = ArenaTemplates.PowerGlow;
            w.ParticleDropItemDissapear = ArenaTemplates.DropPuff;
            w.ParticleFruitSplash = ArenaTemplates.FruitSplash;
            w.PuffTemplate = ArenaTemplates.DropPuff;
        });
        managers.AddComponent<Game.Services.AnalyticsInit>();
        managers.AddComponent<Game.Services.VibrationManager>();
        var tracker = managers.AddComponent<TrackManager>();
        var level = managers.AddComponent<LevelManager>();

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(60f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l => l.Intensity = 1f);

        var arena = scene.CreateObject("Arena");
        ArenaPlan.Build(arena.Transform);
        // After the pieces, so their first-frame sizing has run when the surface first builds.
        arena.AddComponent<NavSurface>(n => n.AgentRadius = 0.35f);

        var player = BuildPlayer(scene);
        var spawnerObject = scene.CreateObject("Units spawner", Vector3.Zero);
        spawnerObject.AddComponent<StickmanBodyPresets>(p =>
        {
            var b = ArenaTemplates.BodyPresets;
            p.body1 = b[0]; p.body2 = b[1]; p.body3 = b[2]; p.body4 = b[3]; p.body5 = b[4]; p.body6 = b[5]; p.body7 = b[6];
        });
        var units = spawnerObject.AddComponent<UnitsSpawner>(u =>
        {
            u.unitGO = ArenaTemplates.Bot;
            u.unitsAmount = bots;
            u.isCenterPosition = !crowd;
            u.isRandomPosition = crowd;
            u.mapSideLength = 2f * ArenaPlan.Half - 4f;
            u.centerSpawnRadius = 3.5f;
            u.isBodyParamsFromPresets = !crowd;
            u.isRandomBodyAppearance = crowd;
            u.botDifficulties = new List<Enums.BotDifficulty>(BotDifficulties);
            u.listOf5000Names = scene.Engine.Resources.LoadText(NamesAssetPath);
            u.playerCharacter = player;
        });

        var dropsObject = scene.CreateObject("Drops spawner", Vector3.Zero);
        dropsObject.AddComponent<DropPoints>();
        var drops = dropsObject.AddComponent<DropsSpawner>(d => d.SpawnInterval = 0.5f);

        var camera = scene.CreateObject("Main Camera", CameraPosition);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.EulerAngles = CameraEuler;
        camera.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.BackgroundColor = ArenaPalette.Sky; });
        // A still camera over the whole court; the tracker stops it at the end like any follow camera.
        var follow = camera.AddComponent<FollowCamera>(f => f.offset = CameraPosition);
        tracker.mainCamera = follow;
        tracker.characterController = player.GameObject;

        var ui = ArenaUi.Build(scene, gameManager, tracker);
        player.joystick = ui.Joystick;
        ui.FinishBoard.unitsSpawner = units;
        ui.LiveBoard.unitsSpawner = units;
        managers.AddComponent<ArenaRound>(r =>
        {
            r.coreGameState = ui.Core; r.unitsSpawner = units; r.dropsSpawner = drops; r.levelManager = level; r.countInText = ui.CountIn;
        });
    }

    private static Color[] Cycle(Color[] colors, int n)
    {
        var result = new Color[Math.Max(n, 0)];
        for (int i = 0; i < result.Length; i++) result[i] = colors[i % colors.Length];
        return result;
    }

    /// <summary>The drop templates and the names text, under the paths the arena loads them from.</summary>
    public static void RegisterResources(Engine engine)
    {
        ArenaTemplates.RegisterDrops(engine.Resources);
        engine.Resources.AddText(NamesAssetPath, ArenaNames.Text);
    }

    private static PlayerUnitController BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("Player", Vector3.Zero);
        player.Tag = Tags.Player;
        player.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.7f; c.Center = new Vector3(0f, 0.85f, 0f); });
        player.AddComponent<UnitEffectsController>();
        player.AddComponent<UnitConditionsManager>();
        var material = SceneKit.Toon(Palette.PoliceBlue, Palette.PoliceShadow);
        var body = ArenaTemplates.BuildBody(player, material, Palette.PoliceCap, isRandom: false);
        // A blue ring at his feet and a blue name find the player in the crowd at a glance.
        player.CreateChild("Marker", new Vector3(0f, 0.02f, 0f)).AddComponent<Stationhouse.Platform.UI.SpriteRenderer>(r =>
        {
            r.Sprite = SpriteNames.Ring; r.Orientation = Stationhouse.Platform.UI.SpriteOrientation.Flat; r.Size = new Vector2(1.3f, 1.3f);
            r.Color = Palette.UiAccent.WithAlpha(0.9f);
        });
        var nameLabel = body.GetComponent<StickmanTextController>()!.nameText!;
        nameLabel.Color = Color.FromBytes(0x9C, 0xC8, 0xFF);
        nameLabel.OutlineColor = Palette.UiOutline;
        var controller = player.AddComponent<PlayerUnitController>();
        ArenaTemplates.BuildDropTrigger(player);
        // The player's look is the officer's: blue, with the cap.
        return controller;
    }
}
