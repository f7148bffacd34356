/*
 * Tests how analytics events and push messages pass from the ad layer to the analytics service.
 * Names are filtered, then written as one JSON object per line in the data folder. Push handling
 * starts with a dependency check, whose answer must be set before the layer is built.
 */
namespace HazardRide.Game.Tests.Services;

using HazardRide.Game.Ads;
using HazardRide.Game.Services;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Analytics;

public class AnalyticsTests : AdLayerTest
{
    public AnalyticsTests() : base(persist: true) { }

    /// <summary>
    /// Everything before the first letter is dropped, so " 12 level done!" starts at "level" and
    /// "..3.. 9" leaves nothing. Digits after that stay. A run such as "--" becomes one underscore,
    /// but an accented letter next to a space gives two.
    /// </summary>
    [Theory]
    [InlineData("Main_Menu", "Main_Menu")]
    [InlineData(" 12 level done!", "level_done_")]
    [InlineData("..3.. 9", "")]
    [InlineData("Activity12Selected", "Activity12Selected")]
    [InlineData("A/B test", "A_B_test")]
    [InlineData("x--y", "x_y")]
    [InlineData("LEvel_Selection", "LEvel_Selection")]
    [InlineData("caf\u00e9 ol\u00e9", "caf__ol_")]
    public void Event_names_are_filtered(string name, string expected) => Assert.Equal(expected, KiroAnalytics.Filter(name));

    [Fact]
    public void Events_go_to_a_JSON_lines_file_in_the_data_folder_under_their_filtered_names()
    {
        Layer();
        AdsManager.Analytics("Activity3Complete");
        AdsManager.Analytics("9 lives");
        var lines = File.ReadAllLines(Path.Combine(Data, AnalyticsService.FileName));
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("Activity3Complete", first.RootElement.GetProperty("name").GetString());
        // "9 lives" loses its digit and the space after it, so the file holds the filtered name.
        Assert.Contains("\"name\":\"lives\"", lines[1]);
        Assert.True(Logs.Contains("Activity3Complete"));
    }

    [Fact]
    public void The_push_token_arrives_unlogged_and_a_sent_message_is_logged_with_its_sender()
    {
        Layer();
        Assert.True(WebWait.StepUntil(Run, () => Logs.Contains("Received Registration Token"), 5000));
        // The token is compared with every logged message, because its arrival may be logged but
        // its value may not.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(AnalyticsService.Of(Engine).Token));
        AnalyticsService.Of(Engine).SendTestMessage("studio-news", "hello");
        Run.Step(2);
        Assert.True(Logs.Contains("Received FCM a new message from: studio-news"));
    }

    [Fact]
    public void A_failed_dependency_check_names_its_status_and_no_message_is_ever_logged()
    {
        AnalyticsService.Of(Engine).DependencyAnswer = DependencyStatus.UnavailableMissing;
        Layer();
        Assert.True(WebWait.StepUntil(Run, () => Logs.Contains("Could not resolve all Firebase dependencies: UnavailableMissing"), 5000));
        // Sent after the failed check, then given five frames to show up, so the missing log line
        // is not just a matter of timing.
        AnalyticsService.Of(Engine).SendTestMessage("studio-news", "hello");
        Run.Step(5);
        Assert.False(Logs.Contains("Received FCM"));
        AdsManager.Analytics("Play");                     // events still go to the service
        Assert.Contains("Play", AnalyticsService.Of(Engine).Events);
    }
}
