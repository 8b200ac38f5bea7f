using System.Diagnostics;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Tests.Services;

public sealed class LinkTests
{
    [Fact]
    public void The_desktop_opener_gets_the_address_as_its_one_argument_and_no_shell()
    {
        var started = new List<ProcessStartInfo>();
        var platform = new DesktopPlatformServices(new Log(), psi => { started.Add(psi); return true; });
        Assert.True(platform.OpenUrl("https://example.org/c?start=a&b=c"));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(["https://example.org/c?start=a&b=c"], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        foreach (var (kind, opener) in new[] { (PlatformKind.LinuxDesktop, "xdg-open"), (PlatformKind.MacDesktop, "open"), (PlatformKind.WindowsDesktop, "explorer.exe") })
        {
            var o = DesktopPlatformServices.OpenerFor("https://example.org/a", kind);
            Assert.Equal((opener, 1, "https://example.org/a"), (o.FileName, o.ArgumentList.Count, o.ArgumentList[0]));
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--new-window")]
    [InlineData("ftp://example.org/")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("")]
    public void Anything_but_a_plain_web_address_is_refused_before_any_program_starts(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new Log();
        var platform = new DesktopPlatformServices(log, psi => { started.Add(psi); return true; });
        Assert.False(platform.OpenUrl(url));
        Assert.Empty(started);
        Assert.True(log.Contains("Refused to open"));
    }

    [Fact]
    public void The_hub_opens_only_configured_addresses_and_reports_the_network_the_platform_sees()
    {
        using var s = new ServicesWorld(st => { st.PlayStoreUrl = "https://example.org/store"; st.TelegramUrl = "https://example.org/chat"; st.FacebookPageUrl = ""; });
        Assert.Equal((true, true, false), (s.Hub.HasPlayStoreLink, s.Hub.HasTelegramLink, s.Hub.HasFaceBookPageLink));
        s.Hub.OpenPlayStore();
        s.Hub.OpenTelegram();
        s.Hub.OpenFaceBookPage();
        Assert.Equal(["https://example.org/store", "https://example.org/chat"], s.Platform.OpenedUrls);
        Assert.True(MyPluginManager.CheckInternet());
        s.Platform.NetworkReachable = false;
        Assert.False(MyPluginManager.CheckInternet());
        Assert.False(MyPluginManager.isInternetAvail);
    }

    [Fact]
    public void The_shipped_build_has_no_outside_address_so_no_link_opens()
    {
        using var s = new ServicesWorld();
        Assert.Equal(("", "", ""), (s.Settings.PlayStoreUrl, s.Settings.TelegramUrl, s.Settings.FacebookPageUrl));
        Assert.False(s.Hub.HasPlayStoreLink || s.Hub.HasTelegramLink || s.Hub.HasFaceBookPageLink);
        s.Hub.OpenPlayStore();
        s.Hub.OpenTelegram();
        s.Hub.OpenFaceBookPage();
        s.Hub.RatingResult("2");
        Assert.Empty(s.Platform.OpenedUrls);
        // An empty link in the file is a link the build does not have, not an error.
        Assert.Equal("", ServicesSettings.Parse("{\"links\": {\"telegram\": \"\"}}").TelegramUrl);
    }
}
