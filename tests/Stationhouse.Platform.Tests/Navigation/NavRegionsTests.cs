/*
 * Checks NavRegions against an independent flood fill on random grids. The theory fills a padded
 * byte buffer with open and closed cells, lets NavRegions.Build split it, labels the same buffer
 * with FloodLabels and compares the two cell by cell. Numbering may differ; what must agree is
 * which cells are closed and which open cells belong together.
 */
using Stationhouse.Platform.Navigation;
using Xunit;

namespace Stationhouse.Platform.Tests.Navigation;

public sealed class NavRegionsTests
{
    [Theory]
    [InlineData(1, 1, 0.5)]
    [InlineData(17, 9, 0.3)]
    [InlineData(64, 40, 0.45)]
    [InlineData(33, 70, 0.6)]
    public void Cells_share_a_region_exactly_when_side_steps_join_them(int width, int height, double openShare)
    {
        // Seeding from the size makes a failing case repeatable: 17 by 9 starts from 17009.
        var random = new Random(width * 1000 + height);
        const int stride = 3, first = 5;
        for (int round = 0; round < 20; round++)
        {
            // Scattered cells in a padded buffer, the way the finder lays its copy out.
            var open = new byte[first + height * (width + stride)];
            // Rows start width + 3 bytes apart, the first at 5, so at width 17 cell (2, 1) is byte
            // 5 + 20 + 2 = 27.
            for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                open[first + z * (width + stride) + x] = random.NextDouble() < openShare ? (byte)1 : (byte)0;
            var regions = new NavRegions(width, height);
            regions.Build(open, first, width + stride);

            var reference = FloodLabels(open, first, width + stride, width, height);
            // Region met for each flood label. A known label must meet that region again and a new
            // label one that no other label holds, so split and merged regions both fail.
            var seen = new Dictionary<int, int>();
            for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                int region = regions.RegionOf(x, z), label = reference[x, z];
                if ((region < 0) != (label < 0))
                    Assert.Fail($"round {round}: cell ({x}, {z}) open {label >= 0}, region {region}");
                if (label < 0) continue;
                // The labels may differ in numbering, never in how they split the cells.
                if (seen.TryGetValue(label, out int expected) ? expected != region : seen.ContainsValue(region))
                    Assert.Fail($"round {round}: cell ({x}, {z}) in region {region}, not matching the flood fill");
                seen[label] = region;
            }
        }
    }

    static int[,] FloodLabels(byte[] open, int first, int stride, int width, int height)
    {
        var label = new int[width, height];
        for (int x = 0; x < width; x++)
        for (int z = 0; z < height; z++)
            label[x, z] = -1;
        int next = 0;
        var queue = new Queue<(int X, int Z)>();
        for (int sx = 0; sx < width; sx++)
        for (int sz = 0; sz < height; sz++)
        {
            if (open[first + sz * stride + sx] == 0 || label[sx, sz] >= 0) continue;
            // Labelling on enqueue, not on dequeue, keeps a cell from being queued twice.
            label[sx, sz] = next;
            queue.Enqueue((sx, sz));
            while (queue.TryDequeue(out var c))
            {
                foreach (var (nx, nz) in new[] { (c.X - 1, c.Z), (c.X + 1, c.Z), (c.X, c.Z - 1), (c.X, c.Z + 1) })
                {
                    if (nx < 0 || nz < 0 || nx >= width || nz >= height) continue;
                    if (open[first + nz * stride + nx] == 0 || label[nx, nz] >= 0) continue;
                    label[nx, nz] = next;
                    queue.Enqueue((nx, nz));
                }
            }
            next++;
        }
        return label;
    }
}
