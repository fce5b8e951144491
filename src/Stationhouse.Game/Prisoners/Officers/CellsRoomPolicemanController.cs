using System.Numerics;
using Stationhouse.Game.Player;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.BehaviourTrees;
using Stationhouse.Platform.Navigation;

namespace Stationhouse.Game.Prisoners.Officers;

/// <summary>A hired cell officer: his agent, the cells room he works in and his own line of followers.</summary>
public sealed class CellsRoomPolicemanController : AbstractNpc
{
    /// <summary>The cells room above the officer (officers are children of the spawner, which sits in the room).</summary>
    public CellsRoomController? CellsRoomController { get; private set; }

    /// <summary>The followers trailing this officer, steered as the player's are.</summary>
    public PlayerFollowersController? FollowersController { get; private set; }

    /// <summary>The officer's navigation agent, or null on a template built without one (logged).</summary>
    public new NavAgent? Agent => base.Agent;

    /// <summary>Within this distance of his waiting spot the officer counts as there.</summary>
    public const float AtSpotDistance = 0.5f;

    /// <summary>A walk to the waiting spot that could not be planned is asked for again after this long.</summary>
    private const float SpotRetrySeconds = 2f;

    private float _spotAskedAt = float.NegativeInfinity;

    /// <summary>
    /// Where the officer stands while he has nothing to do, or holds a prisoner no cell has room for:
    /// beside the officers' spawner, off the cells' entrances and the prisoners' way in. The spawner
    /// sets it; until then it is where he was created.
    /// </summary>
    public Vector3 WaitingSpot { get; set; }

    /// <summary>
    /// The officer's work: fetch a prisoner, then take him to a cell, for ever. An officer who still
    /// has a follower (no cell of his kind was free last time) goes straight back to looking for a
    /// cell instead of collecting a second prisoner: a mixed line would send a regular prisoner to the
    /// large cell chosen for the civil one behind him. With nobody to fetch he walks back to his spot.
    /// </summary>
    public static Node CreateWorkTree()
        => new Repeater(new Sequence(new Selector(new HasFollower(), new SeekPrisoner(), new ReturnToWaitingSpot()), new SeekCell()));

    /// <summary>Sends the officer to his waiting spot unless he is there or on his way.</summary>
    public void GoToWaitingSpot()
    {
        var agent = Agent;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        var here = Transform.Position;
        if (Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(WaitingSpot.X, WaitingSpot.Z)) <= AtSpotDistance) return;
        bool headingThere = Vector3.DistanceSquared(agent.Destination, WaitingSpot) < 1e-4f;
        if (headingThere && (agent.PathPending || agent.HasPath)) return;
        if (headingThere && Time.Time - _spotAskedAt < SpotRetrySeconds) return;
        _spotAskedAt = Time.Time;
        agent.IsStopped = false;
        agent.SetDestination(WaitingSpot);
    }

    protected override void Awake()
    {
        WaitingSpot = Transform.Position;
        CellsRoomController = GetComponentInParent<CellsRoomController>(includeInactive: true);
        FollowersController = GetComponent<PlayerFollowersController>();
        if (CellsRoomController is null) Log.Error($"{this}: no cells room above the officer; he will stand idle.");
        if (FollowersController is null) Log.Error($"{this}: an officer needs a follower line on his object.");
        if (Agent is null) Log.Error($"{this}: an officer needs a navigation agent on his object.");
        ApplyProfileSpeed();
    }

    /// <summary>Sets the agent's speed from the profile; the spawner calls it again after a speed upgrade.</summary>
    public void ApplyProfileSpeed()
    {
        var agent = Agent;
        if (agent is null) return;
        float speed = PlayerData.Instance.CellPolicemanNavMeshSpeed;
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            Log.Warning($"{this}: the saved officer speed {speed} is not usable; walking at 4 m/s.");
            speed = 4f;
        }
        agent.Speed = speed;
    }
}
