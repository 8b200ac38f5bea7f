/*
 * Gathers the machine facts the game may use: memory in megabytes, an identifier and the platform
 * kind. FromMachine reads the first two once and hands them to the constructor, so later queries
 * return stored values. Each reader tries its sources in order and falls through to the next when
 * one is missing or unreadable.
 */
using System.Security.Cryptography;
using System.Text;

namespace Platform;

/// <summary>What the game may know of the machine: memory size, a stable private identifier, the platform kind.</summary>
public sealed class DeviceInfo
{
    public const string IdFileName = "device-id";

    public DeviceInfo(int systemMemoryMB, string deviceId, PlatformKind kind)
    {
        SystemMemoryMB = systemMemoryMB; DeviceId = deviceId; Kind = kind;
    }

    public int SystemMemoryMB { get; }
    /// <summary>Stable across runs on this machine; derived by a one-way hash, so no hardware serial shows.</summary>
    public string DeviceId { get; }
    public PlatformKind Kind { get; }
    /// <summary>How many times the memory size was asked for (tests check that a stored choice skips it).</summary>
    public int MemoryQueries { get; private set; }
    /// <summary>
    /// Counts the call and returns the value read at construction; the machine is not measured
    /// again.
    /// </summary>
    public int QuerySystemMemoryMB() { MemoryQueries++; return SystemMemoryMB; }

    public static PlatformKind DesktopKind =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop : PlatformKind.LinuxDesktop;

    /// <summary><paramref name="appName"/> salts the identifier, so each application sees its own.</summary>
    public static DeviceInfo FromMachine(DataFolder data, string appName, PlatformKind? kind = null) =>
        new(ReadMemoryMB(), ReadOrCreateId(data, appName), kind ?? DesktopKind);

    static int ReadMemoryMB()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    // A line such as "MemTotal: 16384000 kB" splits into three parts, and part 1
                    // gives 16384000 / 1024 = 16000 MB.
                    var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                    return (int)(kb / 1024);
                }
            }
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        // Reached when the file is absent, unreadable or has no such line; the runtime's figure
        // can reflect a container or heap limit rather than physical memory.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static string ReadOrCreateId(DataFolder data, string appName)
    {
        foreach (var source in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(source)) continue;
                var raw = File.ReadAllText(source).Trim();
                if (raw.Length > 0) return Hash(appName, raw);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // With no machine id, the identifier is a random one kept in the data folder, so it lasts
        // only as long as that file.
        var path = data.PathOf(IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                // Anything but 32 hex digits is replaced by a fresh identifier.
                if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return stored;
            }
            var fresh = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(fresh));
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a usable file, hashing the machine and user names still repeats the same
            // result between runs.
            return Hash(appName, Environment.MachineName + Environment.UserName);
        }
    }

    /// <summary>
    /// Keeps the first 32 of 64 hex digits, matching the stored form's length. Changing the text
    /// hashed here changes existing identifiers.
    /// </summary>
    static string Hash(string appName, string raw) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(appName + " device " + raw)))[..32];
}
