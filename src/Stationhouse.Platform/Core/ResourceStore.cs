namespace Stationhouse.Platform;

/// <summary>
/// Templates and text assets looked up by path ("DropsPrefabs/Regular/Figure1"). Content registers
/// them at start; a missing path logs a warning and answers null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Log _log;

    internal ResourceStore(Log log) => _log = log;

    public void AddTemplate(string path, Template template) => _templates[Normalize(path)] = template;
    public void AddText(string path, string text) => _texts[Normalize(path)] = text;

    public Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(Normalize(path), out var t)) return t;
        _log.Warning($"Resource template not found: \"{path}\"");
        return null;
    }

    public string? LoadText(string path)
    {
        if (_texts.TryGetValue(Normalize(path), out var t)) return t;
        _log.Warning($"Resource text not found: \"{path}\"");
        return null;
    }

    /// <summary>Every template directly or deeply under a folder, in path order.</summary>
    public List<Template> LoadAllTemplates(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        return _templates.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Value)
            .ToList();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
