using BallotRoad.Services;
using Microsoft.Data.Sqlite;
using Platform;

namespace BallotRoad;

/// <summary>The --report command: the level funnel of a data folder's analytics, printed and drawn.</summary>
public static class ReportCommand
{
    /// <returns>0 when the table was printed and the chart written; 66 with no readable database; 73 for an unusable
    /// data folder; 74 when the chart could not be written.</returns>
    public static int Run(string? dataDir, string chartPath, TextWriter output, TextWriter errors)
    {
        string db;
        try { db = AppIdentity.ResolveData(dataDir).PathOf(AnalyticsDatabase.FileName); }
        catch (DataFolderException e) { errors.WriteLine(e.Message); return 73; }
        AnalyticsReport report;
        try { report = AnalyticsReport.Read(db); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FileNotFoundException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The analytics in {db} cannot be read: {e.Message}");
            return 66;
        }
        output.Write(report.Table());
        try { AnalyticsChart.Save(report, chartPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"The chart could not be written to {chartPath}: {e.Message}");
            return 74;
        }
        output.WriteLine($"Chart written to {chartPath}.");
        return 0;
    }
}
