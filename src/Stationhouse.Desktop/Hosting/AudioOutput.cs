using Raylib_cs;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Opens the sound device when the machine has one. Without a sound card (a server, Xvfb) opening it
/// only fills standard error with ALSA complaints, so the host does not try; anything that plays a
/// sound must check <see cref="Raylib.IsAudioDeviceReady"/> first. Setting STATIONHOUSE_AUDIO=on opens
/// the device even where no card is listed (a sound server, or a test of the playback path on a
/// machine with none); STATIONHOUSE_AUDIO=off never opens it.
/// </summary>
internal static class AudioOutput
{
    public static bool Open(Log log)
    {
        string? choice = Environment.GetEnvironmentVariable("STATIONHOUSE_AUDIO");
        if (string.Equals(choice, "off", StringComparison.OrdinalIgnoreCase))
        {
            log.Info("Sound is switched off (STATIONHOUSE_AUDIO=off); the game runs silent.");
            return false;
        }
        if (!string.Equals(choice, "on", StringComparison.OrdinalIgnoreCase) && !HasSoundCard())
        {
            log.Info("No sound card found; the game runs silent.");
            return false;
        }
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("The audio device is not ready; the game runs silent.");
        return ready;
    }

    /// <summary>On Linux, whether ALSA lists a card; elsewhere assumed yes.</summary>
    public static bool HasSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            const string cards = "/proc/asound/cards";
            if (!File.Exists(cards)) return false;
            var text = File.ReadAllText(cards);
            return !string.IsNullOrWhiteSpace(text) && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
