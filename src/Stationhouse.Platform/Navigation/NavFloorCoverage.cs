namespace Stationhouse.Platform.Navigation;

/// <summary>Decides whether a square lies inside the union of the floor rectangles.</summary>
internal sealed class NavFloorCoverage(IReadOnlyList<NavRect> floors, double tolerance)
{
    readonly List<double> _cuts = new();
    readonly List<(double Start, double End)> _spans = new();

    public bool Covers(double x0, double z0, double x1, double z1)
    {
        // Cut the square into vertical slabs at every floor edge crossing it; inside each slab the
        // floors reaching across it must cover the square's whole z range without a gap.
        _cuts.Clear();
        _cuts.Add(x0);
        _cuts.Add(x1);
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (f.Min.X > x0 && f.Min.X < x1) _cuts.Add(f.Min.X);
            if (f.Max.X > x0 && f.Max.X < x1) _cuts.Add(f.Max.X);
        }
        _cuts.Sort();
        for (int c = 0; c + 1 < _cuts.Count; c++)
        {
            double a = _cuts[c], b = _cuts[c + 1];
            if (b - a <= tolerance) continue;
            _spans.Clear();
            for (int i = 0; i < floors.Count; i++)
            {
                var f = floors[i];
                if (f.Min.X <= a + tolerance && f.Max.X >= b - tolerance && f.Max.Y > z0 && f.Min.Y < z1)
                    _spans.Add((Math.Max(f.Min.Y, z0), Math.Min(f.Max.Y, z1)));
            }
            _spans.Sort();
            double reached = z0;
            foreach (var (start, end) in _spans)
            {
                if (start > reached + tolerance) break;
                reached = Math.Max(reached, end);
            }
            if (reached < z1 - tolerance) return false;
        }
        return true;
    }
}
