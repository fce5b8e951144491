namespace Stationhouse.Desktop.Hosting;

/// <summary>Where the profile, logs and screenshots live.</summary>
public static class ProfileLocation
{
    public const string FolderName = "stationhouse";

    /// <summary>
    /// The folder from --profile-dir, else $XDG_DATA_HOME/stationhouse (an absolute XDG_DATA_HOME only,
    /// as the base-directory rules say), else ~/.local/share/stationhouse.
    /// </summary>
    public static string Resolve(string? optionDir, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrWhiteSpace(optionDir)) return Path.GetFullPath(optionDir);
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Directory.GetCurrentDirectory();
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
