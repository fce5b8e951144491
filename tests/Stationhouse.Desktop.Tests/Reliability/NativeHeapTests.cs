using System.Runtime.InteropServices;
using Stationhouse.Desktop.Diagnostics;

namespace Stationhouse.Desktop.Tests.Reliability;

/// <summary>
/// The window's memory crept up because the C heap kept pages freed between blocks still in use;
/// the trim it runs every 30 s must really give such pages back.
/// </summary>
public class NativeHeapTests
{
    [Fact]
    public void Trimming_gives_back_pages_freed_between_blocks_still_in_use()
    {
        if (!NativeHeap.Available) Assert.Skip("The C library here cannot trim its heap (not glibc).");
        const int blocks = 24_000, size = 1024, keepEvery = 32;
        var held = new List<nint>();
        long released = 0, resident = 0;
        // Its own thread, as the driver's and the pool's threads have their own heaps.
        var worker = new Thread(() =>
        {
            var all = new nint[blocks];
            for (int i = 0; i < blocks; i++)
            {
                all[i] = Marshal.AllocHGlobal(size); // malloc
                Marshal.WriteInt64(all[i], i); // touched, so resident (blocks lie side by side)
            }
            // Free all but every 32nd block: the freed runs lie between live ones, so nothing is at a heap's top.
            for (int i = 0; i < blocks; i++)
            {
                if (i % keepEvery == 0) held.Add(all[i]);
                else Marshal.FreeHGlobal(all[i]);
            }
            resident = NativeHeap.ResidentBytes();
            released = NativeHeap.Trim();
        });
        worker.Start();
        worker.Join();
        try
        {
            Assert.True(resident > 0, "resident memory could not be read");
            long freed = (long)(blocks - held.Count) * size;
            // About 23 MB were freed in 31 KB runs; most of those pages must be gone from the process.
            Assert.True(released > freed / 3, $"trimming gave back {released / 1048576.0:0.0} MB of {freed / 1048576.0:0.0} MB freed");
        }
        finally
        {
            foreach (var p in held) Marshal.FreeHGlobal(p);
        }
    }
}
