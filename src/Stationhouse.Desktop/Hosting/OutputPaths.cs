using Stationhouse.Platform.Services.Analytics;
using Stationhouse.Platform.Storage;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Keeps the files the game writes on request (--record, --screenshot, --summary, the exported
/// sounds, standard output and error sent to a file) away from the profile's own: a recording aimed
/// at profile.db would replace the player's progress with input lines. A path is the profile's file
/// when it names it (after links and relative parts) or when it is another name of the same file on
/// disk (a hard link), which writing through would change just the same.
/// </summary>
public static class OutputPaths
{
    public const string LogFileName = "stationhouse.log";

    /// <summary>Every file of the profile in <paramref name="profileDir"/>: the store's, the log (and its older copy) and analytics.</summary>
    public static IEnumerable<string> ProfileOwnFiles(string profileDir)
    {
        foreach (var f in ProfileFiles.StoreFiles(profileDir)) yield return f;
        yield return Path.Combine(profileDir, LogFileName);
        yield return Path.Combine(profileDir, LogFileName + ".1");
        yield return Path.Combine(profileDir, AnalyticsClient.FileName);
    }

    /// <summary>Null when <paramref name="path"/> may be written, else why not.</summary>
    public static string? Problem(string option, string path, string profileDir)
    {
        string real = RealPath(path);
        var identity = FileIdentity.Of(real);
        foreach (var own in ProfileOwnFiles(profileDir))
        {
            if (string.Equals(real, RealPath(own), Comparison))
                return $"{option} {path} is the profile's own file {own}; writing there would destroy it. Choose another file.";
            if (identity is not null && identity == FileIdentity.Of(own))
                return $"{option} {path} is a hard link to the profile's own file {own}; writing there would destroy it. Choose another file.";
        }
        if (Directory.Exists(real)) return $"{option} {path} is a folder; name a file.";
        return null;
    }

    /// <summary>
    /// Null unless standard output or standard error is redirected into one of the profile's own
    /// files (say <c>--dump-profile &gt;&gt; profile.db</c>), which the game's own writes would spoil.
    /// </summary>
    public static string? StandardStreamProblem(string profileDir)
    {
        foreach (var (fd, name) in new[] { (1, "standard output"), (2, "standard error") })
        {
            if (FileIdentity.OfDescriptor(fd) is not { } stream) continue;
            foreach (var own in ProfileOwnFiles(profileDir))
            {
                if (FileIdentity.Of(own) == stream)
                    return $"{name} is redirected into the profile's own file {own}; writing there would destroy it. Send it to another file.";
            }
        }
        return null;
    }

    private static StringComparison Comparison => OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// The absolute path with "." and ".." gone and every symbolic link along it followed, as far as
    /// the path exists; the part that does not exist yet is kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            string? next = FollowFirstLink(full);
            if (next is null) return full;
            full = next;
        }
        return full; // a loop of links: compare what we have
    }

    // Walks the path from its root and rewrites it at the first component that is a link.
    private static string? FollowFirstLink(string full)
    {
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string candidate = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(candidate) ? new DirectoryInfo(candidate) : new FileInfo(candidate);
            string? target;
            try
            {
                target = info.LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is not null)
            {
                string resolved = Path.GetFullPath(target, current);
                string rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                return rest.Length == 0 ? resolved : Path.Combine(resolved, rest);
            }
            if (!info.Exists) return null;
            current = candidate;
        }
        return null;
    }
}
