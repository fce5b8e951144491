/*
 * Awake takes the Animator from the same object and Start uses it once: propManAnimations picks a
 * trigger hash from TriggerIds, and the layer weight follows if canSetLayer is set. Nothing runs
 * per frame, so changing the fields after Start has no effect.
 */
using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Presentation;

/// <summary>Starts a decorative character's idle on its first frame and optionally sets one layer's weight.</summary>
public sealed class PropCharacterAnimationController : Component
{
    // Indexed by the enumeration's value; 0 is no animation.
    private static readonly int[] TriggerIds =
    {
        0,
        Animator.StringToHash(AnimatorNames.Sitting_1),
        Animator.StringToHash(AnimatorNames.Sitting_2),
        Animator.StringToHash(AnimatorNames.Sitting_3),
        Animator.StringToHash(AnimatorNames.Breathing_Idle),
        Animator.StringToHash(AnimatorNames.Happy_Idle),
        Animator.StringToHash(AnimatorNames.Warrior_Idle),
        Animator.StringToHash(AnimatorNames.Happy),
        Animator.StringToHash(AnimatorNames.Texting_While_Standing),
    };

    public bool canSetLayer;
    public int layerIndex;
    public float layerWeight;
    public Enums.PropManAnimations propManAnimations;
    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        if (animator is null)
        {
            Log.Error($"PropCharacterAnimationController on '{GameObject.Path}' has no animator on its object.");
            return;
        }
        int i = (int)propManAnimations;
        // 0 and values outside the table fire nothing and log nothing, and the layer weight below
        // is still applied. With nine entries, 1 to 8 fire a trigger: 8 gives
        // Texting_While_Standing, 9 is skipped.
        if (i > 0 && i < TriggerIds.Length) animator.SetTrigger(TriggerIds[i]);
        if (canSetLayer) animator.SetLayerWeight(layerIndex, layerWeight);
    }
}
