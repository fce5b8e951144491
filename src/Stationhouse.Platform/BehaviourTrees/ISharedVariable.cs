namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>A blackboard variable seen without its type (for tools and logs).</summary>
public interface ISharedVariable
{
    string Name { get; }
    Type ValueType { get; }
    object? BoxedValue { get; }
}
