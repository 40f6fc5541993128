/*
 * Checks which strings WebUrl.TryParse accepts as web addresses: absolute http or https with a
 * host, in any letter case.
 */
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Engine.Tests;

public sealed class WebUrlTests
{
    /// <summary>
    /// The address with a line break has a valid beginning, so the whole string must be judged.
    /// Null is refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/levels?id=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\nrm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("http:///no-host", false)]
    public void OnlyAbsoluteHttpAndHttpsAddressesPass(string? url, bool opens) =>
        Assert.Equal(opens, WebUrl.TryParse(url, out _));
}
