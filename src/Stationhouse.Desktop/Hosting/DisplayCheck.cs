using System.Globalization;
using System.Net.Sockets;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// Tells, before raylib is asked for a window, whether a display can be had: raylib crashes the whole
/// process (a segmentation fault .NET cannot catch) when there is none, or when DISPLAY names a server
/// that does not answer. The check connects to the X server's socket and hangs up again.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Where an X display is served: a local socket file, or a TCP host and port.</summary>
    public readonly record struct Endpoint(string? SocketPath, string? Host, int Port)
    {
        public override string ToString() => SocketPath ?? $"{Host}:{Port}";
    }

    /// <summary>How long a remote server may take to accept the connection.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem(Func<string, string?> getEnv, Func<Endpoint, bool> answers)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set); run with --headless, or under xvfb-run -a"
                : null;
        }
        if (Parse(display) is not { } endpoint)
            return $"DISPLAY={display} is not a display name such as :0 or host:10.0; run with --headless, or under xvfb-run -a";
        // A socket path (macOS' launchd displays) is left to the window library.
        if (endpoint.SocketPath is not null && !endpoint.SocketPath.StartsWith("/tmp/.X11-unix/", StringComparison.Ordinal)) return null;
        return answers(endpoint) ? null : $"no X server answers on DISPLAY={display} ({endpoint}); run with --headless, or under xvfb-run -a";
    }

    /// <summary>"[host]:N[.S]" → where display N is served; null for a name that is not one.</summary>
    public static Endpoint? Parse(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (number.Length == 0 || number.Length > 5 || !number.All(char.IsAsciiDigit)) return null;
        if (dot >= 0 && (rest.Length == dot + 1 || !rest[(dot + 1)..].All(char.IsAsciiDigit))) return null;
        int n = int.Parse(number, CultureInfo.InvariantCulture);
        if (host.StartsWith('/')) return new Endpoint(display[..(colon + 1 + number.Length)], null, 0);
        if (host.Length == 0 || host == "unix") return new Endpoint($"/tmp/.X11-unix/X{n}", null, 0);
        if (host.EndsWith(':')) host = host[..^1]; // DECnet's "host::N" is not served; try TCP all the same
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (6000 + n > 65535) return null;
        return new Endpoint(null, host, 6000 + n);
    }

    /// <summary>True when something accepts a connection at <paramref name="endpoint"/> (then hung up at once).</summary>
    public static bool Answers(Endpoint endpoint)
    {
        try
        {
            if (endpoint.SocketPath is { } path)
            {
                // Linux X servers also listen in the abstract namespace; either will do.
                foreach (var name in (ReadOnlySpan<string>)[path, "\0" + path])
                {
                    if (!OperatingSystem.IsLinux() && name[0] == '\0') continue;
                    if (name[0] != '\0' && !File.Exists(path)) continue;
                    using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    try
                    {
                        s.Connect(new UnixDomainSocketEndPoint(name));
                        return true;
                    }
                    catch (SocketException)
                    {
                    }
                }
                return false;
            }
            using var cts = new CancellationTokenSource(ConnectTimeout);
            using var tcp = new TcpClient();
            tcp.ConnectAsync(endpoint.Host!, endpoint.Port, cts.Token).AsTask().GetAwaiter().GetResult();
            return tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
