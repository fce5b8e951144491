using System.Globalization;
using System.Text;
using Stationhouse.Content.Station;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Station;

/// <summary>
/// The whole station played headless with nobody at the joystick: a saved layout and hired officers
/// put in the profile first, then stepped at a fixed 0.02 s. It keeps the money the station produced
/// (cash paid out on the floor plus anything paid straight in) at every window boundary.
/// </summary>
internal sealed class LivenessRun : IDisposable
{
    public const float Dt = 0.02f;

    /// <summary>Layouts by name: the pieces owned on top of what the station has from the start.</summary>
    public static readonly Dictionary<string, string[]> Layouts = new()
    {
        ["start"] = [],
        ["small+large"] = ["Large cell 1"],
        ["every cell"] = ["Small cell 2", "Small cell 3", "Small cell 4", "Large cell 1", "Large cell 2"],
    };

    private readonly string _profileDir = Directory.CreateTempSubdirectory("sh-live-").FullName;

    public LivenessRun(string layout, int officers, int seed)
    {
        // A static of the program's run: each run starts as a fresh program would.
        SmallCellContoller.IsFirst = true;
        var store = new MemoryKeyValueStore();
        store.SetString("LevelData", LayoutText(Layouts[layout]));
        store.SetInt("CellPolicemanCount", officers);
        Engine = new Engine(seed, store);
        Engine.Log.AddSink(Log);
        GameServices.Install(Engine, _profileDir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(GameScenes.StationIndex);
        Engine.Step(Dt);
        Room = Engine.Scene.FindFirstObjectOfType<CellsRoomController>()!;
        Spawner = Engine.Scene.FindFirstObjectOfType<PrisonersSpawner>()!;
        Officers = Engine.Scene.FindFirstObjectOfType<PolicemansSpawner>()!;
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public CellsRoomController Room { get; }
    public PrisonersSpawner Spawner { get; }
    public PolicemansSpawner Officers { get; }
    public MoneyLedger Ledger => CashManager.Instance!.Ledger;
    public double Seconds { get; private set; }

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
        Seconds += frames * Dt;
    }

    /// <summary>
    /// Runs <paramref name="windows"/> windows of <paramref name="windowSeconds"/>; the money produced
    /// and the prisoners released by the end of each.
    /// </summary>
    public (long[] Produced, int[] Released) RunWindows(int windows, double windowSeconds)
    {
        var produced = new long[windows];
        var released = new int[windows];
        for (int w = 0; w < windows; w++)
        {
            Run(windowSeconds);
            produced[w] = Ledger.Produced;
            released[w] = Room.PrisonersReleased;
        }
        return (produced, released);
    }

    /// <summary>Error lines the engine logged (a thrown hook is one).</summary>
    public int ErrorLines => Log.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>One line of what the station is doing, for a failure message.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"t={Seconds:0}s released={Room.PrisonersReleased} produced={Ledger.Produced} prisoners=[");
        foreach (var p in Spawner.Prisoners) sb.Append(CultureInfo.InvariantCulture, $"{p.prisonerType.ToString()[0]}:{p.GetState()} ");
        sb.Append("] officers=[");
        foreach (var o in Officers.Policemen)
        {
            var a = o.Agent!;
            sb.Append(CultureInfo.InvariantCulture,
                $"({o.Transform.Position.X:0.0},{o.Transform.Position.Z:0.0}) f{o.FollowersController!.GetFollowersCount()} rd{a.RemainingDistance:0.00} v{a.Velocity.Length():0.00}; ");
        }
        sb.Append(']');
        return sb.ToString();
    }

    private static string LayoutText(string[] owned)
    {
        var entries = new List<KeyValuePair<int, (bool, int)>>();
        foreach (var name in owned)
        {
            var entry = StationPieces.Catalogue.Single(c => c.Name == name);
            entries.Add(new(entry.Id, (true, 0)));
        }
        return LevelDataXml.Write(entries);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_profileDir, recursive: true);
    }
}
