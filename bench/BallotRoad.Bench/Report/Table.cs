/*
 * Turns benchmark figures into text in two forms: a padded Markdown table for people and a JSON
 * object for scripts. Render makes every cell a string first, because the column widths depend on
 * the longest cell, and only then writes the lines. Json takes the unformatted values instead, so
 * the rounding by unit in Format touches only the table. Numbers come out with a decimal point in
 * both, whatever the machine's culture.
 */
using System.Globalization;
using System.Text;

namespace BallotRoad.Bench.Report;

/// <summary>Prints figures as a Markdown table, readable in a terminal and pasteable into a note.</summary>
public static class Table
{
    public static string Render(IEnumerable<Figure> figures)
    {
        // The list is built once because the rows are walked again for each column's width and
        // once more for output.
        var rows = figures.Select(f => new[]
        {
            f.Name, Format(f.Value, f.Unit), f.BaselineName, Format(f.Baseline, f.Unit),
            double.IsNaN(f.Ratio) ? "–" : f.Ratio.ToString("0.00", CultureInfo.InvariantCulture) + "×",
            f.Goal == null ? "" : f.Goal + (f.GoalMet == true ? " ✓" : f.GoalMet == false ? " ✗" : ""),
        }).ToList();
        string[] head = ["figure", "value", "baseline", "baseline value", "ratio", "goal"];
        // Max throws on an empty sequence, so with no rows the headings alone set the widths.
        var widths = head.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        var sb = new StringBuilder();
        void Line(IReadOnlyList<string> cells) =>
            sb.Append("| ").Append(string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i])))).Append(" |\n");
        Line(head);
        // The two extra dashes stand for the space that Line puts on either side of a cell.
        sb.Append('|').Append(string.Join("|", widths.Select(w => new string('-', w + 2)))).Append("|\n");
        foreach (var r in rows) Line(r);
        return sb.ToString();
    }

    /// <summary>The figures as one JSON object, for scripts: a ratio that cannot be had is null.</summary>
    public static string Json(IEnumerable<Figure> figures)
    {
        using var stream = new MemoryStream();
        // Names and units keep their own characters (×, µs, →) rather than escapes.
        var options = new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer buffers, so its block must close and flush before the stream is read below.
        using (var w = new System.Text.Json.Utf8JsonWriter(stream, options))
        {
            w.WriteStartObject();
            w.WriteStartArray("figures");
            foreach (var f in figures)
            {
                w.WriteStartObject();
                w.WriteString("figure", f.Name);
                Number(w, "value", f.Value);
                w.WriteString("unit", f.Unit);
                w.WriteString("baseline", f.BaselineName);
                Number(w, "baseline_value", f.Baseline);
                Number(w, "ratio", f.Ratio);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Number(System.Text.Json.Utf8JsonWriter w, string name, double v)
    {
        // JSON has no NaN or infinity and WriteNumber would throw on them. Four decimals are kept,
        // so 0.00004 is written as 0.
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Smaller times keep more decimals: 0.1234 gives "0.123 ms", 4.567 gives "4.57 ms" and 45.67
    /// gives "45.7 ms". An empty unit adds no trailing space.
    /// </summary>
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
