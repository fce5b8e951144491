namespace Stationhouse.Platform.Animation;

/// <summary>
/// Turns parameter names into stable ids (FNV-1a of the UTF-16 text, so the same in every run,
/// unlike string hash codes) and remembers the names, so an id can be read back by the renderer.
/// </summary>
internal static class AnimatorParameterNames
{
    // Shared by every engine in the process; the ids are pure functions of the names, so sharing is safe.
    private static readonly Dictionary<int, string> Names = new();
    private static readonly Lock Gate = new();

    public static int Register(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int id = Hash(name);
        lock (Gate)
        {
            Names.TryAdd(id, name);
        }
        return id;
    }

    public static string? NameOf(int id)
    {
        lock (Gate)
        {
            return Names.TryGetValue(id, out var n) ? n : null;
        }
    }

    internal static int Hash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        // 0 is kept for "no trigger yet".
        return h == 0 ? 1 : (int)h;
    }
}
