namespace BallotRoad.Services;

/// <summary>The only addresses the game hands the desktop's opener: absolute http or https addresses with a host,
/// without spaces or control characters, so nothing can be read as an option or a local file.</summary>
public static class WebAddress
{
    public static bool TryNormalise(string? text, out string address)
    {
        address = "";
        if (string.IsNullOrEmpty(text) || text.Length > 2048) return false;
        foreach (char c in text) if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        address = uri.AbsoluteUri;
        return true;
    }
}
