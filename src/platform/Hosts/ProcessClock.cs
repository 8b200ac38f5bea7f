using System.Diagnostics;

namespace Platform;

/// <summary>Time since this process started, and its peak memory, for start-up and memory figures in the log.</summary>
public static class ProcessClock
{
    public static double MillisecondsSinceStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>Peak resident memory in megabytes; on Linux the kernel's high-water mark, elsewhere the peak working set.</summary>
    public static double PeakMemoryMB()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
