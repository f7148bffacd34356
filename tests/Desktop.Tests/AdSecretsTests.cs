/*
 * Runs the whole game headless with made-up keys in its settings file, then searches the log, the
 * analytics file and both console streams for them. The run is in-process through GameHost.Run,
 * and the data folder is a fresh temporary one, so the files read afterwards come from this run
 * alone.
 */
namespace HazardRide.Desktop.Tests;

using HazardRide.Desktop;
using HazardRide.Platform.Core;

public class AdSecretsTests
{
    [Fact]
    public void A_full_run_with_the_ad_layer_writes_no_configured_secret_to_its_log_or_analytics_file()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-secrets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The second value goes into the settings twice, alone and inside a name=value list,
            // so both ways of configuring a key are covered.
            string[] secrets = ["s3cret-signing-pass", "MAXKEY-abcdefghijklmnop", "acct-key-two"];
            File.WriteAllText(Path.Combine(data, Settings.FileName), $$"""
                {
                  "region": { "IpEchoAddress": "http://127.0.0.1:9/", "GeolocationBase": "http://127.0.0.1:9/" },
                  "consent": { "Geography": "elsewhere" },
                  "secrets": { "KeyPass": "{{secrets[0]}}", "ApplovinSdkKey": "{{secrets[1]}}", "ApplovinSdkKeys": "main={{secrets[1]}};second={{secrets[2]}}" }
                }
                """);
            var output = new StringWriter();
            var error = new StringWriter();
            // Ten seconds of the level with the ad layer: MAX has started with its key, the banner and the app-open request have run.
            int exit = GameHost.Run(new DesktopOptions { Headless = true, Frames = 600, FixedDeltaTime = 1 / 60.0, DataFolder = data }, output, error);
            Assert.Equal(0, exit);
            string log = File.ReadAllText(Path.Combine(data, GameHost.LogFileName));
            // These two lines show that the ad layer really started; without them the searches
            // below would also pass on a run that never used the keys.
            Assert.Contains("Google Mobile Ads initialization complete.", log);
            Assert.Contains("LevelPlay: SdkInitializationCompletedEvent", log);
            // A missing analytics file reads as empty text, which passes the search.
            string analytics = File.Exists(Path.Combine(data, "analytics.jsonl")) ? File.ReadAllText(Path.Combine(data, "analytics.jsonl")) : "";
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, log);
                Assert.DoesNotContain(secret, analytics);
                Assert.DoesNotContain(secret, output.ToString() + error.ToString());
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
