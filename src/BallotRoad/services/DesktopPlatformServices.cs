using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The machine as the game sees it on a desktop: links open in the default browser through the desktop's own opener
/// (xdg-open, open, or the Windows explorer), started directly with the address as its one argument, never through a
/// shell; the network counts as reachable while any interface other than loopback is up.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    readonly Log _log;
    readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; tests pass a recorder instead of launching a browser.</param>
    public DesktopPlatformServices(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    public PlatformKind Kind => DeviceInfo.DesktopKind;

    public bool OpenUrl(string url)
    {
        if (!WebAddress.TryNormalise(url, out var address))
        {
            _log.Write($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        var psi = OpenerFor(address, Kind);
        try { return _start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Could not open {address} with {psi.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The opener of each desktop, with the address as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(string address, PlatformKind kind)
    {
        var psi = new ProcessStartInfo
        {
            FileName = kind switch
            {
                PlatformKind.WindowsDesktop => "explorer.exe",
                PlatformKind.MacDesktop => "open",
                _ => "xdg-open",
            },
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    static bool StartDetached(ProcessStartInfo psi)
    {
        // The browser outlives this call; the handle is not needed.
        using var p = Process.Start(psi);
        return p != null;
    }

    public bool IsNetworkReachable()
    {
        try
        {
            // Some Linux interfaces report Unknown while they carry traffic; only loopback is ruled out.
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.NetworkInterfaceType != NetworkInterfaceType.Loopback
                && n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown);
        }
        catch (NetworkInformationException e)
        {
            // Not knowing is not a report of no network.
            _log.Write($"The network state could not be read: {e.Message}");
            return true;
        }
    }
}
