namespace Stationhouse.Platform;

/// <summary>
/// Everything drawable that is live in the loaded scene, kept by kind. Components add and remove
/// themselves as they are enabled and disabled; a scene load disables everything of the old scene,
/// so the lists always describe the scene now loaded.
/// </summary>
public sealed class RenderRegistry
{
    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<StickFigure> Figures { get; } = new();
    public RenderList<DottedOutline> Outlines { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<DirectionalLight> Lights { get; } = new();

    /// <summary>The registry of an engine, made on first use.</summary>
    public static RenderRegistry Of(Engine engine)
    {
        var r = engine.Services.Get<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            engine.Services.Set(r);
        }
        return r;
    }

    internal void Add(RenderComponent c)
    {
        switch (c)
        {
            case MeshRenderer m: Meshes.Add(m); break;
            case StickFigure f: Figures.Add(f); break;
            case DottedOutline o: Outlines.Add(o); break;
            case Camera cam: Cameras.Add(cam); break;
            case DirectionalLight l: Lights.Add(l); break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        switch (c)
        {
            case MeshRenderer m: Meshes.Remove(m); break;
            case StickFigure f: Figures.Remove(f); break;
            case DottedOutline o: Outlines.Remove(o); break;
            case Camera cam: Cameras.Remove(cam); break;
            case DirectionalLight l: Lights.Remove(l); break;
        }
    }
}
