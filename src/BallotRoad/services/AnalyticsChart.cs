/*
 * Draws an AnalyticsReport as one picture by filling a single ScottPlot plot in stages: bars and
 * session line, the optional time line, axes and limits, titles and legend, then the file. Save
 * does the whole job, with Count formatting the numbers and FontFile supplying the typeface. The
 * series share the row index as their x position, so a level's own number appears only as tick
 * text. The outcome of the font search is kept in static fields, so later charts in the same
 * process reuse it.
 */
using System.Globalization;
using ScottPlot;

namespace BallotRoad.Services;

/// <summary>
/// Draws the level funnel as a PNG. Above the axis, each level's finished attempts (wins, then losses stacked on them)
/// and a line of the sessions that reached it; below the axis, the sessions that stopped there, so drop-off reads as a
/// bar hanging down. The median time of a finished attempt is a dashed line on the right-hand scale.
/// </summary>
public static class AnalyticsChart
{
    /// <summary>
    /// Pixel size handed to SavePng. The font sizes in Save are fixed numbers, so changing this
    /// size changes how large the text looks against the chart.
    /// </summary>
    public const int Width = 1400, Height = 800;
    static readonly Color Reached = Color.FromHex("#2F4B7C"), Won = Color.FromHex("#2E9E5B"), Lost = Color.FromHex("#D64545"),
        Stopped = Color.FromHex("#F2A33A"), Time = Color.FromHex("#7A7A7A");

    /// <summary>
    /// Tried in this order; the first file that exists is used, and the later ones are not looked
    /// at.
    /// </summary>
    static readonly string[] FontPlaces = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf", @"C:\Windows\Fonts\arial.ttf"];

