/*
 * Checks which addresses a browser wrapper passes on to its opener, and when it lets a repeated
 * request through. The tests swap in an opener that records or fails instead of starting a real
 * browser, then compare the result of OpenURL with what the opener received. The two can differ: a
 * suppressed repeat still returns true. Timing is driven by stepping a headless engine, so no test
 * waits in real time.
 */
namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class BrowserTests
{
    /// <summary>
    /// Records addresses and reports success, so a list entry means the address passed the checks.
    /// </summary>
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
        // Preferences are not persisted, so one row leaves nothing behind for the next.
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        var opener = new RecordingOpener();
        var browser = Browser.Of(engine);
        browser.Opener = opener;
        Assert.Equal(opens, browser.OpenURL(address));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        // Rows expecting true have a non-null address, which makes the `!` hold. Comparing
        // AbsoluteUri puts both sides in the same normalised form.
        if (opens) Assert.Equal(new Uri(address!).AbsoluteUri, opener.Opened[0].AbsoluteUri);
    }

    [Fact]
    public void A_double_click_on_a_link_opens_one_page_and_a_later_press_or_another_link_opens_again()
    {
        using var run = new HeadlessRunner();
        var opener = new RecordingOpener();
        var browser = Browser.Of(run.Engine);
        browser.Opener = opener;
        const string privacy = "https://example.com/privacy", store = "https://example.com/store";

        Assert.True(browser.OpenURL(privacy));
        run.Step(21);                                      // the second click, 0.35 s later
        Assert.True(browser.OpenURL(privacy));
        Assert.True(browser.OpenURL(store));               // another link is its own page
        // One frame beyond the guard at 60 frames a second, so the repeat falls just outside it.
        run.Step((int)(Browser.RepeatGuardSeconds * 60) + 1);
        Assert.True(browser.OpenURL(store));               // pressed again later: meant
        // Four calls returned true but three pages opened: the second privacy call was swallowed.
        Assert.Equal([privacy, store, store], opener.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void A_link_that_failed_to_open_can_be_tried_again_at_once()
    {
        using var run = new HeadlessRunner();
        var browser = Browser.Of(run.Engine);
        int tries = 0;
        // The counter lives in the test, so it shows that the second call reached the opener. A
        // guard that also remembered failures would leave it at 1.
        browser.Opener = new FailingOnceOpener(() => ++tries);
        Assert.False(browser.OpenURL("https://example.com/"));
        Assert.True(browser.OpenURL("https://example.com/"));
        Assert.Equal(2, tries);
    }

    private sealed class FailingOnceOpener(Func<int> tried) : IUrlOpener
    {
        public bool Open(Uri address) => tried() > 1;
    }

    [Fact]
    public void A_refusal_is_logged_without_control_characters()
    {
        var sink = new MemoryLogSink();
        using var engine = new Engine(new EngineOptions { PersistPreferences = false, LogSinks = [sink] });
        Browser.Of(engine).OpenURL("file:///x\u001b[2J");
        // The escape character comes out as a question mark, while the printable "[2J" after it
        // stays.
        Assert.True(sink.Contains("Refused to open \"file:///x?[2J\""));
    }
}
