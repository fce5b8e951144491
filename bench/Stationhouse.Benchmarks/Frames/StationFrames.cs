using System.Numerics;
using Stationhouse.Content;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Victims;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Benchmarks.Frames;

/// <summary>
/// The real station, headless, on an in-memory profile: one frame is one engine step of one fixed
/// step (0.02 s). Core play is begun by a touch of the joystick; the player then stands still and the
/// station's own loops run. With --full every piece is unlocked and every loop is staffed
/// (<see cref="FullLoops"/>); with --cells only the cells room is, with its officers, and with
/// --detectives only the detective room, with its detectives. The default warm-up is 600 frames (12 s of play) so that prisoners have
/// arrived and the officers are at work when the measurement starts.
/// </summary>
internal sealed class StationFrames : IFrameScenario
{
    public const int DefaultWarmUp = 600;
    private const float FixedStep = 0.02f;

    /// <summary>
    /// What "--full" switches on, one entry per loop of the station: what to write into the profile
    /// before the scene loads, and what to do once it has loaded. A loop that gets staff or pieces of
    /// its own (victims and detectives, the income rooms) adds its entry here.
    /// </summary>
    private static readonly StationLoop[] FullLoops =
    [
        new("pieces", store =>
        {
            // The tutorial's camera shots would hold the player; a full station is long past them.
            for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        }, scene =>
        {
            foreach (var piece in scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true))
                if (!piece.Owned) piece.Unlock(isPlayer: true);
        }),
        new("cell officers", store => store.SetInt("CellPolicemanCount", FullOfficers), scene =>
        {
            int hired = scene.FindFirstObjectOfType<PolicemansSpawner>()?.Policemen.Count ?? 0;
            if (hired != FullOfficers) throw new InvalidOperationException($"the station hired {hired} officers, not {FullOfficers}");
        }),
        new("detectives", store => store.SetInt("DetectiveCount", FullDetectives), scene =>
        {
            // The detectives' station hires once its room, unlocked just now, has started.
            scene.Engine.Step(FixedStep);
            scene.Engine.Step(FixedStep);
            int hired = scene.FindFirstObjectOfType<DetectivesSpawner>()?.Detectives.Count ?? 0;
            if (hired != FullDetectives) throw new InvalidOperationException($"the station hired {hired} detectives, not {FullDetectives}");
        }),
    ];

    /// <summary>
    /// What "--cells" switches on: the cells room alone, every cell of it bought and five officers
    /// hired, the rest of the station as a new player finds it (no detective room, no income rooms).
    /// </summary>
    private static readonly StationLoop[] CellsLoops = [RoomBought<CellsRoomController>("cells"), FullLoops[1]];

    /// <summary>
    /// What "--detectives" switches on: the detective room alone, every piece of it bought and five
    /// detectives hired; the cells room as a new player finds it, no officers, no income rooms.
    /// </summary>
    private static readonly StationLoop[] DetectiveLoops = [RoomBought<DetectiveRoomController>("detective room"), FullLoops[2]];

    /// <summary>Every piece of one room bought (the tutorial's shots long past); the rest of the station as a new player finds it.</summary>
    private static StationLoop RoomBought<TRoom>(string name) where TRoom : Component => new(name, store =>
    {
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
    }, scene =>
    {
        foreach (var piece in scene.FindObjectsOfType<PurchasableEntity>(includeInactive: true))
            if (!piece.Owned && piece.GetComponentInParent<TRoom>(includeInactive: true) is not null) piece.Unlock(isPlayer: true);
    });

    public const int FullOfficers = 5;
    public const int FullDetectives = 5;

    private sealed record StationLoop(string Name, Action<IKeyValueStore> BeforeLoad, Action<Scene>? AfterLoad);

    private readonly Engine _engine;
    private readonly string _profileDir;

    public StationFrames(bool full, int seed, int frames, int warmUp, bool cells = false, bool detectives = false)
    {
        var loops = cells ? CellsLoops : detectives ? DetectiveLoops : full ? FullLoops : [];
        _profileDir = Directory.CreateTempSubdirectory("sh-frames-").FullName;
        var store = new MemoryKeyValueStore();
        _engine = new Engine(seed, store);
        foreach (var loop in loops) loop.BeforeLoad(store);
        GameServices.Install(_engine, _profileDir);
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.StationIndex);
        _engine.Step(FixedStep);
        _engine.Step(FixedStep);
        foreach (var loop in loops) loop.AfterLoad?.Invoke(_engine.Scene);

        var joystick = _engine.Scene.FindFirstObjectOfType<VirtualJoystick>()
            ?? throw new InvalidOperationException("the station has no joystick");
        joystick.Feed(new Vector2(0f, 0.5f), true);
        _engine.Step(FixedStep);
        joystick.Feed(Vector2.Zero, false);

        Name = cells ? "station-cells" : detectives ? "station-detectives" : full ? "station-full" : "station";
        Count = full || cells ? FullOfficers : detectives ? FullDetectives : 0;
        MeasuredFrames = frames;
        WarmUpFrames = warmUp;
    }

    public string Name { get; }
    public int Count { get; }
    public int WarmUpFrames { get; }
    public int MeasuredFrames { get; }

    public void Frame() => _engine.Step(FixedStep);

    public void Dispose()
    {
        _engine.Dispose();
        try { Directory.Delete(_profileDir, recursive: true); }
        catch (IOException) { }
    }
}
