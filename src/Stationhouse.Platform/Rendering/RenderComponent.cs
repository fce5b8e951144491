namespace Stationhouse.Platform;

/// <summary>
/// Base of the components the renderer looks at (meshes, figures, outlines, cameras, lights). Each registers itself in the engine's <see cref="RenderRegistry"/> while it is live, so the
/// renderer visits exactly what is enabled and active without walking the whole tree.
/// </summary>
public abstract class RenderComponent : Component
{
    internal int RenderSlot = -1;

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);
}
