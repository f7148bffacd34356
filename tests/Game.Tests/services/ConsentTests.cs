/*
 * Tests the consent flow that decides when AdMob may start, from the region and stored answer to
 * the form and its buttons. A test sets the region or failure on the consent service, builds the
 * ad layer, steps a few frames and presses a popup button where a form is expected. Answers are
 * kept in a file in the data folder, so a second runner on the same folder plays the part of the
 * next start.
 */
namespace HazardRide.Game.Tests.Services;

using HazardRide.Game.Ads;
using HazardRide.Game.Services;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Consent;
using HazardRide.Platform.Ui;

public class ConsentTests : AdLayerTest
{
    public ConsentTests() : base(persist: true) { }

    private ConsentService Consent => ConsentService.Of(Engine);

    /// <summary>
    /// Finds the popup button by its caption and invokes its click. The single long frame comes
    /// first because a popup ignores presses until it has been up for ArmSeconds.
    /// </summary>
    private void Press(string caption)
    {
        Run.Step(1, NativeDialogs.ArmSeconds);    // a popup answers once it has been up a moment
        var button = Scenes.FindObject(NativeDialogs.ButtonPrefix + caption)?.GetComponent<Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();
    }

    [Fact]
    public void In_a_consent_region_the_form_shows_once_and_AdMob_starts_after_the_answer_which_is_kept_across_runs()
    {
        Consent.Geography = "EEA";
        Layer();
        Run.Step(3);
        Assert.True(Consent.IsFormShowing);
        // Null means initialisation has not been attempted, which is how the test tells that AdMob
        // waited for the answer.
        Assert.Null(AdmobAdsManager._isInitialized);
        Press("Consent");
        Run.Step(3);
        Assert.True(Consent.CanRequestAds());
        Assert.True(AdmobAdsManager._isInitialized);
        Assert.True(Logs.Contains("Google Mobile Ads consent updated: Obtained"));

        // The first runner is closed before another opens the same folder, so the status read
        // below comes from what was stored and not from live state.
        Run.Dispose();
        using var next = new HeadlessRunner(Data, persistPreferences: true);
        var consent = ConsentService.Of(next.Engine);
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        Assert.True(consent.Personalised);
        Assert.True(consent.CanRequestAds());
    }

    [Fact]
    public void A_returning_player_starts_AdMob_before_the_gathering_and_the_completion_does_not_start_it_again()
    {
        // Status 3 is read back as Obtained, as the log line checked below shows. With it on file
        // AdMob may start at once, even in a consent region.
        File.WriteAllText(Path.Combine(Data, ConsentService.FileName), """{"Status":3,"Personalised":false}""");
        // A fresh engine, which reads the stored answer.
        Run.Dispose();
        using var runner = new HeadlessRunner(Data, persistPreferences: true);
        AdNetworks.Of(runner.Engine).Outcomes = new ScriptedAdOutcomes();
        ConsentService.Of(runner.Engine).Geography = "EEA";
        runner.Load("ads", () => HazardRide.Game.Content.Ads.AdLayer.Build());
        runner.Step(60);
        var lines = runner.Logs.Lines.Select(l => l.Message).ToList();
        int init = lines.IndexOf("Google Mobile Ads Initializing.");
        // The lower bound of 0 rejects a missing initialising line, whose index would be -1. A
        // missing gathering line fails too, as the upper bound would then be -1.
        Assert.InRange(init, 0, lines.IndexOf("Gathering consent."));
        Assert.True(lines.IndexOf("Google Mobile Ads consent updated: Obtained") > init);
        // The completed gathering also permits ads, so this guards against a second initialisation
        // from that path.
        Assert.Equal(1, runner.Logs.Count("Google Mobile Ads Initializing."));
        Assert.False(ConsentService.Of(runner.Engine).IsFormShowing);
    }

    [Fact]
    public void Outside_the_consent_regions_no_form_shows_and_AdMob_starts()
    {
        Layer();
        Run.Step(3);
        Assert.Equal(0, Consent.FormsShown);
        Assert.Equal(ConsentStatus.NotRequired, Consent.ConsentStatus);
        Assert.True(AdmobAdsManager._isInitialized);
    }

    [Fact]
    public void The_debug_variant_treats_this_device_as_in_the_EEA_and_logs_so()
    {
        Layer();
        Run.Step(3);
        // The layer has already gathered consent once with no form needed. Forgetting that result
        // lets the debug request start afresh.
        Consent.Reset();
        AppTracking.Instance.Show_GDPR_Consent(true);
        Run.Step(2);
        Assert.True(Logs.Contains("Gathering consent. True"));
        Assert.True(Logs.Contains("debug Settings executing"));
        Assert.True(Consent.IsFormShowing);
        Assert.Equal([AdMobUtility.GetTestDeviceId()], Consent.LastRequest!.ConsentDebugSettings!.TestDeviceHashedIds);
        Press("Decline");
        Run.Step(2);
        // Declining is still an answer: the status becomes Obtained, and only personalisation is
        // off.
        Assert.False(Consent.Personalised);
        Assert.True(Logs.Contains("Google Mobile Ads consent updated: Obtained"));
    }

    [Fact]
    public void An_update_error_while_ads_may_not_be_requested_is_logged_and_AdMob_stays_off()
    {
        Consent.Geography = "EEA";
        // With no earlier answer stored, a failed update leaves nothing that permits ads, so AdMob
        // must remain uninitialised.
        Consent.UpdateFails = true;
        Layer();
        Run.Step(3);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Failed to gather consent with error: "));
        Assert.Null(AdmobAdsManager._isInitialized);
        Assert.False(Consent.IsFormShowing);
    }

    [Fact]
    public void A_stored_answer_that_cannot_be_read_counts_as_none()
    {
        // Unparsable JSON must not stop start-up: the status falls back to Unknown and the log
        // says the question will be asked again.
        File.WriteAllText(Path.Combine(Data, ConsentService.FileName), "{ not json");
        using var runner = new HeadlessRunner(Data, persistPreferences: true);
        Assert.Equal(ConsentStatus.Unknown, ConsentService.Of(runner.Engine).ConsentStatus);
        Assert.True(runner.Logs.Contains("will be asked again"));
    }

    [Fact]
    public void The_test_device_id_is_the_upper_case_MD5_of_the_device_id()
    {
        Layer();
        string id = AdMobUtility.GetAndroidId();
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.ASCII.GetBytes(id))), AdMobUtility.GetTestDeviceId());
        // A character outside ASCII turns into a question mark, byte 3F. The two characters give
        // "3F3F", and the first two digits belong to the accented one.
        Assert.Equal("3F", AdMobUtility.GetASCIIBytes("\u00e9?").Select(b => b.ToString("X2")).Aggregate((a, b) => a + b)[..2]);
        // This helper returns lower-case hex, unlike the device id above, which is upper-case.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", AdMobUtility.CalculateMD5Hash(""));
    }
}
