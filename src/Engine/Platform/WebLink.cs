using System.Diagnostics.CodeAnalysis;

namespace Vesk.Engine.Platform;

/// <summary>The only links the game hands to the system browser: absolute http and https addresses.</summary>
public static class WebLink
{
    public static bool TryParse([NotNullWhen(true)] string? text, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) { reason = "the link is empty"; return false; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)) { reason = "not an absolute web address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not {parsed.Scheme}:";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "the link has no host"; return false; }
        // "https://trusted.example@elsewhere" reads as one site and opens another.
        if (parsed.UserInfo.Length > 0) { reason = "links with a user name are not opened"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }
}
