namespace BallotRoad.Tests.Hardening;

/// <summary>Long forms of the hardening runs: set BALLOTROAD_LONG_TESTS=1 to play them at full length.</summary>
public static class LongRuns
{
    public static bool Enabled => Environment.GetEnvironmentVariable("BALLOTROAD_LONG_TESTS") == "1";
    public static int Pick(int shortForm, int longForm) => Enabled ? longForm : shortForm;
}
