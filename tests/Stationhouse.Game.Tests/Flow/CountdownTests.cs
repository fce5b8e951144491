/*
 * Runs the round countdown and the timer label in a small engine scene built by hand. Each test
 * builds a Fixture, starts the StopRound routine on the core state, and then watches two results:
 * the text of the timer label and the name of the manager's top state. Time moves only when a test
 * calls Step, so the frame counts are exact. The seconds-to-text formatting is checked separately,
 * with no engine.
 */
using Stationhouse.Game.Flow;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Flow;

public sealed class CountdownTests
{
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    public void SetTime_shows_minutes_and_two_digit_seconds(int seconds, string shown)
        => Assert.Equal(shown, SemiStaticElementsManager.FormatTime(seconds));

    private sealed class Fixture
    {
        public readonly Engine Engine = new(1, new MemoryKeyValueStore());
        public CoreGameState Core = null!;
        public TextLabel Timer = null!;
        public GameManager Manager = null!;

        public Fixture()
        {
            // Order matters here: the label must exist before the elements manager takes it, and
            // both states before the manager lists them. Core stands first in the list, so the
            // flow starts there and Finish is entered only when the countdown ends.
            Engine.CreateScene("Round", s =>
            {
                var hud = s.CreateObject("HUD");
                hud.AddComponent<Canvas>();
                Timer = hud.CreateChild("Timer").AddComponent<TextLabel>();
                hud.AddComponent<SemiStaticElementsManager>(m => m.TimerText = Timer);
                var game = s.CreateObject("Game");
                Core = game.CreateChild("Core").AddComponent<CoreGameState>();
                var finish = game.CreateChild("Finish").AddComponent<FinishMenuState>();
                Manager = game.AddComponent<GameManager>(m => m.states = new AState[] { Core, finish });
            });
        }
    }

    [Fact]
    public void A_countdown_from_three_shows_each_second_then_finishes()
    {
        var f = new Fixture();
        var seen = new List<(long Frame, string Text)>();
        f.Core.StartRoutine(f.Core.StopRound(3));
        // Read after the routine has started, so a text set at once counts as the starting point
        // and not as a change. That is why the expected list begins at 0:02.
        string last = f.Timer.Text;
        for (int i = 0; i < 200; i++)
        {
            f.Engine.Step(0.02f);
            if (f.Timer.Text != last) { last = f.Timer.Text; seen.Add((f.Engine.Time.FrameCount, last)); }
        }
        Assert.Equal(new[] { "0:02", "0:01", "0:00" }, seen.Select(s => s.Text));
        // At 0.02 seconds a step, 50 frames make one second.
        Assert.Equal(50, seen[1].Frame - seen[0].Frame);
        Assert.Equal(50, seen[2].Frame - seen[1].Frame);
        Assert.Equal("FinishMenuState", f.Manager.topState!.GetName());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_countdown_from_zero_or_less_finishes_at_once(int start)
    {
        var f = new Fixture();
        f.Core.StartRoutine(f.Core.StopRound(start));
        // No Step is called, so the finish state must be reached inside StartRoutine itself.
        Assert.Equal("FinishMenuState", f.Manager.topState!.GetName());
    }
}
