using System.Diagnostics;
using System.Globalization;

namespace Stationhouse.Desktop.Hosting;

/// <summary>
/// When the start-up reached its steps (<see cref="Stopwatch"/> timestamps), for the <c>--stats</c>
/// report: the profile open, the first scene loaded (built and woken) and the first frame finished,
/// counted from the first line of <c>Main</c>.
/// </summary>
internal struct StartTimes
{
    /// <summary>The first line of <c>Main</c>; 0 when the host was started some other way (tests).</summary>
    public static long Main;

    public long ProfileOpened, SceneLoaded, FirstFrame;

    /// <summary>"stats: start, ms from Main: …", or null when the run did not start from Main.</summary>
    public readonly string? Report(long warmupSceneBuilt)
    {
        long main = Main;
        if (main == 0 || FirstFrame == 0) return null;
        string Ms(long at) => (Stopwatch.GetElapsedTime(main, at).TotalMilliseconds).ToString("0.0", CultureInfo.InvariantCulture);
        string warm = warmupSceneBuilt == 0 ? "" : $", the scene warm-up built at {Ms(warmupSceneBuilt)}";
        return $"stats: start, ms from Main: profile open {Ms(ProfileOpened)}, scene loaded {Ms(SceneLoaded)}, first frame done {Ms(FirstFrame)}{warm}";
    }
}
