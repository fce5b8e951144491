using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Prisoners.Officers;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Tests.Prisoners;

/// <summary>
/// The prison fixture with an officer spawner in the cells room, its officers built from a template
/// that carries an agent, a follower line, the controller and the work tree. The profile's officer
/// count is set before the spawner's first frame.
/// </summary>
internal sealed class OfficerWorld
{
    public readonly PrisonWorld World;
    public readonly PolicemansSpawner Officers;

    public OfficerWorld(int savedOfficers, int smallCells = 1, int largeCells = 0, bool spawning = false, float speed = 4f, int civilPercent = 0)
    {
        World = new PrisonWorld(smallCells: smallCells, largeCells: largeCells, spawning: spawning, civilPercent: civilPercent);
        PlayerData.Instance.CellPolicemanCount = savedOfficers;
        PlayerData.Instance.CellPolicemanNavMeshSpeed = speed;
        var go = World.Room.GameObject.CreateChild("Officers", new Vector3(6f, 0f, 4f));
        Officers = go.AddComponent<PolicemansSpawner>(s =>
        {
            s.minRadius = 0.5f;
            s.maxRadius = 1.5f;
            s.policemanTemplate = Template;
        });
        World.Engine.Step(PrisonWorld.Dt);
    }

    public static readonly Template Template = new("Officer", root =>
    {
        root.AddComponent<NavAgent>(a => { a.Radius = 0.3f; a.StoppingDistance = 0.2f; });
        root.AddComponent<PlayerFollowersController>();
        root.AddComponent<CellsRoomPolicemanController>();
        root.AddComponent<BehaviourTree>(t => t.Root = CellsRoomPolicemanController.CreateWorkTree());
    });

    public static T Task<T>(CellsRoomPolicemanController officer) where T : Node
        => Find<T>(officer.GetComponent<BehaviourTree>()!.Root!) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the tree");

    private static T? Find<T>(Node node) where T : Node
    {
        if (node is T t) return t;
        foreach (var c in node.Children)
            if (Find<T>(c) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Lets the spawner send prisoners in until <paramref name="count"/> are about, then stops it; with
    /// <paramref name="untilWaiting"/> the officers stand still until all of them wait for escort.
    /// </summary>
    public void LetPrisonersIn(int count, bool untilWaiting = false, float maxSeconds = 40f)
    {
        if (untilWaiting) SetWorking(false);
        World.Spawner.GameObject.SetActive(true);
        World.RunUntil(() => World.Spawner.Prisoners.Count >= count, maxSeconds);
        World.Spawner.StopAllRoutines();
        if (!untilWaiting) return;
        World.RunUntil(() => World.Spawner.Prisoners.All(p => p.CanBeEscorted), maxSeconds);
        SetWorking(true);
    }

    public void SetWorking(bool working)
    {
        foreach (var p in Officers.Policemen)
        {
            var tree = p.GetComponent<BehaviourTree>()!;
            if (working) tree.StartTree(); else tree.StopTree();
        }
    }
}
