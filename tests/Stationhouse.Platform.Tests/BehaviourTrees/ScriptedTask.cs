/*
 * Gives the behaviour tree tests a leaf task with known answers and a written trace. The tree
 * calls the hooks; each adds a "name.hook" line to a journal that several tasks can share, so the
 * order across tasks can be checked.
 */
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Platform.Tests.BehaviourTrees;

/// <summary>A task that answers a fixed script of statuses (the last repeats) and writes its hooks to a journal.</summary>
internal sealed class ScriptedTask : ActionTask
{
    private readonly List<string> _journal;
    private readonly NodeStatus[] _script;
    private int _ticksThisRun;

    public ScriptedTask(string name, List<string> journal, params NodeStatus[] script)
    {
        Name = name;
        _journal = journal;
        // An empty script becomes a single Success, so the index in OnTick is never negative.
        _script = script.Length == 0 ? [NodeStatus.Success] : script;
    }

    /// <summary>
    /// Null until the tree has created the task.
    /// </summary>
    public string? CreatedOn { get; private set; }

    protected override void OnCreate()
    {
        CreatedOn = GameObject.Name;
        _journal.Add($"{Name}.create");
    }

    protected override void OnStart()
    {
        // Resetting here, not in OnEnd, makes each run replay the script from its first status.
        _ticksThisRun = 0;
        _journal.Add($"{Name}.start");
    }

    protected override NodeStatus OnTick()
    {
        // With Running, Success the ticks read index 0, 1, 1 and so on: the counter keeps rising
        // but the index stops at the last entry.
        var s = _script[Math.Min(_ticksThisRun++, _script.Length - 1)];
        _journal.Add($"{Name}.tick:{s}");
        return s;
    }

    protected override void OnEnd(TaskEndReason reason) => _journal.Add($"{Name}.end:{reason}");
}
