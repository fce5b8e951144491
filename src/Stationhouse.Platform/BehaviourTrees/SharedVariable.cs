namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>
/// A named, typed value of a tree's blackboard. Every task bound to the same name holds the same
/// instance, so a value one task writes is what the others read.
/// </summary>
public sealed class SharedVariable<T> : ISharedVariable
{
    internal SharedVariable(string name, T value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public T Value { get; set; }

    public Type ValueType => typeof(T);

    public object? BoxedValue => Value;

    public override string ToString() => $"{Name} = {Value}";
}
