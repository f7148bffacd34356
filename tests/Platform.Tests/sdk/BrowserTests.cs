namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class BrowserTests
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = new();
        public bool Open(Uri address) { Opened.Add(address); return true; }
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.hazardride.bmx", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.com/page", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_web_addresses_reach_the_opener(string? address, bool opens)
    {
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        var opener = new RecordingOpener();
        var browser = Browser.Of(engine);
        browser.Opener = opener;
        Assert.Equal(opens, browser.OpenURL(address));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        if (opens) Assert.Equal(new Uri(address!).AbsoluteUri, opener.Opened[0].AbsoluteUri);
    }

    [Fact]
    public void A_refusal_is_logged_without_control_characters()
    {
        var sink = new MemoryLogSink();
        using var engine = new Engine(new EngineOptions { PersistPreferences = false, LogSinks = [sink] });
        Browser.Of(engine).OpenURL("file:///x\u001b[2J");
        Assert.True(sink.Contains("Refused to open \"file:///x?[2J\""));
    }
}
