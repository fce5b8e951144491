using System.Globalization;
using Stationhouse.Content.Audio;

namespace Stationhouse.Desktop.Audio;

/// <summary>
/// <c>--export-sounds DIR</c>: writes every effect and music loop as a 16-bit PCM WAV file named after
/// the sound, so they can be heard and measured with ordinary tools. The profile folder is refused, so
/// an export never lands among (or over) the player's files.
/// </summary>
public static class SoundExport
{
    /// <summary>Exit code 0 when every file was written, 1 when the folder cannot be used, 2 for the profile folder.</summary>
    public static int Run(string dir, string profileDir, TextWriter output, TextWriter error)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"stationhouse: --export-sounds cannot use \"{dir}\": {ex.Message}");
            return 2;
        }
        if (SameFolder(full, profileDir))
        {
            error.WriteLine($"stationhouse: --export-sounds must not be the profile folder ({profileDir}); give another folder.");
            return 2;
        }
        if (File.Exists(full))
        {
            error.WriteLine($"stationhouse: --export-sounds needs a folder, and {full} is a file.");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"stationhouse: cannot make the folder {full}: {ex.Message}");
            return 1;
        }

        var bank = SoundBank.Build();
        double seconds = 0;
        int written = 0;
        // A file of the profile linked in under an export name would be written through: refuse before writing any.
        foreach (var clip in bank.Clips)
        {
            string path = Path.Combine(full, clip.Name + ".wav");
            if ((Hosting.OutputPaths.Problem("--export-sounds", path + ".part", profileDir) ?? Hosting.OutputPaths.Problem("--export-sounds", path, profileDir)) is { } refused)
            {
                error.WriteLine($"stationhouse: {refused}");
                return 2;
            }
        }
        foreach (var clip in bank.Clips.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            string path = Path.Combine(full, clip.Name + ".wav");
            string temp = path + ".part";
            try
            {
                File.WriteAllBytes(temp, WavFile.Encode(clip));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"stationhouse: cannot write {path}: {ex.Message}");
                TryDelete(temp);
                return 1;
            }
            seconds += clip.Seconds;
            written++;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {written} sounds ({seconds:0.0} s of audio) to {full}; synthesis took {bank.BuildTime.TotalMilliseconds:0} ms."));
        return 0;
    }

    private static bool SameFolder(string a, string b)
        => string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
