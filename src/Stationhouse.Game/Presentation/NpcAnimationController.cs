using Stationhouse.Game.Names;
using Stationhouse.Platform;
using Stationhouse.Platform.Animation;

namespace Stationhouse.Game.Presentation;

/// <summary>
/// Drives a prisoner's animator: the walk blend "Magnitude" from the prisoner's speed every frame,
/// the trigger of each <see cref="Enums.NpcAnimations"/> value, and the guilty look on layer 1.
/// </summary>
public sealed class NpcAnimationController : Component
{
    /// <summary>Walking speed at which the blend reaches 1.</summary>
    public const float FullBlendSpeed = 3f;

    /// <summary>The layer whose weight is the guilty look.</summary>
    public const int GuiltyLayer = 1;

    // Indexed by the enumeration's value. The sitting animation is called "Sitting" in the animator.
    private static readonly int[] TriggerIds =
    {
        Animator.StringToHash(AnimatorNames.Movement),
        Animator.StringToHash(AnimatorNames.Injured_Idle),
        Animator.StringToHash(AnimatorNames.Sad_Idle),
        Animator.StringToHash(AnimatorNames.Sad_Idle_2),
        Animator.StringToHash(AnimatorNames.Sitting),
        Animator.StringToHash(AnimatorNames.Sitting_2),
        Animator.StringToHash(AnimatorNames.Sitting_Disbelief),
    };

    private static readonly int MagnitudeId = Animator.StringToHash(AnimatorNames.Magnitude);

    public Animator? animator;
    public float guiltyLayerWeight;
    private AbstractNpc? _npcController;
    private readonly float _speed;

    public NpcAnimationController()
    {
    }

    /// <summary>A controller whose <see cref="Enums.NpcAnimations.Movement"/> starts the blend at <paramref name="speed"/>.</summary>
    public NpcAnimationController(float speed) => _speed = speed;

    /// <summary>The NPC whose speed drives the blend (the controller on the same object).</summary>
    public AbstractNpc? Npc => _npcController;

    protected override void Awake()
    {
        _npcController = GetComponent<AbstractNpc>();
        if (_npcController is null)
            Log.Warning($"NpcAnimationController on '{GameObject.Path}' has no NPC controller beside it; the walk blend stays put.");
    }

    protected override void Start()
    {
        if (animator is null)
        {
            Log.Error($"NpcAnimationController on '{GameObject.Path}' has no animator.");
            return;
        }
        SetAnimation(Enums.NpcAnimations.Movement);
        animator.SetLayerWeight(GuiltyLayer, guiltyLayerWeight);
    }

    protected override void Update()
    {
        if (animator is null || _npcController is null) return;
        animator.SetFloat(MagnitudeId, _npcController.GetCurrentSpeed() / FullBlendSpeed);
    }

    /// <summary>Plays one prisoner animation; a value outside the enumeration is logged and fires nothing.</summary>
    public void SetAnimation(Enums.NpcAnimations anim)
    {
        if ((uint)anim >= (uint)TriggerIds.Length)
        {
            Log.Error($"NpcAnimationController on '{GameObject.Path}': animation {(int)anim} is out of range (0..{TriggerIds.Length - 1}); nothing played.");
            return;
        }
        if (animator is null) return;
        if (anim == Enums.NpcAnimations.Movement) animator.SetFloat(MagnitudeId, _speed);
        animator.SetTrigger(TriggerIds[(int)anim]);
    }

    /// <summary>Sets the weight of one animator layer.</summary>
    public void SetAnimationLayer(int layerIndex, float layerWeight) => animator?.SetLayerWeight(layerIndex, layerWeight);
}
