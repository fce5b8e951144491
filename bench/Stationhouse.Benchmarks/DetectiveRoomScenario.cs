using System.Numerics;
using Stationhouse.Content;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Victims;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Benchmarks;

/// <summary>
/// The real station scene on an in-memory profile, with the detective room and its four tables owned
/// and five detectives hired (or, for the baseline, none of it), the player standing in the room.
/// </summary>
internal sealed class DetectiveRoomScenario : IDisposable
{
    public const float Dt = 0.02f;
    private const string AllOwned = "<items><item id=\"201\" value1=\"true\" value2=\"0\" /><item id=\"211\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"212\" value1=\"true\" value2=\"0\" /><item id=\"213\" value1=\"true\" value2=\"0\" /><item id=\"214\" value1=\"true\" value2=\"0\" /></items>";
    private readonly string _dir = Directory.CreateTempSubdirectory("sh-bench-detectives-").FullName;

    public readonly Engine Engine;
    public DetectiveRoomController Room => Engine.Scene.FindFirstObjectOfType<DetectiveRoomController>()!;
    public GameObject Player => Engine.Scene.Find("Player")!;

    public DetectiveRoomScenario(bool detectiveRoom)
    {
        var store = new MemoryKeyValueStore();
        if (detectiveRoom)
        {
            store.SetString("LevelData", AllOwned);
            store.SetInt("DetectiveCount", 5);
        }
        store.SetFloat("AttractorRadius", 9f);
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        Engine = new Engine(12345, store);
        GameServices.Install(Engine, _dir);
        GameScenes.Register(Engine);
        Engine.LoadSceneNow(GameScenes.StationIndex);
        Engine.Step(Dt);
        Player.Transform.Position = new Vector3(-45.5f, 0f, 0.8f);
    }

    public void Step() => Engine.Step(Dt);

    /// <summary>Steps until the room works at its cap: every table taken and cash being paid out.</summary>
    public void WarmUp(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
        var detectives = Engine.Scene.FindFirstObjectOfType<DetectivesSpawner>()!;
        var room = Room;
        if (detectives.Detectives.Count != 5 || room.VictimsServed == 0 || room.victimsSpawner!.Victims.Count < room.GetMaxVictimsCount())
            throw new InvalidOperationException($"warm-up did not reach the working state: {detectives.Detectives.Count} detectives, "
                + $"{room.victimsSpawner!.Victims.Count} victims, {room.VictimsServed} served");
        Console.WriteLine($"// warm: {room.victimsSpawner.Victims.Count} victims, {room.VictimsServed} served");
    }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
