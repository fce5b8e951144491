/*
 * Drives behaviour trees through a test world, where each step gives a running tree one tick
 * unless an interval spaces them out. Most trees are built from tasks that answer a fixed script
 * and write their hooks to a shared journal, so a test can compare the exact order of calls. The
 * tests cover how composites and repeaters pass statuses up, how stopping or disabling interrupts
 * the running task, and how variables are shared by name. Creation hooks also write to the
 * journal, so tests that compare ticks clear it first.
 */
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Platform.Tests.BehaviourTrees;

public sealed class BehaviourTreeTests
{
    /// <summary>
    /// Short names keep the scripts and the table of cases readable.
    /// </summary>
    private const NodeStatus R = NodeStatus.Running, S = NodeStatus.Success, F = NodeStatus.Failure;

    /// <summary>
    /// The root and the start flag are set in the configure callback, which runs before the
    /// component is enabled; set afterwards, the flag would come too late to hold the tree back.
    /// </summary>
    private static BehaviourTree MakeTree(TestWorld w, Node root, string name = "Officer", bool start = true)
        => w.Create(name).AddComponent<BehaviourTree>(t => { t.Root = root; t.StartWhenEnabled = start; });

    [Fact]
    public void Hooks_run_in_order_and_stopping_interrupts_the_running_task_and_a_restart_begins_at_the_root()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var seek = new ScriptedTask("SeekPrisoner", journal, R, S);
        var cell = new ScriptedTask("SeekCell", journal, R);
        // A repeater with no count goes on without end, so only StopTree can end this tree.
        var tree = MakeTree(w, new Repeater(new Sequence(seek, cell)));
        Assert.Equal(["SeekPrisoner.create", "SeekCell.create"], journal);
        Assert.Equal("Officer", seek.CreatedOn);
        journal.Clear();

        w.Step(3);
        // Frame 1 starts the first task. In frame 2 it succeeds, and the sequence starts and ticks
        // the second within the same tick. Frame 3 ticks only the second.
        Assert.Equal([
            "SeekPrisoner.start", "SeekPrisoner.tick:Running",
            "SeekPrisoner.tick:Success", "SeekPrisoner.end:Success", "SeekCell.start", "SeekCell.tick:Running",
            "SeekCell.tick:Running",
        ], journal);

        journal.Clear();
        tree.StopTree();
        w.Step(2);
        // The running task gets a single end call, and the finished one gets none. The two further
        // steps must add nothing.
        Assert.Equal(["SeekCell.end:Interrupted"], journal);
        Assert.False(seek.IsRunning || cell.IsRunning);

