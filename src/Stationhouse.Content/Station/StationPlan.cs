using System.Globalization;
using System.Numerics;
using System.Text;

namespace Stationhouse.Content.Station;

/// <summary>
/// Every room's plan rows together, in the order the station builds them: the cells room, the
/// detective room, the income rooms, the hall. The saved layout's catalogue and the floor plan's
/// table in docs/floor-plan.md are read from here.
/// </summary>
public static class StationPlan
{
    public static readonly (string Room, PlanRow[] Rows)[] Rooms =
    [
        ("Cells room", CellsRoomPlan.Rows),
        ("Detective room", DetectiveRoomPlan.Rows),
        ("Income rooms", IncomeRoomsPlan.Rows),
        ("Main hall", HallPlan.Rows),
    ];

    public static IEnumerable<PlanRow> All => Rooms.SelectMany(r => r.Rows);

    /// <summary>Saved-layout ids, names and prices of every buyable piece, in build order; never renumber an id that has shipped.</summary>
    public static readonly (int Id, string Name, int Price)[] Catalogue = [.. All.Where(r => r.IsBuyable).Select(r => r.Entry)];

    /// <summary>The plan as markdown tables, one per room, as docs/floor-plan.md shows it.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        foreach (var (room, rows) in Rooms)
        {
            sb.Append("### ").Append(room).Append("\n\n");
            sb.Append("| id | name | what | price | at (x, z) | turn | zone at (x, z) | outline |\n");
            sb.Append("|---|---|---|---|---|---|---|---|\n");
            foreach (var r in rows)
            {
                sb.Append("| ").Append(r.IsBuyable ? Num(r.Id) : "").Append(" | ").Append(r.Name).Append(" | ").Append(What(r))
                  .Append(" | ").Append(r.IsBuyable ? Num(r.Price) : "").Append(" | ").Append(XZ(r.At))
                  .Append(" | ").Append(r.Yaw == 0f ? "" : Num(r.Yaw) + "°")
                  .Append(" | ").Append(r.IsBuyable ? XZ(r.ZoneAt) : "")
                  .Append(" | ").Append(r.Outline?.ToString() ?? "").Append(" |\n");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string What(PlanRow r) => r.Kind switch
    {
        PieceKind.SupplyPoint => "supply point (" + r.Supply.ToString().ToLowerInvariant() + ")",
        _ => Words(r.Kind.ToString()),
    };

    /// <summary>"SmallCell" reads "small cell".</summary>
    private static string Words(string pascal)
    {
        var sb = new StringBuilder();
        foreach (char c in pascal)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    private static string XZ(Vector3 v) => Num(v.X) + ", " + Num(v.Z);

    private static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture).Replace("-", "−");

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
