using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Presentation;

/// <summary>Fires one animator trigger, named in the scene, on the first frame (the simplest prop).</summary>
public sealed class NpcAnimations : Component
{
    public string setAnimatorTrigger = "";
    public Animator? animator;

    protected override void Start()
    {
        if (animator is null)
        {
            Log.Error($"NpcAnimations on '{GameObject.Path}' has no animator.");
            return;
        }
        if (string.IsNullOrEmpty(setAnimatorTrigger))
        {
            Log.Warning($"NpcAnimations on '{GameObject.Path}' names no trigger; nothing played.");
            return;
        }
        animator.SetTrigger(Animator.StringToHash(setAnimatorTrigger));
    }
}
