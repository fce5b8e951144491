using Stationhouse.Game.Profile;
namespace Stationhouse.Game.Arena;

/// <summary>A timed state a drop puts a character in; it changes the character and undoes the change.</summary>
public abstract class UnitCondition
{
    protected readonly ICoreCharacterController _controller;

    protected UnitCondition(ICoreCharacterController controller, float duration)
    {
        _controller = controller;
        Duration = duration;
    }

    /// <summary>Seconds the condition lasts.</summary>
    public float Duration { get; }

    public virtual void ActivateCondition() { }

    public virtual void DisableCondition() { }

    /// <summary>Puts a particle template on the character in place of its current effect.</summary>
    protected void Attach(Stationhouse.Platform.Template? template, System.Numerics.Vector3 at, float scale)
    {
        if (template is null) return;
        _controller.UnitEffectsController?.AttachReplacableEffect(template, at, new System.Numerics.Vector3(scale));
    }

    protected static Profile.WorldParametersManager? World => Profile.WorldParametersManager.Instance;
}
