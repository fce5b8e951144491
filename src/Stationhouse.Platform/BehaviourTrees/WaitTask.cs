namespace Stationhouse.Platform.BehaviourTrees;

/// <summary>Runs for a number of seconds of game time, then succeeds.</summary>
public sealed class WaitTask : ActionTask
{
    private double _until;

    public WaitTask(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    protected override void OnStart() => _until = Time.TimeAsDouble + Seconds;

    protected override NodeStatus OnTick() => Time.TimeAsDouble + 1e-6 >= _until ? NodeStatus.Success : NodeStatus.Running;
}
