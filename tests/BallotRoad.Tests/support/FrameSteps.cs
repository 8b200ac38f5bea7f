namespace BallotRoad.Tests;

/// <summary>The frame steps gameplay must give the same results at: slow, common and fast frame rates and an uneven one.</summary>
public static class FrameSteps
{
    public const string Uneven = "uneven";
    static readonly float[] UnevenCycle = [1 / 60f, 1 / 24f, 1 / 90f, 1 / 33f, 0.07f, 1 / 144f, 1 / 50f];

    public static IEnumerable<object[]> All => new[] { "1/20", "1/30", "1/60", "1/144", Uneven }.Select(s => new object[] { s });

    /// <summary>Makes every following frame of <paramref name="w"/> last the named step.</summary>
    public static void Use(TestWorld w, string step)
    {
        if (step == Uneven) { w.Host.DeltaCycle = UnevenCycle; return; }
        w.Host.DeltaCycle = null;
        w.Host.FixedDelta = 1f / float.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>How many frames of the step make <paramref name="framesAt60"/> frames' worth of game time at 60 per second.</summary>
    public static int Frames(TestWorld w, int framesAt60)
    {
        float shortest = w.Host.DeltaCycle is { Length: > 0 } c ? c.Min() : w.Host.FixedDelta;
        return (int)Math.Ceiling(framesAt60 / 60f / shortest);
    }
}
