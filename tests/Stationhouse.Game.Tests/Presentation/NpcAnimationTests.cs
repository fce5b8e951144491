/*
 * Drives the animation controllers of prisoners, detectives, victims and props through a real
 * engine and reads back what reaches their Animator: last trigger, trigger count, layer weights
 * and the walk blend. Most tests build a World, which creates the scene, then step it with a fixed
 * frame time and assert between steps. Order matters: start-up triggers and blend updates happen
 * during a step, while direct calls such as SetAnimation show at once. The last tests swap the
 * hand-set speed for navigation agents, and one also measures allocation.
 */
using System.Numerics;
using Stationhouse.Game.Names;
using Stationhouse.Game.Presentation;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;
using Stationhouse.Platform.Navigation;
using Stationhouse.Platform.Storage;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Tests.Presentation;

public sealed class NpcAnimationTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one simulated second; the frame counts passed to Step
    /// rely on it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>An NPC whose speed the test sets.</summary>
    private sealed class TestNpc : AbstractNpc
    {
        /// <summary>
        /// The controllers pick up a new value during the next Step, not when it is assigned.
        /// </summary>
        public float Speed;
        public override float GetCurrentSpeed() => Speed;
    }

    /// <summary>One scene holding a prisoner, a detective, a victim and whatever a test adds.</summary>
    private sealed class World
    {
        public readonly Engine Engine = new(1, new MemoryKeyValueStore());
        public readonly MemoryLogSink Log = new();
        public TestNpc Prisoner = null!, Detective = null!;
        public Animator PrisonerAnimator = null!, DetectiveAnimator = null!, VictimAnimator = null!;
        public NpcAnimationController PrisonerAnims = null!;
        public NPCAnimpationController DetectiveAnims = null!;
        public VictimAnimationController VictimAnims = null!;

        /// <summary>
        /// The optional callback lets a test add objects to the same scene; the optional controller
        /// lets it pass one built with a constructor argument, which AddComponent could not supply
        /// by itself.
        /// </summary>
        public World(Action<Scene>? more = null, NpcAnimationController? prisonerAnims = null)
        {
            // The sink is attached before the scene exists, so messages logged while objects are
            // being created are captured too.
            Engine.Log.AddSink(Log);
            Engine.CreateScene("Animation", s =>
            {
                var p = s.CreateObject("Prisoner");
                // The prisoner's controller is handed no NPC, yet its blend follows this
                // component's speed, so the two have to share one object. The detective's
                // controller gets its NPC through policemanController instead.
                Prisoner = p.AddComponent<TestNpc>();
                PrisonerAnimator = p.AddComponent<Animator>();
                PrisonerAnims = prisonerAnims ?? new NpcAnimationController();
                PrisonerAnims.animator = PrisonerAnimator;
                // An unusual weight, so the layer test can tell this setting from a plain 0 or 1.
                PrisonerAnims.guiltyLayerWeight = 0.7f;
                p.AddComponent(PrisonerAnims);

                var d = s.CreateObject("Detective");
                Detective = d.AddComponent<TestNpc>();
                DetectiveAnimator = d.AddComponent<Animator>();
                DetectiveAnims = d.AddComponent<NPCAnimpationController>(c => { c.animator = DetectiveAnimator; c.policemanController = Detective; });

                var v = s.CreateObject("Victim");
                VictimAnimator = v.AddComponent<Animator>();
                VictimAnims = v.AddComponent<VictimAnimationController>(c => c.animator = VictimAnimator);
                // Runs after the three standard characters exist, so a callback can look one up by
                // name, as the stick figure test does with "Prisoner".
                more?.Invoke(s);
            });
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(Dt);
        }
    }

    [Theory]
    [InlineData(Enums.NpcAnimations.Movement, "Movement")]
    [InlineData(Enums.NpcAnimations.Injured_Idle, "Injured_Idle")]
    [InlineData(Enums.NpcAnimations.Sad_Idle, "Sad_Idle")]
    [InlineData(Enums.NpcAnimations.Sad_Idle_2, "Sad_Idle_2")]
    [InlineData(Enums.NpcAnimations.Sitting_1, "Sitting")] // the animator calls the prisoner's sitting "Sitting"
    [InlineData(Enums.NpcAnimations.Sitting_2, "Sitting_2")]
    [InlineData(Enums.NpcAnimations.Sitting_Disbelief, "Sitting_Disbelief")]
    public void A_prisoner_animation_fires_its_trigger(Enums.NpcAnimations anim, string trigger)
    {
        var w = new World();
        // The first frame fires "Movement" without being asked. Getting it out of the way first
        // means the trigger read below comes from SetAnimation.
        w.Step();
        w.PrisonerAnims.SetAnimation(anim);
        Assert.Equal(trigger, w.PrisonerAnimator.LastTrigger);
    }

    [Theory]
    [InlineData(Enums.VictimsAnimations.Run, "IsRun")]
    [InlineData(Enums.VictimsAnimations.Idle, "IsIdle")]
    [InlineData(Enums.VictimsAnimations.IsSitIdle1, "IsSitIdle1")]
    public void A_victim_animation_fires_its_trigger(Enums.VictimsAnimations anim, string trigger)
    {
        var w = new World();
        // No frame is run beforehand: the victim's trigger is expected from the call alone.
        w.VictimAnims.SetAnimation(anim);
        Assert.Equal(trigger, w.VictimAnimator.LastTrigger);
    }

    /// <summary>
    /// Both ends are covered: -1 lies below the enumerations, 7 just past the prisoner's seven
    /// values and 3 just past the victim's three.
    /// </summary>
    [Theory]
    [InlineData("prisoner", 7)]
    [InlineData("prisoner", -1)]
    [InlineData("victim", 3)]
    [InlineData("victim", -1)]
    public void A_value_outside_the_enumeration_is_logged_and_fires_nothing(string who, int value)
    {
        var w = new World();
        w.Step();
        var animator = who == "prisoner" ? w.PrisonerAnimator : w.VictimAnimator;
        // The count is compared rather than the name, because firing the same trigger again would
        // leave LastTrigger unchanged.
        int serial = animator.TriggerSerial;
        float magnitude = w.PrisonerAnimator.GetFloat(AnimatorNames.Magnitude);
        // No step follows, so the blend has to stay at its old value. If the rejected call read
        // the speed, the blend would jump to 3 / 3 = 1 and the test would fail.
        w.Prisoner.Speed = 3f;

        if (who == "prisoner") w.PrisonerAnims.SetAnimation((Enums.NpcAnimations)value);
        else w.VictimAnims.SetAnimation((Enums.VictimsAnimations)value);

        Assert.Equal(serial, animator.TriggerSerial);
        Assert.Equal(magnitude, w.PrisonerAnimator.GetFloat(AnimatorNames.Magnitude));
        Assert.True(w.Log.Contains(LogLevel.Error, $"animation {value} is out of range"));
    }

    /// <summary>
    /// Full blend is reached at 3 for a prisoner and 2.5 for a detective. A prisoner at 1.5
    /// therefore gives 1.5 / 3 = 0.5, and the detective's 2.5 / 2.5 = 1 shows that the two divisors
    /// differ.
    /// </summary>
    [Theory]
    [InlineData("prisoner", 3f, 1f)]
    [InlineData("prisoner", 1.5f, 0.5f)]
    [InlineData("prisoner", 0f, 0f)]
    [InlineData("detective", 2.5f, 1f)]
    [InlineData("detective", 0f, 0f)]
    public void The_walk_blend_is_the_speed_over_the_full_blend_speed(string who, float speed, float magnitude)
    {
        var w = new World();
        w.Step();
        (who == "prisoner" ? w.Prisoner : w.Detective).Speed = speed;
        // The speed is read once per frame, so the new value reaches the blend here.
        w.Step();
        var animator = who == "prisoner" ? w.PrisonerAnimator : w.DetectiveAnimator;
        Assert.Equal(magnitude, animator.GetFloat(AnimatorNames.Magnitude), 5);
    }

    [Fact]
    public void Movement_sets_the_blend_to_the_built_in_speed_until_the_next_frame()
    {
        var w = new World();
        w.Prisoner.Speed = 3f;
        w.Step();
        // The blend stands at 1 from the frame before. Choosing Movement overwrites it with the
        // controller's built-in speed, 0 by default, until the next frame measures the NPC again.
        w.PrisonerAnims.SetAnimation(Enums.NpcAnimations.Movement);
        Assert.Equal(0f, w.PrisonerAnimator.GetFloat(AnimatorNames.Magnitude));
        Assert.Equal("Movement", w.PrisonerAnimator.LastTrigger);
        w.Step();
        Assert.Equal(1f, w.PrisonerAnimator.GetFloat(AnimatorNames.Magnitude), 5);

        // A constructor argument replaces the default 0. The value 1.5 arrives unscaled, not
        // divided by the full blend speed of 3.
        var built = new World(prisonerAnims: new NpcAnimationController(1.5f));
        built.Step();
        built.PrisonerAnims.SetAnimation(Enums.NpcAnimations.Movement);
        Assert.Equal(1.5f, built.PrisonerAnimator.GetFloat(AnimatorNames.Magnitude));
    }

    [Fact]
    public void A_prisoner_starts_walking_with_his_guilty_layer_and_a_detective_carries_on_layer_two()
    {
        var w = new World();
        // Both the trigger and the 0.7 weight on layer 1 are set during this first frame, with no
        // call from the test.
        w.Step();
        Assert.Equal("Movement", w.PrisonerAnimator.LastTrigger);
        Assert.Equal(0.7f, w.PrisonerAnimator.GetLayerWeight(1));
        w.PrisonerAnims.SetAnimationLayer(3, 0.4f);
        Assert.Equal(0.4f, w.PrisonerAnimator.GetLayerWeight(3));

        w.DetectiveAnims.SetCaryingAnimationLayer(1f);
        Assert.Equal(1f, w.DetectiveAnimator.GetLayerWeight(2));
        // Layer 1 is the prisoner's guilty layer; it has to stay at 0 here, which shows that the
        // detective's call touches layer 2 and not that one.
        Assert.Equal(0f, w.DetectiveAnimator.GetLayerWeight(1));
        w.DetectiveAnims.SetCaryingAnimationLayer(0f);
        Assert.Equal(0f, w.DetectiveAnimator.GetLayerWeight(2));
    }

    /// <summary>
    /// The trigger and the layer are independent: canSetLayer decides the weight even when the
    /// value maps to no trigger, as the rows for 0 and 9 show.
    /// </summary>
    [Theory]
    [InlineData(Enums.PropManAnimations.Sitting_1, false, "Sitting_1")] // a prop's sitting keeps its "_1"
    [InlineData(Enums.PropManAnimations.Sitting_2, false, "Sitting_2")]
    [InlineData(Enums.PropManAnimations.Sitting_3, false, "Sitting_3")]
    [InlineData(Enums.PropManAnimations.Breathing_Idle, false, "Breathing_Idle")]
    [InlineData(Enums.PropManAnimations.Happy_Idle, false, "Happy_Idle")]
    [InlineData(Enums.PropManAnimations.Warrior_Idle, false, "Warrior_Idle")]
    [InlineData(Enums.PropManAnimations.Happy, true, "Happy")]
    [InlineData(Enums.PropManAnimations.Texting_While_Standing, false, "Texting_While_Standing")]
    [InlineData((Enums.PropManAnimations)0, true, null)]  // left at 0: no trigger, still its layer
    [InlineData((Enums.PropManAnimations)9, true, null)]
    public void A_prop_plays_its_idle_and_sets_its_layer_on_the_first_frame(Enums.PropManAnimations anim, bool canSetLayer, string? trigger)
    {
        Animator animator = null!;
        var w = new World(s =>
        {
            var prop = s.CreateObject("Reader");
            animator = prop.AddComponent<Animator>();
            prop.AddComponent<PropCharacterAnimationController>(c =>
            {
                c.propManAnimations = anim;
                c.canSetLayer = canSetLayer;
                c.layerIndex = 2;
                c.layerWeight = 0.6f;
            });
        });
        w.Step();
        Assert.Equal(trigger, animator.LastTrigger);
        // Counting catches a trigger fired twice, which the name alone would hide.
        Assert.Equal(trigger is null ? 0 : 1, animator.TriggerSerial);
        // The weight 0.6 is configured in every row, so a 0 here proves that the flag held it
        // back.
        Assert.Equal(canSetLayer ? 0.6f : 0f, animator.GetLayerWeight(2));
    }

    [Fact]
    public void The_simple_prop_fires_the_trigger_named_in_the_scene()
    {
        Animator named = null!, unnamed = null!;
        var w = new World(s =>
        {
            var a = s.CreateObject("Clerk");
            named = a.AddComponent<Animator>();
            a.AddComponent<NpcAnimations>(c => { c.animator = named; c.setAnimatorTrigger = "Texting_While_Standing"; });
            var b = s.CreateObject("Extra");
            unnamed = b.AddComponent<Animator>();
            b.AddComponent<NpcAnimations>(c => c.animator = unnamed);
        });
        // Building the scene fires nothing; the trigger waits for the first frame.
        Assert.Null(named.LastTrigger);
        w.Step();
        Assert.Equal("Texting_While_Standing", named.LastTrigger);
        Assert.Equal(0, unnamed.TriggerSerial);
        // The warning carries the object's name, which is how a designer finds the prop that was
        // left without a trigger.
        Assert.True(w.Log.Contains(LogLevel.Warning, "'Extra' names no trigger"));
    }

    [Fact]
    public void The_pick_ring_shows_and_hides_its_sprite()
    {
        SpriteRenderer sprite = null!;
        NPCPickCircleController ring = null!;
        var w = new World(s =>
        {
            var go = s.CreateObject("Ring");
            // The sprite starts disabled, so the first assertion checks the starting state and
            // Activate has something to change.
            sprite = go.AddComponent<SpriteRenderer>(r => r.Enabled = false);
            ring = go.AddComponent<NPCPickCircleController>();
        });
        Assert.False(sprite.IsVisible);
        ring.Activate();
        Assert.True(sprite.IsVisible);
        ring.Disable();
        Assert.False(sprite.IsVisible);
    }

    /// <summary>
    /// Sitting raises only the sit target and the two sad or injured poses only the slump target.
    /// Movement clears both, so a figure can return to standing.
    /// </summary>
    [Theory]
    [InlineData(Enums.NpcAnimations.Sitting_1, 1f, 0f)]
    [InlineData(Enums.NpcAnimations.Sad_Idle, 0f, 1f)]
    [InlineData(Enums.NpcAnimations.Injured_Idle, 0f, 1f)]
    [InlineData(Enums.NpcAnimations.Movement, 0f, 0f)]
    public void The_stick_figure_poses_from_the_prisoner_triggers(Enums.NpcAnimations anim, float sit, float slump)
    {
        StickFigure figure = null!;
        var w = new World(s => figure = s.Find("Prisoner")!.AddComponent<StickFigure>());
        w.Step();
        w.PrisonerAnims.SetAnimation(anim);
        // The figure picks up the trigger while stepping, so its targets are read one frame after
        // SetAnimation.
        w.Step();
        Assert.Equal(sit, figure.SitTarget);
        Assert.Equal(slump, figure.SlumpTarget);
    }

    [Fact]
    public void A_prisoner_walked_by_his_agent_blends_by_the_agent_velocity()
    {
        Animator animator = null!;
        NavAgent agent = null!;
        var w = new World(s =>
        {
            // The surface is built for the same 0.3 radius that the agent below uses.
            s.CreateObject("Ground").AddComponent<NavSurface>(n => n.AgentRadius = 0.3f);
            var floor = s.CreateObject("Floor", new Vector3(15f, 0f, 5f));
            floor.AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(30f, 10f));
            var p = s.CreateObject("Walker", new Vector3(1f, 0f, 5f));
            // With an acceleration of 30 the agent needs about 0.1 s to reach its speed of 3, so
            // the blend has settled long before it is read.
            agent = p.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; a.Acceleration = 30f; });
            p.AddComponent<WalkingNpc>();
            animator = p.AddComponent<Animator>();
            p.AddComponent<NpcAnimationController>(c => c.animator = animator);
        });
        w.Step();
        agent.SetDestination(new Vector3(28f, 0f, 5f));
        // 100 frames are 2 s, in which he covers about 6 of the 27 metres: still at full speed, 3
        // / 3 = 1.
        w.Step(100);
        Assert.Equal(1f, animator.GetFloat(AnimatorNames.Magnitude), 2);
        // The whole walk takes about 27 / 3 = 9 s. These 500 frames bring the total to 12 s, so he
        // has arrived and the blend is back at 0.
        w.Step(500);
        Assert.Equal(0f, animator.GetFloat(AnimatorNames.Magnitude), 3);
    }

    [Fact]
    public void Warm_frames_of_walking_prisoners_and_detectives_allocate_nothing()
    {
        var agents = new List<NavAgent>();
        var w = new World(s =>
        {
            s.CreateObject("Ground").AddComponent<NavSurface>(n => n.AgentRadius = 0.3f);
            s.CreateObject("Floor", new Vector3(15f, 0f, 10f)).AddComponent<NavSurfaceArea>(a => a.Size = new Vector2(30f, 20f));
            for (int i = 0; i < 40; i++)
            {
                // Integer division puts four walkers in a row: i = 39 gives x = 1 + 3 = 4 and z =
                // 1 + 9 * 1.5 = 14.5, inside the 30 by 20 floor.
                var p = s.CreateObject("Walker " + i, new Vector3(1f + i % 4, 0f, 1f + i / 4 * 1.5f));
                agents.Add(p.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.Speed = 3f; }));
                p.AddComponent<WalkingNpc>();
                var animator = p.AddComponent<Animator>();
                // Every fourth walker is a detective, so 10 detectives and 30 prisoners are
                // measured together.
                if (i % 4 == 0)
                    p.AddComponent<NPCAnimpationController>(c => { c.animator = animator; c.policemanController = p.GetComponent<WalkingNpc>(); });
                else
                    p.AddComponent<NpcAnimationController>(c => c.animator = animator);
            }
        });
        void Frame(int f)
        {
            w.Step();
            // New destinations at frames 0, 150, 300 and 450 alternate between x = 28 and x = 2.
            // The agents keep moving, and path requests fall inside the measured half as well.
            if (f % 150 == 0)
                foreach (var a in agents) a.SetDestination(new Vector3((f / 150) % 2 == 0 ? 28f : 2f, 0f, a.Transform.Position.Z));
        }
        // The warm-up covers both walking directions, so one-time costs such as compilation and
        // growing buffers are paid before the measurement.
        for (int f = 0; f < 300; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 600; f++) Frame(f);
        // The counter covers this thread alone. It is read before the assertions, whose own
        // allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: zero bytes would mean little if the agents had stopped
        // walking.
        Assert.Contains(agents, a => a.Velocity.Length() > 1f);
        Assert.Equal(0, allocated);
    }

    /// <summary>An NPC that keeps the base class's speed query.</summary>
    private sealed class WalkingNpc : AbstractNpc;
}
