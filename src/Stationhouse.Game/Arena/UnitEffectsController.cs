using System.Numerics;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Arena;

/// <summary>Attaches particle effects to a character: one replaceable effect (its condition's) and one-off ones.</summary>
public sealed class UnitEffectsController : Component
{
    private ParticleEffect? _activeParticle;

    /// <summary>The effect shown now, if it still exists.</summary>
    public ParticleEffect? ActiveParticle => _activeParticle is { IsDestroyed: false } p ? p : null;

    /// <summary>Stops the shown effect (it finishes on its own) and attaches the new one.</summary>
    public void AttachReplacableEffect(Template template, Vector3 relativePosition, Vector3 scale)
    {
        if (ActiveParticle is { } old) old.Stop();
        AttachEffect(template, relativePosition, scale);
    }

    /// <summary>Adds an effect without touching the shown one.</summary>
    public void AttachAutoDestructibleEffect(Template template, Vector3 relativePosition, Vector3 scale)
    {
        var keep = _activeParticle;
        AttachEffect(template, relativePosition, scale);
        _activeParticle = keep;
    }

    /// <summary>Takes the shown effect away at once (its condition is over).</summary>
    public void RemoveReplacableEffect()
    {
        if (ActiveParticle is { } p) Destroy(p.GameObject);
        _activeParticle = null;
    }

    private void AttachEffect(Template template, Vector3 position, Vector3 scale)
    {
        var go = Spawn(template, Transform);
        _activeParticle = go.GetComponent<ParticleEffect>();
        if (_activeParticle is null)
        {
            Log.Error("Failed to initialize gm '" + template.Name + "' as a particle");
            // Nothing would ever stop or remove an object that is not an effect.
            Destroy(go);
            return;
        }
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
    }
}
