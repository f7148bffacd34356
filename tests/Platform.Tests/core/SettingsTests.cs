/*
 * Checks how Settings turns JSON text or a file into typed sections and secrets, and what it does
 * with input it can't use. Most tests go through Make, which pairs the settings with an in-memory
 * log, so that a test can look at both the values returned and the warnings written. The file test
 * uses a temporary folder instead and deletes it at the end, even after a failed assertion.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public class SettingsTests
{
    private sealed class Stand
    {
        public double FillRate { get; set; } = 0.9;
        public string Address { get; set; } = "file:///default";
        public List<string> Names { get; set; } = ["a"];
    }

    private static (Settings Settings, MemoryLogSink Log) Make(string json, Func<string, string?>? env = null)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        return (Settings.FromJson(json, log, env), sink);
    }

    [Fact]
    public void A_section_overrides_only_the_keys_it_gives_and_is_read_once()
    {
        var (s, _) = Make("""{ "stand": { "fillRate": 0.25 } }""");
        var stand = s.Section<Stand>("stand");
        Assert.Equal(0.25, stand.FillRate);
        Assert.Equal("file:///default", stand.Address);
        // The same instance must come back, so a change made to a section object is seen by later
        // readers of that section.
        Assert.Same(stand, s.Section<Stand>("stand"));
        Assert.Equal(0.9, s.Section<Stand>("missing").FillRate);
    }

    [Theory]
    [InlineData("""{ "stand": { "fillRate": "lots" } }""")]
    [InlineData("""{ "stand": [1, 2] }""")]
    [InlineData("""{ "stand": { "names": 5 } }""")]
    public void A_section_of_the_wrong_shape_keeps_every_default_and_says_so_once(string json)
    {
        var (s, log) = Make(json);
        Assert.Equal(0.9, s.Section<Stand>("stand").FillRate);
        // The second read is there for the count below: asking again for a bad section must not
        // repeat its warning.
        s.Section<Stand>("stand");
        Assert.Equal(1, log.Count("Settings section \"stand\" is ignored"));
    }

    [Fact]
    public void A_broken_or_oversized_file_is_ignored_with_a_warning_and_left_as_it_is()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var sink = new MemoryLogSink();
            var log = new Logger();
            log.AddSink(sink);
            string path = Path.Combine(dir, Settings.FileName);
            // The closing braces are missing, so the text can't be parsed, and the 0.1 in it must
            // not reach the section.
            File.WriteAllText(path, "{ \"stand\": { \"fillRate\": 0.1 ");
            Assert.Equal(0.9, Settings.Load(dir, log).Section<Stand>("stand").FillRate);
            Assert.True(sink.Contains("is ignored"));
            Assert.Equal("{ \"stand\": { \"fillRate\": 0.1 ", File.ReadAllText(path));

            // The JSON is valid, so only its size can get it refused: the padding alone is
            // MaxFileBytes long, and the 10 characters around it take the file over the limit.
            File.WriteAllText(path, "{\"pad\":\"" + new string('x', (int)Settings.MaxFileBytes) + "\"}");
            // Without this, the warning from the broken file would satisfy the next check.
            sink.Clear();
            Settings.Load(dir, log);
            Assert.True(sink.Contains("is ignored"));

            File.WriteAllText(path, """{ "stand": { "fillRate": 0.1 } }""");
            Assert.Equal(0.1, Settings.Load(dir, log).Section<Stand>("stand").FillRate);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Secrets_come_from_the_environment_first_then_the_file_and_are_never_logged()
    {
        var env = new Dictionary<string, string> { ["HAZARDRIDE_SDK_KEY"] = "from-env" };
        // The text given for fillRate makes the section unusable, which brings about a warning at
        // a place where the offending value could leak into the log.
        var (s, log) = Make("""{ "secrets": { "sdk.key": "from-file", "other": "file-only" }, "stand": { "fillRate": "from-file" } }""",
            n => env.GetValueOrDefault(n));
        Assert.Equal("from-env", s.Secret("sdk.key"));
        Assert.Equal("file-only", s.Secret("other"));
        Assert.Null(s.Secret("absent"));
        s.Section<Stand>("stand");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("from-", StringComparison.Ordinal));
    }
}
