using Raylib_cs;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Opens the sound device when the machine has one. Without a sound card (a server, Xvfb) opening it
/// only fills standard error with ALSA complaints, so the host does not try; anything that plays a
/// sound must check <see cref="Raylib.IsAudioDeviceReady"/> first.
/// </summary>
internal static class AudioOutput
{
    public static bool Open(Log log)
    {
        if (!HasSoundCard())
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
