namespace Stationhouse.Platform;

/// <summary>
/// A recipe that builds an object tree under a freshly created root; spawned with
/// <see cref="Scene.Instantiate(Template, Transform?)"/>. Children keep the local offsets the
/// recipe gives them; the whole tree wakes up only once it is complete.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The name given to each spawned root.</summary>
    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Template '{Name}'";
}
