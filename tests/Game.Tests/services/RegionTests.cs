/*
 * Runs the region lookup against a loopback web server and checks what it leaves in the "IsRussia"
 * preference. The component first asks an echo address for the player's IP, then puts that IP into
 * a geolocation path and reads the country name from the JSON answer. A test seeds the preference,
 * points the settings at the server, loads a scene with the component and steps frames until the
 * web requests are quiet. Settings must be in place before the scene loads.
 */
namespace HazardRide.Game.Tests.Services;

using CsCheck;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Tests.Net;

public class RegionTests : HazardRide.Game.Tests.GameTest
{
    /// <summary>
    /// Runs one whole lookup. The default of 130 frames outlasts the component's initial 2 s wait,
    /// which 100 frames do not; after that the run is stepped until no request is open.
    /// </summary>
    private void Lookup(string echo, string geo, int frames = 130)
    {
        // With three dollar signs only triple braces interpolate, so the single braces of the JSON
        // can stand as they are.
        Engine.Settings = Settings.FromJson($$$"""{"region":{"IpEchoAddress":"{{{echo}}}","GeolocationBase":"{{{geo}}}"}}""", Engine.Log);
        Run.Load("region", () => new SceneObject("region").AddComponent<GetRegion>());
        Run.Step(frames);
        Ads.WebWait.StepUntilQuiet(Run);
    }

    /// <summary>
    /// One server plays both services: "/ip" returns the given address as plain text, and any other
    /// path goes to the country function.
    /// </summary>
    private static LoopbackServer Services(string ip, Func<string, LoopbackServer.Answer> country) =>
        new(path => path == "/ip" ? LoopbackServer.Answer.Text(200, ip) : country(path));

    [Theory]
    [InlineData("""{"country_name":"Russia","ip":"203.0.113.7"}""", 1)]
    [InlineData("""{"country_name":"russia"}""", 0)]
    [InlineData("""{"country_name":"Russian Federation"}""", 0)]
    [InlineData("""{"city":"Oslo"}""", 0)]
    [InlineData("""{"country_name":7}""", 0)]
    public void The_country_name_must_be_exactly_Russia(string answer, int expected)
    {
        string? asked = null;
        using var server = Services("203.0.113.7", path => { asked = path; return LoopbackServer.Answer.Text(200, answer); });
        // Seeded with the opposite of the expected value, so a lookup that writes nothing fails:
        // for "Russia" the preference starts at 0 and must become 1.
        Prefs.SetInt("IsRussia", 1 - expected);
        Lookup(server.Url("/ip"), server.Url("/geo/"));
        Assert.Equal("/geo/203.0.113.7/json/", asked);
        Assert.Equal(expected, Prefs.GetInt("IsRussia"));
    }

    [Fact]
    public void Nothing_is_asked_in_the_first_2_s_and_decisions_meanwhile_see_the_earlier_value()
    {
        int requests = 0;
        using var server = Services("203.0.113.7", _ => { requests++; return LoopbackServer.Answer.Text(200, """{"country_name":"Germany"}"""); });
        // The server would answer Germany, which stores 0, so a 1 still there after 100 frames is
        // the earlier value.
        Prefs.SetInt("IsRussia", 1);
        Engine.Settings = Settings.FromJson($$$"""{"region":{"IpEchoAddress":"{{{server.Url("/ip")}}}","GeolocationBase":"{{{server.Url("/geo/")}}}"}}""", Engine.Log);
        Run.Load("region", () => new SceneObject("region").AddComponent<GetRegion>());
        Run.Step(100);
        Assert.Equal(0, requests);
        Assert.Equal(1, Prefs.GetInt("IsRussia"));
        Time.TimeScale = 0f;                           // real time: the game's time scale does not hold it
        Run.Step(30);
        Ads.WebWait.StepUntilQuiet(Run);
        Assert.Equal(0, Prefs.GetInt("IsRussia"));
    }

