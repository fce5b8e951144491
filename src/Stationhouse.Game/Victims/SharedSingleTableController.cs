using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Victims;

/// <summary>
/// A behaviour-tree variable holding a table (or none). Tasks bound to the same tree's variable of
/// one name share one value; a table converts to a holder of its own.
/// </summary>
public sealed class SharedSingleTableController
{
    /// <summary>The name the detectives' tasks share their table under.</summary>
    public const string TargetDepoName = "TargetDepo";

    private readonly SharedVariable<SingleTableController?>? _variable;
    private SingleTableController? _own;

    public SharedSingleTableController() { }

    private SharedSingleTableController(SharedVariable<SingleTableController?> variable) => _variable = variable;

    /// <summary>The variable of that name on <paramref name="blackboard"/>, made empty the first time.</summary>
    public static SharedSingleTableController Bind(Blackboard blackboard, string name = TargetDepoName)
        => new(blackboard.Get<SingleTableController?>(name, null));

    public SingleTableController? Value
    {
        get => _variable is not null ? _variable.Value : _own;
        set
        {
            if (_variable is not null) _variable.Value = value;
            else _own = value;
        }
    }

    public static implicit operator SharedSingleTableController(SingleTableController? table) => new() { Value = table };
}
