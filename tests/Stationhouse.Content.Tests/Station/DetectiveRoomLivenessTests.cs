using System.Diagnostics;
using System.Numerics;
using Stationhouse.Content.Station;
using Stationhouse.Game.Prisoners.Hiring;
using Stationhouse.Game.Profile;
using Stationhouse.Game.Victims;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Content.Tests.Station;

/// <summary>
/// The detective room played for a long simulated time with nobody steering: the player stands in
/// the middle of the room with a magnet wide enough to take every piece the tables and detectives
/// drop, and the money must rise in every five-minute window.
/// </summary>
public sealed class DetectiveRoomLivenessTests(ITestOutputHelper output)
{
    private const float Dt = 0.02f;
    private const string AllOwned = "<items><item id=\"201\" value1=\"true\" value2=\"0\" /><item id=\"211\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"212\" value1=\"true\" value2=\"0\" /><item id=\"213\" value1=\"true\" value2=\"0\" /><item id=\"214\" value1=\"true\" value2=\"0\" /></items>";
    private const string FirstTwoTables = "<items><item id=\"201\" value1=\"true\" value2=\"0\" /><item id=\"211\" value1=\"true\" value2=\"0\" />"
        + "<item id=\"212\" value1=\"true\" value2=\"0\" /></items>";

    [Theory]
    [InlineData(3, 5, true, 20)]
    [InlineData(11, 5, true, 20)]
    [InlineData(29, 1, false, 20)]
    public void The_detectives_keep_the_room_earning_in_every_five_minute_window(int seed, int detectives, bool everyTable, int minutes)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("LevelData", everyTable ? AllOwned : FirstTwoTables);
        store.SetInt("DetectiveCount", detectives);
        store.SetFloat("AttractorRadius", 9f);
        for (int i = 1; i <= 4; i++) store.SetInt("Tutorial_" + i, 1);
        using var f = new StationFixture(store, seed: seed);
        f.Step(2);
        var room = f.Scene.FindFirstObjectOfType<DetectiveRoomController>()!;
        Assert.Equal(everyTable ? 4 : 2, room.GetMaxVictimsCount());
        Assert.Equal(detectives, f.Scene.FindFirstObjectOfType<DetectivesSpawner>()!.Detectives.Count);
        f.Player.Transform.Position = new Vector3(-45.5f, 0f, 0.8f);

        var clock = Stopwatch.StartNew();
        int windowFrames = (int)(300f / Dt);
        var earned = new List<int>();
        int before = PlayerData.Instance.EarnedPoints;
        for (int w = 0; w < minutes / 5; w++)
        {
            for (int i = 0; i < windowFrames; i++) f.Engine.Step(Dt);
            int now = PlayerData.Instance.EarnedPoints;
            earned.Add(now - before);
            before = now;
        }
        output.WriteLine($"seed {seed}, {detectives} detectives: earned per window {string.Join(", ", earned)}; served {room.VictimsServed}; {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.All(earned, e => Assert.True(e > 0, $"a window earned nothing: {string.Join(", ", earned)}"));
        // Nothing is stuck: no victim was removed for want of a way out, and no claim outlives its task.
        Assert.Equal(0, room.victimsSpawner!.StuckRemoved);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level >= Platform.LogLevel.Error);
    }
}
