using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stationhouse.Desktop.Diagnostics;

/// <summary>
/// Hands the C heap's free pages back to the system. glibc's malloc keeps memory that was freed in
/// the middle of its heaps (one per thread group: the GL driver's threads, the runtime's pool) and
/// returns only what is free at a heap's very top; a window session frees and allocates there every
/// frame, so its resident memory crept up by about a megabyte a minute although nothing was leaked.
/// <c>malloc_trim(0)</c> releases every whole free page of every heap: the memory stays the process's
/// to reuse, but no longer counts against it. Elsewhere (musl, other systems) it does nothing.
/// </summary>
public static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Times trimmed, and in all: resident bytes it gave back, seconds it took.</summary>
    public static int Trims { get; private set; }
    public static long ReleasedBytes { get; private set; }
    public static double Seconds { get; private set; }

    /// <summary>True where the C library can be asked to trim (glibc on Linux).</summary>
    public static bool Available
    {
        get
        {
            if (_unavailable) return false;
            try
            {
                Marshal.Prelink(typeof(NativeHeap).GetMethod(nameof(malloc_trim), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
        }
    }

    /// <summary>Trims the C heap; answers the resident bytes given back (0 where it cannot).</summary>
    public static long Trim()
    {
        if (_unavailable) return 0;
        long before = ResidentBytes();
        long start = Stopwatch.GetTimestamp();
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
        Seconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        long released = Math.Max(0, before - ResidentBytes());
        Trims++;
        ReleasedBytes += released;
        return released;
    }

    /// <summary>The process's resident memory now, from /proc/self/statm; 0 where it cannot be read.</summary>
    public static long ResidentBytes()
    {
        try
        {
            // "size resident shared text lib data dt", in pages.
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], out long pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
