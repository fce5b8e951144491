using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Chooses the drop a bot goes for; how well depends on its difficulty: a strong bot takes the
/// nearest, a medium one the middle or one of the nearer half, a weak one the middle or one beyond it
/// (never the farthest), a random one the nearest, the middle or the farthest.
/// </summary>
public sealed class FindDrop : ActionTask
{
    public const string TargetVariable = "target";

    public SharedVariable<int>? finderPower;
    public SharedVariable<Transform?>? target;

    private readonly List<GameObject> _found = new(64);
    private (float Distance, Transform Drop)[] _sorted = new (float, Transform)[64];

    protected override void OnCreate()
    {
        finderPower ??= Tree!.Variable(UnitController.DifficultyVariable, (int)Enums.BotDifficulty.Random);
        target ??= Tree!.Variable<Transform?>(TargetVariable);
    }

    protected override void OnStart()
    {
        target!.Value = null;
        GameObject.Scene.FindObjectsWithTag(DropItem.TouchZoneTag, _found);
        int n = 0;
        var me = Transform.Position;
        if (_sorted.Length < _found.Count) _sorted = new (float, Transform)[_found.Count * 2];
        for (int i = 0; i < _found.Count; i++)
        {
            var zone = _found[i];
            // A drop already captured is on its way into someone: nothing to go for.
            var drop = zone.Transform.Parent?.GameObject.GetComponent<DropItem>();
            if (drop is { IsCaptured: true } || zone.IsBeingDestroyed || !zone.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(me, zone.Transform.Position);
            // Insertion keeps equal distances in the order the search returned them.
            int j = n++;
            while (j > 0 && _sorted[j - 1].Distance > d)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = (d, zone.Transform);
        }
        _found.Clear();
        int index = ChooseIndex(finderPower!.Value, n, Random);
        target.Value = index >= 0 ? _sorted[index].Drop : null;
        for (int i = 0; i < n; i++) _sorted[i] = default;
    }

    protected override NodeStatus OnTick()
        => target!.Value is { GameObject.IsBeingDestroyed: false, GameObject.ActiveInHierarchy: true } ? NodeStatus.Success : NodeStatus.Failure;

    /// <summary>
    /// The index, among <paramref name="n"/> drops sorted nearest first, that a bot of
    /// <paramref name="power"/> goes for; -1 for none (no drops, or a power outside the difficulties).
    /// </summary>
    public static int ChooseIndex(int power, int n, GameRandom random)
    {
        if (n <= 0) return -1;
        if (n == 1) return 0;
        int h = n / 2;
        switch (power)
        {
            case (int)Enums.BotDifficulty.High:
                return 0;
            case (int)Enums.BotDifficulty.Medium:
                return random.Range(0, 2) == 0 ? h : random.Range(0, h);
            case (int)Enums.BotDifficulty.Low:
                return random.Range(0, 2) == 0 ? h : random.Range(h, n - 1);
            case (int)Enums.BotDifficulty.Random:
                return random.Range(0, 3) switch
                {
                    0 => h,
                    1 => 0,
                    _ => n - 1,
                };
            default:
                return -1;
        }
    }
}
