using Stationhouse.Benchmarks.Frames;

namespace Stationhouse.Benchmarks;

/// <summary>
/// "frames SCENARIO ..." runs the frame harness (one JSON line per repetition, for side-by-side runs
/// with other engines); anything else goes to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(args[1..], Console.Out, Console.Error);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
