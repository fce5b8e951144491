/*
 * Drives GameManager's state stack with probe states that record each Enter and Exit in one shared
 * journal, so the order of calls across states can be compared as text. The Fixture makes one
 * Probe per name and hands them to the manager in that order; the first becomes the starting
 * state. Tests then switch, push or pop by name and check the journal, the top state, the stack
 * depth or the logged error.
 */
using Stationhouse.Game.Flow;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Game.Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>A state that writes its calls into a shared journal.</summary>
    private sealed class Probe : AState
    {
        public string StateName = "";
        public List<string> Journal = null!;
        public int Ticks;
        public override string GetName() => StateName;
        /// <summary>
        /// The other state's name is part of the entry, so a test sees both the order of the calls
        /// and which neighbour was passed. A null neighbour is written as none.
        /// </summary>
        public override void Enter(AState? from) => Journal.Add($"{StateName}.Enter({from?.GetName() ?? "none"})");
        public override void Exit(AState? to) => Journal.Add($"{StateName}.Exit({to?.GetName() ?? "none"})");
        public override void Tick() => Ticks++;
    }

    private sealed class Fixture
    {
        public readonly Engine Engine = new(1, new MemoryKeyValueStore());
        public readonly MemoryLogSink Log = new();
        public readonly List<string> Journal = new();
        public GameManager Manager = null!;
        public Dictionary<string, Probe> States = new();

        public Fixture(params string[] names)
        {
            Engine.Log.AddSink(Log);
            Engine.CreateScene("Flow", s =>
            {
                var root = s.CreateObject("Game");
                // The probes must exist before the manager is added, because its callback looks
                // them up in States. Name and journal are set in the probe's own callback, ahead
                // of the first Enter that uses them.
                foreach (var n in names)
                    States[n] = root.CreateChild(n).AddComponent<Probe>(p => { p.StateName = n; p.Journal = Journal; });
                Manager = root.AddComponent<GameManager>(m => m.states = names.Select(n => (AState)States[n]).ToArray());
            });
        }

        public string Top => Manager.topState?.GetName() ?? "none";
    }

    [Fact]
    public void Start_up_fixes_the_frame_rate_creates_the_profile_and_enters_the_first_state()
    {
        var f = new Fixture("A", "B");
        Assert.Equal(60, f.Engine.TargetFrameRate);
        Assert.NotNull(PlayerData.Instance);
        Assert.Same(f.Manager, GameManager.instance);
        // No Step has run yet: the first state is entered while the scene is created.
        Assert.Equal(new[] { "A.Enter(none)" }, f.Journal);
        // B has not been entered, yet it already knows its manager, so the link is made for the
        // whole list at start-up.
        Assert.Same(f.Manager, f.States["B"].manager);
        f.Engine.Step(0.02f);
        f.Engine.Step(0.02f);
        Assert.Equal(2, f.States["A"].Ticks);
        // Only the top state ticks; two steps give A two ticks and B none.
        Assert.Equal(0, f.States["B"].Ticks);
    }

    /// <summary>
    /// Columns are the operations, the expected journal, the top state and the depth. A push exits
    /// the state below but keeps it on the stack, so push B gives depth 2 and a later pop enters A
    /// again. A switch replaces only the top: push B then switch C leaves A under C, still at depth
    /// 2. Unknown names and a pop of the last state change nothing and call no state.
    /// </summary>
    [Theory]
    [InlineData("switch B", "A.Exit(B) B.Enter(A)", "B", 1)]
    [InlineData("switch A", "A.Exit(A) A.Enter(A)", "A", 1)]
    [InlineData("push B", "A.Exit(B) B.Enter(A)", "B", 2)]
    [InlineData("push B|pop", "A.Exit(B) B.Enter(A) B.Exit(A) A.Enter(A)", "A", 1)]
    [InlineData("push B|switch C", "A.Exit(B) B.Enter(A) B.Exit(C) C.Enter(B)", "C", 2)]
    [InlineData("switch Nope", "", "A", 1)]
    [InlineData("push Nope", "", "A", 1)]
    [InlineData("pop", "", "A", 1)]
    public void The_stack_moves_as_each_operation_says(string ops, string journal, string top, int depth)
    {
        var f = new Fixture("A", "B", "C");
        // Drops the A.Enter(none) written at start-up, so the journal holds only what the
        // operations cause.
        f.Journal.Clear();
        foreach (var op in ops.Split('|'))
        {
            var parts = op.Split(' ');
            switch (parts[0])
            {
                case "switch": f.Manager.SwitchState(parts[1]); break;
                case "push": f.Manager.PushState(parts[1]); break;
                case "pop": f.Manager.PopState(); break;
            }
        }
        Assert.Equal(journal, string.Join(" ", f.Journal));
        Assert.Equal(top, f.Top);
        Assert.Equal(depth, f.Manager.StackDepth);
    }

    [Theory]
    [InlineData("switch Nope", "Can't find the state named Nope")]
    [InlineData("push Nope", "Can't find the state named Nope")]
    [InlineData("pop", "Can't pop states, only one in stack.")]
    public void Refused_operations_log_their_fixed_error(string op, string line)
    {
        var f = new Fixture("A");
        var parts = op.Split(' ');
        if (parts[0] == "switch") f.Manager.SwitchState(parts[1]);
        else if (parts[0] == "push") f.Manager.PushState(parts[1]);
        else f.Manager.PopState();
        // The message is compared whole, so changing its wording in GameManager breaks this test.
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message == line);
    }

    [Fact]
    public void No_states_means_nothing_is_entered()
    {
        // An empty name list gives the manager an empty state array, and a frame must still pass
        // without a top state.
        var f = new Fixture();
        f.Engine.Step(0.02f);
        Assert.Null(f.Manager.topState);
        Assert.Empty(f.Journal);
    }
}
