namespace Stationhouse.Platform;

/// <summary>
/// Base of the components the renderer looks at (meshes, figures, outlines, cameras, lights). The
/// engine keeps each in its <see cref="RenderRegistry"/> while it is live, so the renderer visits
/// exactly what is enabled and active without walking the whole tree.
/// </summary>
public abstract class RenderComponent : Component
{
}