        journal.Clear();
        tree.StartTree();
        w.Step();
        // The first task answers Running again, because its script starts over with each run.
        Assert.Equal(["SeekPrisoner.start", "SeekPrisoner.tick:Running"], journal);
    }

    [Fact]
    public void A_failing_task_ends_the_sequence_and_the_repeater_runs_it_again_on_the_next_tick()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var find = new ScriptedTask("FindDrop", journal, F);
        var seek = new ScriptedTask("SeekDrop", journal, S);
        var repeater = new Repeater(new Sequence(find, seek));
        MakeTree(w, repeater);
        journal.Clear();

        // Each tick makes one run of the child. A repeater that looped within a tick would never
        // return from a child that fails at once.
        w.Step(2);
        Assert.Equal(["FindDrop.start", "FindDrop.tick:Failure", "FindDrop.end:Failure",
                      "FindDrop.start", "FindDrop.tick:Failure", "FindDrop.end:Failure"], journal);
        Assert.Equal(2, repeater.Completed);
        // The child's failure is absorbed: the repeater itself stays Running.
        Assert.Equal(NodeStatus.Running, repeater.LastStatus);
    }

    /// <summary>
    /// Each script has one status, so a single tick settles the answer. The inverter rows use only
    /// the first script.
    /// </summary>
    public static TheoryData<string, NodeStatus[], NodeStatus[], NodeStatus> CompositeCases => new()
    {
        // composite, first child's script, second child's script → the composite's answer once both have run
        { "Sequence", [S], [S], S },
        { "Sequence", [S], [F], F },
        { "Sequence", [F], [S], F },
        { "Selector", [F], [S], S },
        { "Selector", [F], [F], F },
        { "Selector", [S], [F], S },
        { "Inverter", [S], [S], F },
        { "Inverter", [F], [S], S },
    };

    [Theory]
    [MemberData(nameof(CompositeCases))]
    public void Sequences_selectors_and_inverters_combine_their_children(string kind, NodeStatus[] first, NodeStatus[] second, NodeStatus expected)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var a = new ScriptedTask("A", journal, first);
        var b = new ScriptedTask("B", journal, second);
        // The default arm stands for "Inverter", which takes a single child.
        Node root = kind switch
        {
            "Sequence" => new Sequence(a, b),
            "Selector" => new Selector(a, b),
            _ => new Inverter(a),
        };
        var tree = MakeTree(w, root);
        w.Step();
        Assert.Equal(expected, tree.Status);
        Assert.False(tree.IsRunning); // the root ended and the tree does not restart by itself
        w.Step(3);
        // Three more frames leave the count at 1, so a finished tree is no longer ticked.
        Assert.Equal(1, tree.TickCount);
    }

    [Fact]
    public void A_counted_repeater_succeeds_after_its_runs_and_a_tree_set_to_restart_goes_again()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var task = new ScriptedTask("T", journal, S);
        // One run a tick means the third frame completes the count of 3. The restart flag then
        // keeps the tree running with Success as its last status.
        var tree = w.Create().AddComponent<BehaviourTree>(t => { t.Root = new Repeater(task, 3); t.RestartWhenComplete = true; });
        w.Step(3);
        Assert.Equal(NodeStatus.Success, tree.Status);
        Assert.True(tree.IsRunning);
        w.Step();
        // The fourth start belongs to the new round, which has done one run of three and so
        // reports Running.
        Assert.Equal(4, journal.Count(l => l == "T.start"));
        Assert.Equal(NodeStatus.Running, tree.Status);
    }

    [Fact]
    public void A_stop_on_failure_repeater_fails_with_its_child()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // A count of -1 sets no limit, so the end can come only from the failure: Running on tick
        // 1, Failure on tick 2.
        var tree = MakeTree(w, new Repeater(new ScriptedTask("T", journal, R, F), count: -1) { StopOnFailure = true });
        w.Step(5);
        Assert.Equal(NodeStatus.Failure, tree.Status);
        // Five frames pass but only two ticks happen.
        Assert.Equal(2, tree.TickCount);
    }

    [Fact]
    public void Shared_variables_are_one_value_for_every_task_bound_to_the_name()
    {
        using var w = new TestWorld();
        // No root is needed here: variables live on the tree's blackboard, and nothing is ticked.
        var tree = w.Create("Unit").AddComponent<BehaviourTree>(t => t.StartWhenEnabled = false);
        // The variable does not exist yet, so 3 becomes its starting value.
        var difficulty = tree.Variable("BotDifficulty", 3);
        var table = new object();
        // Two handles come through the tree and one through the blackboard; a write through one
        // must show in all three.
        var tableVars = new[] { tree.Variable<object?>("table"), tree.Variable<object?>("table"), tree.Blackboard.Get<object?>("table") };
        var targetA = tree.Variable<Transform?>("target");
        var targetB = tree.Variable<Transform?>("target");

        tableVars[0].Value = table;
        Assert.All(tableVars, v => Assert.Same(table, v.Value));
        var drop = w.Create("Drop").Transform;
        targetA.Value = drop;
        Assert.Same(drop, targetB.Value);

        // Setting by name must reach the handle taken earlier, not replace the variable behind it.
        tree.Blackboard.Set("BotDifficulty", 0);
        Assert.Equal(0, difficulty.Value);
        Assert.Equal(0, tree.Blackboard.GetValue("BotDifficulty", -1));
        Assert.Equal(-1, tree.Blackboard.GetValue("Missing", -1));

        // The name is already held as an int. Asking for a float variable throws and names the
        // culprit, while GetValue below falls back to the default given.
        var ex = Assert.Throws<InvalidOperationException>(() => tree.Variable<float>("BotDifficulty"));
        Assert.Contains("BotDifficulty", ex.Message);
        Assert.Equal(-1f, tree.Blackboard.GetValue("BotDifficulty", -1f));
    }

    [Fact]
    public void A_task_that_throws_is_logged_fails_and_still_ends()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var broken = new ThrowingTask();
        var next = new ScriptedTask("Next", journal, S);
        var tree = MakeTree(w, new Selector(broken, next), name: "Bot");
        w.Step();
        // The exception counts as a failure, so the selector moves on to the next child, which
        // succeeds in the same tick.
        Assert.Equal(NodeStatus.Success, tree.Status);
        Assert.Equal(TaskEndReason.Failure, broken.EndedWith);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "'Bot'"));
        Assert.True(w.LogSink.Contains(LogLevel.Error, "ThrowingTask threw InvalidOperationException in its tick hook"));
    }

    /// <summary>
    /// Throws on each tick and keeps the reason it was ended with, which stays null if the end hook
    /// never runs.
    /// </summary>
    private sealed class ThrowingTask : ActionTask
    {
        public TaskEndReason? EndedWith;
        protected override NodeStatus OnTick() => throw new InvalidOperationException("no agent");
        protected override void OnEnd(TaskEndReason reason) => EndedWith = reason;
    }

    [Fact]
    public void A_tick_interval_spaces_the_ticks_and_the_first_comes_at_once()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var journal = new List<string>();
        var tree = w.Create().AddComponent<BehaviourTree>(t => { t.Root = new ScriptedTask("T", journal, R); t.TickInterval = 0.25f; });
        w.Step(10);
        // The 0.25 s interval is not a whole number of 0.1 s frames, so each tick waits until the
        // third frame after the last one, 0.3 s later.
        Assert.Equal(4, tree.TickCount); // frames 1, 4, 7 and 10
    }

    [Fact]
    public void Disabling_the_tree_interrupts_it_and_enabling_starts_it_from_the_root()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var a = new ScriptedTask("A", journal, S);
        var b = new ScriptedTask("B", journal, R);
        var tree = MakeTree(w, new Sequence(a, b));
        // The first task ends in frame 1, which leaves the second running when the tree is
        // disabled.
        w.Step(2);
        journal.Clear();
        tree.GameObject.SetActive(false);
        // The interruption happens inside SetActive, before another frame is stepped.
        Assert.Equal(["B.end:Interrupted"], journal);
        tree.GameObject.SetActive(true);
        w.Step();
        // The journal was not cleared in between, so the interruption comes first; the sequence
        // then begins again at its first child, not at the one interrupted.
        Assert.Equal(["B.end:Interrupted", "A.start", "A.tick:Success", "A.end:Success", "B.start", "B.tick:Running"], journal);
    }

    [Fact]
    public void A_tree_waits_to_be_started_and_a_node_cannot_join_two_trees()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var task = new ScriptedTask("T", journal, R);
        var tree = MakeTree(w, task, start: false);
        w.Step(3);
        Assert.Equal(0, tree.TickCount);
        tree.StartTree();
        // A second start on a running tree must not add a tick.
        tree.StartTree();
        w.Step();
        Assert.Equal(1, tree.TickCount);

        var other = w.Create("Other").AddComponent<BehaviourTree>();
        // The task already belongs to the first tree, and it carries state for a single run, so
        // the assignment is refused at once.
        Assert.Throws<InvalidOperationException>(() => other.Root = task);

        var empty = w.Create("Empty").AddComponent<BehaviourTree>(t => t.StartWhenEnabled = false);
        // Starting without a root logs a warning and does not throw.
        empty.StartTree();
        Assert.True(w.LogSink.Contains(LogLevel.Warning, "no root"));
    }

    [Fact]
    public void Wait_task_runs_for_its_seconds_of_game_time()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var tree = MakeTree(w, new WaitTask(0.5f));
        // The task starts in frame 1 with no time elapsed, so after five frames only 0.4 s have
        // passed. The sixth reaches 0.5 s.
        w.Step(5);
        Assert.True(tree.IsRunning);
        w.Step();
        Assert.Equal(NodeStatus.Success, tree.Status);
    }
}
