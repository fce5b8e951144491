using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Presentation;

/// <summary>Drives a detective's animator: the walk blend from his speed and the carrying layer.</summary>
public sealed class NPCAnimpationController : Component
{
    /// <summary>Walking speed at which the blend reaches 1.</summary>
    public const float FullBlendSpeed = 2.5f;

    /// <summary>The layer whose weight holds the arms forward around a carried item.</summary>
    public const int CarryingLayer = 2;

    private static readonly int MagnitudeId = Animator.StringToHash(AnimatorNames.Magnitude);

    public AbstractNpc? policemanController;
    public Animator? animator;

    protected override void Start()
    {
        if (animator is null) Log.Error($"NPCAnimpationController on '{GameObject.Path}' has no animator.");
        if (policemanController is null) Log.Warning($"NPCAnimpationController on '{GameObject.Path}' has no NPC controller; the walk blend stays put.");
    }

    protected override void Update()
    {
        if (animator is null || policemanController is null) return;
        animator.SetFloat(MagnitudeId, policemanController.GetCurrentSpeed() / FullBlendSpeed);
    }

    /// <summary>Sets the weight of the carrying layer: 1 with an item in hand, 0 with empty hands.</summary>
    public void SetCaryingAnimationLayer(float layerWeight) => animator?.SetLayerWeight(CarryingLayer, layerWeight);
}
