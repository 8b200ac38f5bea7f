namespace Platform;

/// <summary>What a host hands the runtime when it creates it.</summary>
public sealed class RuntimeOptions
{
    public required DataFolder Data { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool Headless { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public Log? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    /// <summary>Saves, preferences and analytics are written off the frame unless this says otherwise; unset, only
    /// windowed runs do (a headless run writes through at once, so what a frame leaves on disk repeats).</summary>
    public bool? BackgroundWrites { get; init; }
    public DeviceInfo? Device { get; init; }
    public IPlatformServices? Platform { get; init; }
    /// <summary>The motions animators play unless given their own library.</summary>
    public MotionLibrary Motions { get; init; } = MotionLibrary.Default;
    /// <summary>Salts the machine's hashed identifier, so two applications on one machine do not share it.</summary>
    public string AppName { get; init; } = "BallotRoad";
}

/// <summary>The drawable area in pixels; the host updates it when the window is resized.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    /// <summary>Whether the display may dim and sleep while the game runs.</summary>
    public bool SleepAllowed { get; set; } = true;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width; Height = height;
        Resized?.Invoke();
    }
}

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone, Headless }

/// <summary>What the game asks of the machine beyond the window: links, quitting, the network.</summary>
public interface IPlatformServices
{
    PlatformKind Kind { get; }
    /// <summary>Opens a web address with the desktop's default opener; false when it could not be started.</summary>
    bool OpenUrl(string url);
    /// <summary>False only when the machine reports no usable network.</summary>
    bool IsNetworkReachable();
}

/// <summary>Headless and test stand-in: records what it was asked to open, reaches nothing.</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();
    public PlatformKind Kind { get; init; } = PlatformKind.Headless;
    public bool NetworkReachable { get; set; } = true;
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public bool IsNetworkReachable() => NetworkReachable;
}
