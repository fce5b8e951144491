using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

/// <summary>
/// The pieces below the flow reach the play tracker and the game flow through IPlayTracker.Current and
/// IGameFlow.Current: those must be the scene's own, and gone with the scene, so a scene without a flow
/// (the demo, a test world) never talks to a dead one.
/// </summary>
public sealed class FlowSeamTests
{
    [Fact]
    public void The_tracker_and_the_flow_are_the_scenes_own_and_leave_with_it()
    {
        var engine = new Engine(1, new MemoryKeyValueStore());
        CoreGameState core = null!;
        engine.RegisterScene(0, "With flow", s =>
        {
            var root = s.CreateObject("Managers");
            var tracker = root.AddComponent<TrackManager>();
            var menu = root.CreateChild("Menu").AddComponent<MainMenuState>();
            core = root.CreateChild("Core").AddComponent<CoreGameState>(c => c.trackManager = tracker);
            root.AddComponent<GameManager>(m => m.states = [menu, core]);
            tracker.characterController = s.CreateObject("Player");
        });
        engine.RegisterScene(1, "Without", s => s.CreateObject("Empty"));
        engine.LoadScene(0);
        engine.Step(0.02f);

        var tracker = Assert.IsType<TrackManager>(IPlayTracker.Current);
        var flow = Assert.IsType<GameManager>(IGameFlow.Current);
        Assert.Same(TrackManager.instance, tracker);
        Assert.Same(tracker.characterController, IPlayTracker.Current!.PlayerObject);
        Assert.False(flow.InCorePlay);
        Assert.False(IPlayTracker.Current!.IsGameStarted());

        flow.SwitchState("CoreGameState");
        Assert.True(flow.InCorePlay);
        Assert.True(IPlayTracker.Current!.IsGameStarted());

        engine.LoadScene(1);
        engine.Step(0.02f);
        Assert.Null(IPlayTracker.Current);
        Assert.Null(IGameFlow.Current);
    }
}
