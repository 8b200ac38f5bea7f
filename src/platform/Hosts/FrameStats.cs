/*
 * Collects frame costs, passed in seconds but kept in milliseconds, and recomputes its figures
 * from the whole list on each request.
 */
namespace Platform;

/// <summary>Wall-clock costs of frames, summarised for the log and the benchmarks.</summary>
public sealed class FrameStats
{
    readonly List<double> _ms = new();

    public int Count => _ms.Count;
    public void Add(double seconds) => _ms.Add(seconds * 1000.0);
    public void Clear() => _ms.Clear();

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        // Nearest rank, no interpolation: for 10 samples p = 50 gives index 4, the lower middle
        // one; p = 0 gives -1, which the clamp lifts to 0.
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(50);
    public double Worst => _ms.Count == 0 ? 0 : _ms.Max();

    public string Summary() => FormattableString.Invariant($"{Count} frames: median {Median:F2} ms, p99 {Percentile(99):F2} ms, worst {Worst:F2} ms");
}
