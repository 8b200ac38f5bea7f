using System.Diagnostics;

namespace Platform;

/// <summary>Where a runtime's frames spend their time, by phase, system and behaviour type. Off unless a profile is set.</summary>
public sealed class FrameProfile
{
    readonly Dictionary<string, (long Ticks, long Calls)> _costs = new();
    public long Frames { get; internal set; }

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Add(string what, long since)
    {
        long t = Stopwatch.GetTimestamp() - since;
        _costs.TryGetValue(what, out var c);
        _costs[what] = (c.Ticks + t, c.Calls + 1);
    }

    public IEnumerable<(string What, double MicrosecondsPerFrame, long Calls)> Top(int n = 30) =>
        _costs.OrderByDescending(kv => kv.Value.Ticks)
            .Take(n)
            .Select(kv => (kv.Key, kv.Value.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, Frames), kv.Value.Calls));

    public void Clear() { _costs.Clear(); Frames = 0; }
}
