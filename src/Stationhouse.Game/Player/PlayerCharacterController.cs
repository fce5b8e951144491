using System.Numerics;
using Stationhouse.Game.Prisoners;
using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Physics;

namespace Stationhouse.Game.Player;

/// <summary>
/// Walks the officer with the character mover, keeps him on the ground, turns him toward where he
/// walks and works out the walk blend for his animator. Speed comes from the profile every frame.
/// </summary>
public sealed class PlayerCharacterController : Component
{
    public StickmanAnimationsController? stickmanAnimationsController;
    public float Speed = 4f;
    public float Gravity = -9.81f;
    public GameObject? characterModel;
    public float inputMagnitude;
    public Vector3 velocity;
    private CharacterController? characterController;

    public StickmanAnimationsController? AnimationsController { get; private set; }

    /// <summary>The prisoners following the officer (on the same object).</summary>
    public PlayerFollowersController? FollowersController { get; private set; }

    public CharacterController? Mover => characterController;

    public float MaxSpeed
    {
        get => Speed;
        set => Speed = value;
    }

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        AnimationsController = GameObject.GetComponentInChildren<StickmanAnimationsController>(includeInactive: true);
        FollowersController = GetComponent<PlayerFollowersController>();
        if (characterController is null) Log.Error($"PlayerCharacterController on '{GameObject.Path}' has no CharacterController.");
    }

    /// <summary>Walks one frame along a horizontal world direction of length 0 or 1.</summary>
    public void MoveTowards(Vector3 direction)
    {
        if (characterController is null) return;
        var displacement = direction * Speed * Time.DeltaTime;
        characterController.Move(displacement);
        if (displacement.LengthSquared() >= 1e-10f)
        {
            var look = MathEx.LookRotation(displacement, Vector3.UnitY);
            // A share of the remaining angle per frame, not per second: the turn eases out.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, 0.15f);
        }
        inputMagnitude = characterController.Velocity.Length() / (Speed + 4f);
    }

    protected override void Update()
    {
        if (characterController is not null)
        {
            velocity.Y += Gravity * Time.DeltaTime;
            characterController.Move(velocity * Time.DeltaTime);
        }
        Speed = PlayerData.Instance.PlayerSpeed;
    }
}
