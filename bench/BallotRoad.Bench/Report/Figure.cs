namespace BallotRoad.Bench.Report;

/// <summary>One line of the report: a figure beside its baseline measured in the same run, the ratio, and the goal.</summary>
public sealed record Figure(string Name, double Value, string Unit, string BaselineName, double Baseline, string? Goal = null, bool? GoalMet = null)
{
    public double Ratio => Baseline == 0 ? double.NaN : Value / Baseline;
}
