namespace Stationhouse.Content.Tests;

/// <summary>
/// Steps a warm scene window after window until one allocates nothing at all. Pools and the engine's
/// lists grow while the scene meets a new busiest moment (a rare run of one look, more drops of one
/// kind at once than ever), so the first windows may allocate; what allocates every time something
/// happens (a closure per catch, a tween per move) dirties every window and fails.
/// </summary>
internal static class AllocationWindows
{
    /// <summary>
    /// Null once a window of <paramref name="frames"/> frames allocated 0 B; else the last window's
    /// allocating frames. <paramref name="allowedThisFrame"/>, asked after every frame, names bytes a
    /// frame may allocate for a known reason; a frame that stays within them counts as clean.
    /// </summary>
    /// <summary>
    /// Null when every one of <paramref name="windows"/> windows of <paramref name="frames"/> frames
    /// allocated nothing beyond <paramref name="allowedThisFrame"/> and did its work; else the first
    /// window that did not, with its allocating frames.
    /// </summary>
    public static string? FirstDirty(int windows, int frames, Action frame, Func<bool>? windowDidItsWork = null, Func<long>? allowedThisFrame = null)
    {
        for (int w = 0; w < windows; w++)
        {
            string? dirty = FirstCleanWithin(1, frames, frame, windowDidItsWork, allowedThisFrame);
            // The one window's own heading ("window 1 of 1: ") gives way to this window's place.
            if (dirty is not null) return $"window {w + 1} of {windows}: " + dirty[(dirty.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        }
        return null;
    }

    public static string? FirstCleanWithin(int windows, int frames, Action frame, Func<bool>? windowDidItsWork = null, Func<long>? allowedThisFrame = null)
    {
        string last = "";
        for (int w = 0; w < windows; w++)
        {
            long allocated = 0;
            var allocating = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes <= (allowedThisFrame?.Invoke() ?? 0)) continue;
                allocated += bytes;
                if (allocating.Count < 12) allocating.Add($"frame {i}: {bytes} B");
            }
            if (allocated == 0 && (windowDidItsWork?.Invoke() ?? true)) return null;
            last = $"window {w + 1} of {windows}: {allocated} B ({string.Join(", ", allocating)})";
        }
        return last;
    }
}
