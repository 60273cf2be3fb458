using Engine;

namespace App.Tests;

/// <summary>The desktop's opener checks a link as every other caller does before it starts anything.</summary>
public sealed class DesktopBrowserTests
{
    [Theory]
    [InlineData("http://user@127.0.0.1:9/")]
    [InlineData("http://127.0.0.1:9/\u200Bpay")]
    [InlineData("http://a_b.invalid:9/")]
    [InlineData("file:///etc/passwd")]
    public void A_link_that_is_not_a_web_address_starts_no_opener(string link)
    {
        using var log = Debug.Capture();

        DesktopBrowser.Open(link);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "DesktopBrowser: only http and https addresses are opened");
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("DesktopBrowser: cannot start", StringComparison.Ordinal));
    }
}