    /// <summary>
    /// Each case spoils the country answer in one way. The truncated answer and the array name
    /// Germany, so accepting either would turn the stored 1 into 0 and show up.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer> Faults => new()
    {
        { "404", LoopbackServer.Answer.Text(404, "{}") },
        { "500", LoopbackServer.Answer.Text(500, "{\"country_name\":\"Russia\"}") },
        { "truncated", new LoopbackServer.Answer(200, System.Text.Encoding.UTF8.GetBytes("{\"country_name\":\"Germany\"}"), SendBytes: 5) },
        { "not an object", LoopbackServer.Answer.Text(200, "[\"Germany\"]") },
        { "not JSON", LoopbackServer.Answer.Text(200, "<html>busy</html>") },
        { "1 MB", new LoopbackServer.Answer(200, new byte[1 << 20]) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_or_unreadable_country_answer_keeps_the_stored_value(string why, LoopbackServer.Answer answer)
    {
        using var server = Services("203.0.113.7", _ => answer);
        Prefs.SetInt("IsRussia", 1);
        Lookup(server.Url("/ip"), server.Url("/geo/"));
        Assert.Equal(1, Prefs.GetInt("IsRussia"));
        // These four must also log a failed request. The other two arrive whole with status 200
        // and are checked by the stored value alone.
        if (why is "404" or "500" or "truncated" or "1 MB") Assert.True(Logs.Contains("Failed to get country data"), why);
    }

    [Fact]
    public void Frames_go_on_while_a_region_request_hangs()
    {
        // The answer is held back for 30 s, so the echo request should still be open once the 300
        // frames are through.
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "203.0.113.7") with { DelayMs = 30_000 });
        Prefs.SetInt("IsRussia", 1);
        Engine.Settings = Settings.FromJson($$$"""{"region":{"IpEchoAddress":"{{{server.Url("/ip")}}}","GeolocationBase":"{{{server.Url("/geo/")}}}"}}""", Engine.Log);
        Run.Load("region", () => new SceneObject("region").AddComponent<GetRegion>());
        Run.Step(300);
        // A frame that waited would have seen the request end (by its answer or its time-out) and logged.
        Assert.Equal(1, HazardRide.Platform.Net.Web.Of(Engine).Running);
        Assert.Equal(1, Prefs.GetInt("IsRussia"));
        Assert.False(Logs.Contains("Failed to get"));
    }

    [Fact]
    public void A_failed_echo_logs_and_writes_nothing()
    {
        // Nothing is expected to listen on this loopback port, so the very first request fails and
        // there is no address to look up.
        Lookup("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        // HasKey tells "never written" apart from a stored 0, which GetInt alone could not.
        Assert.False(Prefs.HasKey("IsRussia"));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "Failed to get IP address");
    }

    [Fact]
    public void An_echo_answer_that_is_not_an_address_never_reaches_the_geolocation_path()
    {
        string? asked = null;
        // The country function would answer Russia, so a request that got through would show
        // twice: in the recorded path and in a written preference.
        using var server = Services("../../admin?x=1", path => { asked = path; return LoopbackServer.Answer.Text(200, "{\"country_name\":\"Russia\"}"); });
        Lookup(server.Url("/ip"), server.Url("/geo/"));
        Assert.Null(asked);
        Assert.False(Prefs.HasKey("IsRussia"));
        Assert.True(Logs.Contains("Failed to get IP address"));
    }

    [Fact]
    public void Ten_thousand_generated_answers_raise_nothing_and_give_null_or_a_record()
    {
        // Mixes arbitrary text, well-formed objects with an arbitrary country name, and
        // hand-picked edges such as cut-off JSON, wrong value types and a repeated key.
        var json = Gen.OneOf(new IGen<string>[]
        {
            Gen.String,
            Gen.String.Select(s => "{\"country_name\":" + System.Text.Json.JsonSerializer.Serialize(s) + "}"),
            Gen.OneOf("{", "{\"country_name\":", "null", "[]", "{\"country_name\":null}", "{\"country_name\":{\"a\":1}}", "{\"country_name\":\"Russia\",\"country_name\":\"Chad\"}"),
        });
        json.Sample(text =>
        {
            // An exception thrown here fails the sample; null is an accepted result for text that
            // cannot be read.
            var data = GetRegion.IpApiData.CreateFromJSON(text);
            if (data is not null) Assert.True(data.country_name is null || data.country_name.Length >= 0);
        }, iter: 10_000);
    }
}
