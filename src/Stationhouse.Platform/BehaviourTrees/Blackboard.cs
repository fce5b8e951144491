namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>The shared variables of one tree, by name ("BotDifficulty", "target").</summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, ISharedVariable> _variables = new(StringComparer.Ordinal);

    /// <summary>The variable of that name, made with <paramref name="initial"/> the first time it is asked for.</summary>
    /// <exception cref="InvalidOperationException">The name is already used by a variable of another type.</exception>
    public SharedVariable<T> Get<T>(string name, T initial = default!)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_variables.TryGetValue(name, out var existing))
        {
            return existing as SharedVariable<T>
                   ?? throw new InvalidOperationException($"Shared variable \"{name}\" holds {existing.ValueType.Name}, not {typeof(T).Name}.");
        }
        var v = new SharedVariable<T>(name, initial);
        _variables.Add(name, v);
        return v;
    }

    public bool Contains(string name) => _variables.ContainsKey(name);

    public bool TryGet<T>(string name, out SharedVariable<T> variable)
    {
        variable = (_variables.TryGetValue(name, out var v) ? v as SharedVariable<T> : null)!;
        return variable is not null;
    }

    public void Set<T>(string name, T value) => Get<T>(name).Value = value;

    /// <summary>The value of a variable, or <paramref name="fallback"/> when there is none of that name and type.</summary>
    public T GetValue<T>(string name, T fallback = default!) => TryGet<T>(name, out var v) ? v.Value : fallback;

    public IEnumerable<ISharedVariable> Variables => _variables.Values;
}
