namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Tells, before raylib is asked for a window, whether a display can be had: raylib crashes the whole
/// process (a segmentation fault .NET cannot catch) when there is none.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem(Func<string, string?> getEnv, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set); run with --headless, or under xvfb-run -a"
                : null;
        }
        // A local display ":N" or ":N.S" is served on the socket /tmp/.X11-unix/XN.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists($"/tmp/.X11-unix/X{number}"))
                return $"no X server answers on DISPLAY={display}; run with --headless, or under xvfb-run -a";
        }
        return null;
    }
}
