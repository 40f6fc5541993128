using System.Diagnostics.CodeAnalysis;

namespace PicturePuzzle.Engine.Net;

/// <summary>The one check of addresses the game opens or fetches: absolute http or https with a host.</summary>
public static class WebUrl
{
    public static bool TryParse([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        // A control character could smuggle a second argument or header past whoever gets the link.
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool IsWeb([NotNullWhen(true)] string? url) => TryParse(url, out _);

    /// <summary>The address and path only: a query or postfix may carry an access token that logs must not keep.</summary>
    public static string ForLog(string url) => TryParse(url, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(bad url)";
}
