using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Presentation;

/// <summary>Fires a victim's animator triggers; a victim's walk is not blended by speed.</summary>
public sealed class VictimAnimationController : Component
{
    // Indexed by the enumeration's value.
    private static readonly int[] TriggerIds =
    {
        Animator.StringToHash(AnimatorNames.IsRun),
        Animator.StringToHash(AnimatorNames.IsIdle),
        Animator.StringToHash(AnimatorNames.IsSitIdle1),
    };

    public Animator? animator;

    /// <summary>Plays one victim animation; a value outside the enumeration is logged and fires nothing.</summary>
    public void SetAnimation(Enums.VictimsAnimations anim)
    {
        if ((uint)anim >= (uint)TriggerIds.Length)
        {
            Log.Error($"VictimAnimationController on '{GameObject.Path}': animation {(int)anim} is out of range (0..{TriggerIds.Length - 1}); nothing played.");
            return;
        }
        if (animator is null)
        {
            Log.Warning($"VictimAnimationController on '{GameObject.Path}' has no animator.");
            return;
        }
        animator.SetTrigger(TriggerIds[(int)anim]);
    }
}
