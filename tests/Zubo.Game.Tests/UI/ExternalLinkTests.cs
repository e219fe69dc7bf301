/*
 * Checks how an address becomes a request to the desktop: which addresses ExternalLink.Open
 * accepts, how the feedback mail link is built, and which process would be started. The opener is
 * replaced by a list and the start information is only inspected, so no outside program runs.
 */
using Zubo.Engine;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.UI;

/// <summary>Which addresses are handed to the desktop, and how.</summary>
public class ExternalLinkTests
{
    /// <summary>
    /// A web address needs its two slashes and a host, and a mail address needs a name before the
    /// @. Spaces, quotes and line breaks are refused, as is text that a command would read as an
    /// option.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/zubo", true)]
    [InlineData("http://store.example/zubo?id=1&x=2", true)]
    [InlineData("HTTPS://STORE.EXAMPLE", true)]
    [InlineData("mailto:feedback@zubo.example?subject=QRX%20Feedback", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://store.example", false)]
    [InlineData("store.example/zubo", false)]
    [InlineData("https:store.example", false)]
    [InlineData("https://", false)]
    [InlineData("mailto:", false)]
    [InlineData("mailto:@zubo.example", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/\"; rm -rf ~", false)]
    [InlineData("https://store.example/\nxdg-open", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_are_opened_and_a_refused_one_never_reaches_the_desktop(string? url, bool opened)
    {
        using var host = new GameHost();
        var handed = new List<string>();
        ExternalLink.Opener = handed.Add;
        using var log = Log.Capture();

        Assert.Equal(opened, ExternalLink.Open(url));
        // An accepted address is handed over exactly as written, upper case included; a refused
        // one leaves the list empty.
        Assert.Equal(opened ? [url!] : [], handed);
        Assert.Equal(!opened, log.ContainsText("not opened"));
    }

    /// <summary>
    /// The configured value may already carry the mailto prefix or surrounding spaces, and the link
    /// comes out the same. An empty or null value gives null instead of a link without a recipient.
    /// </summary>
    [Theory]
    [InlineData("feedback@zubo.example", "mailto:feedback@zubo.example?subject=QRX%20Feedback")]
    [InlineData(" mailto:feedback@zubo.example ", "mailto:feedback@zubo.example?subject=QRX%20Feedback")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_feedback_mail_goes_to_the_configured_address_with_its_subject(string? address, string? link) =>
        Assert.Equal(link, ExternalLink.FeedbackMailLink(address));

    [Fact]
    public void The_desktop_handler_is_started_directly_with_the_address_as_its_one_argument()
    {
        const string url = "https://store.example/zubo?a=1&b=2";
        var start = ExternalLink.DesktopCommand(url);

        Assert.False(start.UseShellExecute);
        // Looks at the last entry, so a handler may take arguments of its own before the address.
        // As a list entry the address stays one argument, & included.
        Assert.Equal(url, start.ArgumentList[^1]);
        // Process.Start refuses start information that fills both Arguments and ArgumentList.
        Assert.Equal("", start.Arguments);
        string expected = OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, start.FileName);
    }
}
