using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Player;

/// <summary>Feeds the walk blend and the carrying layer to a stick figure's animator.</summary>
public sealed class StickmanAnimationsController : Component, ICarryingAnimation
{
    public static readonly int InputMagnitude = Animator.StringToHash(AnimatorNames.InputMagnitude);

    public PlayerCharacterController? playerCharacterController;
    public Animator? animator;

    protected override void Update()
    {
        if (playerCharacterController is null || animator is null) return;
        animator.SetFloat(InputMagnitude, playerCharacterController.inputMagnitude);
    }

    /// <summary>Layer 1 is the carrying layer: 1 while carrying, 0 otherwise.</summary>
    public void SetCaryingAnimationLayer(float layerWeight) => animator?.SetLayerWeight(1, layerWeight);
}
