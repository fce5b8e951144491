using System.Reflection;

namespace Stationhouse.Content.Arena;

/// <summary>The names text the arena's bots draw from (Names.txt, shipped inside the assembly).</summary>
public static class ArenaNames
{
    public const string ResourceName = "Stationhouse.Content.Arena.Names.txt";

    private static string? _text;

    /// <summary>The asset's text, one name per line; empty (and the bots numbered) if the asset is missing.</summary>
    public static string Text => _text ??= Load();

    private static string Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
