/*
 * Runs a whole bot through its search-and-walk loop on a walkable floor with two drops. The
 * behaviour tree finds a drop, stores its touch zone's transform on the blackboard and walks
 * there; the test reads that blackboard entry to see what the bot is after. It takes the first
 * target away halfway and expects the bot to switch, collect the other drop and end with no
 * target.
 */
using System.Numerics;
using Stationhouse.Game.Arena;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Physics;
using Stationhouse.Platform.UI;
using static Stationhouse.Game.Enums;

namespace Stationhouse.Game.Tests.Arena;

public sealed class BotSeekTests
{
    private static readonly Template Fruit = new("Fruit", root =>
    {
        root.AddComponent<DropItem>();
        root.CreateChild("Model").AddComponent<MeshRenderer>();
    });

    private static UnitController Bot(ArenaWorld w, Vector3 at, BotDifficulty difficulty)
    {
        var go = w.Scene.CreateObject("Bot", at);
        go.AddComponent<NavAgent>(a => { a.Speed = 4f; a.StoppingDistance = 0.3f; a.Radius = 0.35f; a.Acceleration = 14f; });
        go.AddComponent<BehaviourTree>(t =>
        {
            // The tree waits until interactions are enabled, then restarts after each run, so one
            // finished or failed search leads to the next. In the sequence, SeekDrop starts only
            // once FindDrop has succeeded.
            t.StartWhenEnabled = false; t.RestartWhenComplete = true;
            t.Root = new Sequence(new FindDrop(), new SeekDrop());
        });
        go.AddComponent<UnitEffectsController>();
        go.AddComponent<UnitConditionsManager>();
        var body = go.CreateChild("Body");
        body.AddComponent<StickFigure>();
        body.AddComponent<StickmanTextController>(t => t.pointsText = body.CreateChild("Points").AddComponent<WorldTextLabel>());
        body.AddComponent<StickmanBodyCustomizer>();
        var unit = go.AddComponent<UnitController>();
        var trigger = go.CreateChild("Drop trigger", new Vector3(0f, 0.6f, 0f));
        trigger.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.45f; });
        trigger.AddComponent<UnitDropInterraction>();
        unit.SetDifficulty(difficulty);
        return unit;
    }

    /// <summary>
    /// Instantiating alone does not start a drop; Initialize gives it the point where it is to
    /// land.
    /// </summary>
    private static DropItem Lying(ArenaWorld w, Vector3 at)
    {
        var d = w.Scene.Instantiate(Fruit, at, Quaternion.Identity).GetComponent<DropItem>()!;
        d.Initialize(at);
        return d;
    }

    [Fact]
    public void A_bot_gives_up_a_drop_someone_else_took_and_goes_for_the_next_one()
    {
        using var w = new ArenaWorld();
        // Without the long delay the drops would vanish before the bot could walk to them, since
        // the test runs for about 8 s in all.
        w.World.DropItemFloorDestroyDelay = 60f; // drops lie until taken
        var floor = w.Scene.CreateObject("Floor");
        floor.AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(30f, 30f));
        // The surface uses the same 0.35 radius as the bot's agent, so the walkable area fits the
        // bot.
        w.Scene.CreateObject("Surface").AddComponent<NavSurface>(n => n.AgentRadius = 0.35f);
        var bot = Bot(w, new Vector3(-6f, 0f, 0f), BotDifficulty.High);
        var near = Lying(w, new Vector3(0f, 0f, 0f));
        var far = Lying(w, new Vector3(-6f, 0f, 9f));
        w.Seconds(3.1f); // both have landed and stopped bouncing
        // This starts the bot, and it comes after the landing wait so that both drops lie still
        // when the first search runs.
        bot.InterractionsEnabled = true;
        w.Seconds(0.5f);
        // The drops are 6 m and 9 m away, and High picks index 0 of the list sorted nearest first.
        var target = bot.BehaviorTree!.Blackboard.GetValue<Transform?>(FindDrop.TargetVariable);
        Assert.Same(near.TouchZone!.Transform, target); // the nearer one, 6 m away

        // At 4 m/s the bot has covered at most 2 m of the 6 m in half a second, so the drop is
        // still free for the other object to take.
        Assert.True(near.TryCapture(w.Scene.CreateObject("Thief").Transform, out _));
        // A few frames are enough for the running walk to notice the capture and for a new search
        // to finish.
        w.Step(3);
        target = bot.BehaviorTree!.Blackboard.GetValue<Transform?>(FindDrop.TargetVariable);
        Assert.Same(far.TouchZone!.Transform, target);

        // From at most 2 m along the first path, the far drop is at most about 9.2 m away, or 2.3
        // s at full speed; the rest leaves time to turn and accelerate.
        w.Seconds(4f);
        Assert.True(far.IsCaptured);
        Assert.Same(bot.Transform, far.CapturedBy);
        Assert.Equal(far.PointsValue, bot.Points);
        // With nothing left the search fails at once, frame after frame, and the bot stands.
        w.Seconds(0.5f);
        Assert.Null(bot.BehaviorTree!.Blackboard.GetValue<Transform?>(FindDrop.TargetVariable));
    }
}
