using System.Globalization;
using System.Text;

namespace BallotRoad.Bench.Report;

/// <summary>Prints figures as a Markdown table, readable in a terminal and pasteable into a note.</summary>
public static class Table
{
    public static string Render(IEnumerable<Figure> figures)
    {
        var rows = figures.Select(f => new[]
        {
            f.Name, Format(f.Value, f.Unit), f.BaselineName, Format(f.Baseline, f.Unit),
            double.IsNaN(f.Ratio) ? "–" : f.Ratio.ToString("0.00", CultureInfo.InvariantCulture) + "×",
            f.Goal == null ? "" : f.Goal + (f.GoalMet == true ? " ✓" : f.GoalMet == false ? " ✗" : ""),
        }).ToList();
        string[] head = ["figure", "value", "baseline", "baseline value", "ratio", "goal"];
        var widths = head.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        var sb = new StringBuilder();
        void Line(IReadOnlyList<string> cells) =>
            sb.Append("| ").Append(string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i])))).Append(" |\n");
        Line(head);
        sb.Append('|').Append(string.Join("|", widths.Select(w => new string('-', w + 2)))).Append("|\n");
        foreach (var r in rows) Line(r);
        return sb.ToString();
    }

    static string Format(double v, string unit) => unit switch
    {
        "ms" => v.ToString(v < 1 ? "0.000" : v < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " ms",
        "µs" => v.ToString(v < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " µs",
        "MB" => v.ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        "fps" => v.ToString("N0", CultureInfo.InvariantCulture) + " fps",
        "×" => v.ToString("0.00", CultureInfo.InvariantCulture) + "×",
        _ => v.ToString("0.###", CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : ""),
    };
}