    public static void Save(AnalyticsReport report, string path)
    {
        var plot = new Plot();
        // With no font file found, the plot keeps ScottPlot's default font.
        if (FontFile() is { } font) plot.Font.Set(font);
        var rows = report.Levels;
        // Numbers on the bars only while there is room to read them.
        bool labels = rows.Count <= 16;
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Each level adds three bars at the same x. With 5 wins, 3 losses and 2 stopped they
            // span 0 to 5, 5 to 8 and 0 to -2.
            bars.Add(new Bar { Position = i, Value = r.Wins, FillColor = Won, LineWidth = 0, Size = 0.7, Label = labels && r.Wins > 0 ? Count(r.Wins) : "", CenterLabel = true });
            // Value is the upper end of the bar, not its height, so the losses are added to the
            // wins; the label still shows the losses alone.
            bars.Add(new Bar { Position = i, ValueBase = r.Wins, Value = r.Wins + r.Losses, FillColor = Lost, LineWidth = 0, Size = 0.7, Label = labels && r.Losses > 0 ? Count(r.Losses) : "", CenterLabel = true });
            // The value is negated to hang the bar below the axis, while the label keeps the
            // positive count.
            bars.Add(new Bar { Position = i, Value = -r.Stopped, FillColor = Stopped, LineWidth = 0, Size = 0.7, Label = labels && r.Stopped > 0 ? Count(r.Stopped) : "", CenterLabel = true });
            // Levels 1, 2 and 5 sit at x 0, 1 and 2: levels missing from the report leave no gap.
            ticks.Add(new Tick(i, r.Level.ToString(CultureInfo.InvariantCulture), true));
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 15;
        barPlot.ValueLabelStyle.Bold = true;
        barPlot.ValueLabelStyle.ForeColor = Colors.White;

        var xs = Enumerable.Range(0, rows.Count).Select(i => (double)i).ToArray();
        var reached = plot.Add.Scatter(xs, rows.Select(r => (double)r.Sessions).ToArray());
        reached.Color = Reached;
        reached.LineWidth = 3;
        reached.MarkerSize = 9;

        // The index is taken before the rows without a median are dropped, so each point stays
        // above its own level. With medians in rows 0 and 2, the line runs straight from x 0 to x
        // 2.
        var timed = rows.Select((r, i) => (i, r.MedianSeconds)).Where(p => p.MedianSeconds != null).ToArray();
        if (timed.Length > 0)
        {
            var time = plot.Add.Scatter(timed.Select(p => (double)p.i).ToArray(), timed.Select(p => p.MedianSeconds!.Value).ToArray());
            time.Color = Time;
            time.LinePattern = LinePattern.Dashed;
            time.LineWidth = 2;
            time.MarkerSize = 5;
            // Without this the seconds would be drawn on the left scale, which counts attempts and
            // sessions.
            time.Axes.YAxis = plot.Axes.Right;
            plot.Axes.Right.Label.Text = "Median time of a finished attempt (s)";
            plot.Axes.Right.Label.FontSize = 18;
            plot.Axes.Right.Label.ForeColor = Time;
            plot.Axes.Right.TickLabelStyle.FontSize = 15;
            // A largest median of 40 s gives a scale of 0 to 50. The floor of 1 keeps the range
            // from collapsing when the medians are 0.
            plot.Axes.SetLimitsY(0, Math.Max(1, timed.Max(p => p.MedianSeconds!.Value)) * 1.25, plot.Axes.Right);
        }

        plot.Add.HorizontalLine(0, 1.5f, Colors.Black);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Bottom.TickLabelStyle.FontSize = rows.Count <= 20 ? 18 : 14;
        plot.Axes.Left.TickLabelStyle.FontSize = 15;
        // Below the axis counts sessions too: no minus signs.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true, LabelFormatter = v => Count((int)Math.Round(Math.Abs(v))) };
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
        // Either can be the taller: a session may finish a level several times, or reach it
        // without finishing.
        double top = rows.Count == 0 ? 1 : rows.Max(r => Math.Max(r.Sessions, r.Wins + r.Losses));
        double bottom = rows.Count == 0 ? 0 : rows.Max(r => r.Stopped);
        // With a top of 100 and 5 stopped, the limits are -18 and 130: the space below is at least
        // 15% of the top, so small drop-offs keep room for their labels.
        plot.Axes.SetLimitsY(-Math.Max(bottom, top * 0.15) * 1.2, top * 1.3, plot.Axes.Left);
        // Ten levels give -0.7 to 9.7, the same margin on both sides of the bars at 0 and 9. An
        // empty report gives -0.7 to 0.7.
        plot.Axes.SetLimitsX(-0.7, Math.Max(1, rows.Count) - 0.3);

        string none = report.SessionsWithoutLevel > 0 ? $", {report.SessionsWithoutLevel} with no level" : "";
        plot.Title($"Level funnel: {report.SessionCount} {(report.SessionCount == 1 ? "session" : "sessions")}{none}", size: 28);
        plot.XLabel("Level", size: 20);
        plot.YLabel("Finished attempts and sessions (below the line: sessions that stopped there)", size: 17);

        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.Legend.FontSize = 16;
        // The legend is built by hand, so a change to a series' colour, width or pattern above
        // must be repeated here.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Sessions that reached the level", LineColor = Reached, LineWidth = 3, MarkerColor = Reached, MarkerShape = MarkerShape.FilledCircle, MarkerSize = 9 });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Wins", FillColor = Won });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Losses", FillColor = Lost });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Stopped there (last level of the session)", FillColor = Stopped });
        if (timed.Length > 0)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Median time (right scale)", LineColor = Time, LineWidth = 2, LinePattern = LinePattern.Dashed });

        if (rows.Count == 0) plot.Add.Annotation("No level was played yet", Alignment.MiddleCenter);
        // The full path gives a bare file name a folder too; the result is null when the path is a
        // root.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        plot.SavePng(path, Width, Height);
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string? _font;
    /// <summary>
    /// Tells a search that found nothing from one not yet made, since _font is null in both cases.
    /// </summary>
    static bool _fontLooked;

    /// <summary>Skia without a font service finds no system font by name; a font file found on disk is registered instead.</summary>
    static string? FontFile()
    {
        if (_fontLooked) return _font;
        // Set before the search, so an unsuccessful one is not repeated for the next chart.
        _fontLooked = true;
        var file = FontPlaces.FirstOrDefault(File.Exists);
        if (file == null) return null;
        Fonts.AddFontFile("ReportSans", file);
        return _font = "ReportSans";
    }
}
