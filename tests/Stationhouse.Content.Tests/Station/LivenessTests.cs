using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Stationhouse.Game.Profile;

namespace Stationhouse.Content.Tests.Station;

/// <summary>
/// The whole station left to its hired officers for twenty simulated minutes, in several layouts and
/// seeds: the money it pays out must rise in every five-minute window, prisoners must keep being
/// released, and the wallet's books must add up at the end.
/// </summary>
public sealed class LivenessTests
{
    public const int Windows = 4;
    public const double WindowSeconds = 300;

    /// <summary>Every layout with one and with five officers, over three seeds.</summary>
    public static IEnumerable<(string Layout, int Officers, int Seed)> CaseList()
    {
        foreach (var layout in LivenessRun.Layouts.Keys)
            foreach (int officers in new[] { 1, 5 })
                foreach (int seed in new[] { 3, 8, 9 })
                    yield return (layout, officers, seed);
    }

    public static TheoryData<string, int, int> Cases()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var (layout, officers, seed) in CaseList()) cases.Add(layout, officers, seed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_station_keeps_earning_with_nobody_at_the_joystick(string layout, int officers, int seed)
    {
        var r = await LivenessCampaign.Result(layout, officers, seed);
        Assert.True(r.Failure is null, r.Failure);
        string story = $"{layout}, {officers} officer(s), seed {seed}: produced [{string.Join(", ", r.Produced)}], released [{string.Join(", ", r.Released)}]; at the end {r.State}";
        Assert.Equal(Windows, r.Produced.Length);
        long before = 0;
        int releasedBefore = 0;
        for (int w = 0; w < Windows; w++)
        {
            Assert.True(r.Produced[w] > before, $"nothing earned in minutes {w * 5}-{w * 5 + 5}. {story}");
            Assert.True(r.Released[w] > releasedBefore, $"nobody released in minutes {w * 5}-{w * 5 + 5}. {story}");
            before = r.Produced[w];
            releasedBefore = r.Released[w];
        }
        Assert.Equal("ok", r.Ledger);
        Assert.Equal(0, r.ErrorLines);
    }

    /// <summary>One run in a child process of this test program; the campaign starts it with its case in the environment.</summary>
    [Fact(Explicit = true)]
    public void Child()
    {
        var caseText = Environment.GetEnvironmentVariable(LivenessCampaign.CaseVariable);
        Assert.False(string.IsNullOrEmpty(caseText), $"{LivenessCampaign.CaseVariable} is not set");
        var parts = caseText!.Split('|');
        var result = LivenessCampaign.RunHere(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture));
        File.WriteAllText(parts[4], JsonSerializer.Serialize(result));
    }
}

/// <summary>The result of one liveness run, as a child hands it back.</summary>
public sealed record LivenessResult(long[] Produced, int[] Released, string Ledger, int ErrorLines, string State, double WallSeconds, string? Failure = null);

/// <summary>
/// Runs every liveness case at once in child processes of this test program (the game keeps statics,
/// so runs cannot share a process), a few per core, and hands each case its result when asked.
/// </summary>
internal static class LivenessCampaign
{
    public const string CaseVariable = "STATIONHOUSE_LIVENESS_CASE";

    private static readonly Lazy<Dictionary<(string, int, int), Task<LivenessResult>>> All = new(Start);

    public static Task<LivenessResult> Result(string layout, int officers, int seed) => All.Value[(layout, officers, seed)];

    public static LivenessResult RunHere(string layout, int officers, int seed, int windows)
    {
        var wall = Stopwatch.StartNew();
        using var run = new LivenessRun(layout, officers, seed);
        var (produced, released) = run.RunWindows(windows, LivenessTests.WindowSeconds);
        return new LivenessResult(produced, released, run.Ledger.Check(PlayerData.Instance.EarnedPoints), run.ErrorLines, run.Describe(), wall.Elapsed.TotalSeconds);
    }

    private static Dictionary<(string, int, int), Task<LivenessResult>> Start()
    {
        var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var tasks = new Dictionary<(string, int, int), Task<LivenessResult>>();
        // The longest runs first, so the campaign ends soon after its slowest case.
        var cases = LivenessTests.CaseList().OrderByDescending(c => (c.Layout == "every cell" ? 2 : 0) + (c.Officers > 1 ? 1 : 0)).ToList();
        foreach (var c in cases) tasks[c] = RunChild(c.Layout, c.Officers, c.Seed, gate);
        return tasks;
    }

    private static async Task<LivenessResult> RunChild(string layout, int officers, int seed, SemaphoreSlim gate)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        string output = Path.Combine(Path.GetTempPath(), $"sh-liveness-{Environment.ProcessId}-{layout.Replace(' ', '_').Replace('+', '_')}-{officers}-{seed}.json");
        try
        {
            var start = ChildStart();
            if (start is null)
                return await Task.Run(() => RunHere(layout, officers, seed, LivenessTests.Windows)).ConfigureAwait(false);
            start.Environment[CaseVariable] = string.Join('|', layout, officers.ToString(CultureInfo.InvariantCulture),
                seed.ToString(CultureInfo.InvariantCulture), LivenessTests.Windows.ToString(CultureInfo.InvariantCulture), output);
            using var child = Process.Start(start)!;
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            await child.WaitForExitAsync().ConfigureAwait(false);
            if (!File.Exists(output))
                return Failed($"the child run exited {child.ExitCode} without a result:\n{await stdout.ConfigureAwait(false)}\n{await stderr.ConfigureAwait(false)}");
            return JsonSerializer.Deserialize<LivenessResult>(await File.ReadAllTextAsync(output).ConfigureAwait(false)) ?? Failed("an empty result");
        }
        catch (Exception e)
        {
            return Failed(e.ToString());
        }
        finally
        {
            File.Delete(output);
            gate.Release();
        }
    }

    private static LivenessResult Failed(string why) => new([], [], "", 0, "", 0, why);

    /// <summary>This test program started again for one explicit test; null where it cannot be started as a program.</summary>
    private static ProcessStartInfo? ChildStart()
    {
        string dll = typeof(LivenessCampaign).Assembly.Location;
        string host = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        var start = File.Exists(host) ? new ProcessStartInfo(host) : DotnetExec(dll);
        if (start is null) return null;
        foreach (var a in new[] { "-method", $"{typeof(LivenessTests).FullName}.{nameof(LivenessTests.Child)}", "-explicit", "only", "-noLogo", "-noColor" })
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }

    private static ProcessStartInfo? DotnetExec(string dll)
    {
        string? dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) return null;
        var start = new ProcessStartInfo(dotnet);
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        return start;
    }
}
