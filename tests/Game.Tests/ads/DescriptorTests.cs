/*
 * Checks how the remote ad descriptor is fetched and applied. Download tests point the link at a
 * loopback server, a refused port or the bundled descriptor, then run frames until the loaded flag
 * ends the attempt, which it does on failure too. The other tests build the layer without a link
 * and hand JSON straight to AdsProvider.Apply. Both ways write to the shared ids in AddIds and to
 * the layer's policy, where the tests look for what changed and what was kept.
 */
namespace HazardRide.Game.Tests.Ads;

using System.Text;
using CsCheck;
using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Tests.Net;

public class DescriptorTests : AdLayerTest
{
    /// <summary>Loads the layer with the descriptor at <paramref name="address"/> and waits for the attempt to end.</summary>
    private void Download(string address, int maxSeconds = 20)
    {
        AddIds.JsonLink = address;
        // Starts from Max so that the outcomes can be told apart: a failed download resets the
        // preference to IronSource, while a readable but useless document leaves Max.
        Layer(root => root.GetComponent<Adds>()!.PrefKey = Adds.AdPrefKey.Max);
        Assert.True(WebWait.StepUntil(Run, () => AdsProvider.Is_JsonLoaded, maxSeconds * 1000), "the attempt never ended");
    }

    /// <summary>
    /// The 404 carries a valid descriptor naming max, which shows that the body of an error answer
    /// is not applied. The truncated answer sends only its first 10 bytes, and the large one is
    /// 52,428,800 zero bytes.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer> Faults => new()
    {
        { "404", LoopbackServer.Answer.Text(404, """{"Android":[{"ad_provider":"max"}]}""") },
        { "500", LoopbackServer.Answer.Text(500, "oops") },
        { "truncated", new LoopbackServer.Answer(200, Encoding.UTF8.GetBytes("""{"Android":[{"AdmobBannerId":"x"}]}"""), SendBytes: 10) },
        { "50 MB", new LoopbackServer.Answer(200, new byte[50 << 20]) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_download_resets_only_the_worldwide_preference_and_sets_the_flag(string why, LoopbackServer.Answer answer)
    {
        using var server = new LoopbackServer(_ => answer);
        Download(server.Url("/AdIds.json"));
        Assert.True(AdsProvider.Is_JsonLoaded, why);
        Assert.Equal(Adds.AdPrefKey.IronSource, Policy.PrefKey);     // the compiled-in "IronSource"
        Assert.Equal("banner", AddIds.AdmobBannerId);
    }

    [Fact]
    public void A_refused_connection_fails_like_any_other_download()
    {
        Download("http://127.0.0.1:9/AdIds.json");
        Assert.Equal(Adds.AdPrefKey.IronSource, Policy.PrefKey);
    }

    [Fact]
    public void Frames_go_on_while_the_descriptor_request_hangs()
    {
        // The answer is held back for 30 s, far longer than the test's 120 frames should take to
        // run.
        using var slow = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "{}") with { DelayMs = 30_000 });
        AddIds.JsonLink = slow.Url();
        Layer();
        Run.Step(120);
        // A frame that waited for the answer would have seen it end (by the answer or the time-out).
        Assert.False(AdsProvider.Is_JsonLoaded);
    }

    /// <summary>
    /// Each body arrives intact but has no object inside an "Android" array. That does not count as
    /// a failed download, so the preference is not reset.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"iOS":[{"ad_provider":"max"}]}""")]
    [InlineData("""{"Android":{"ad_provider":"max"}}""")]
    [InlineData("""{"Android":[]}""")]
    [InlineData("""{"Android":[1, "two", null, []]}""")]
    public void A_document_that_is_not_the_expected_tree_changes_nothing_and_sets_the_flag(string body)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, body));
        Download(server.Url());
        Assert.Equal(Adds.AdPrefKey.Max, Policy.PrefKey);
        Assert.Equal(1, AddIds.AdsMissCount);
        Assert.Equal("banner", AddIds.AdmobBannerId);
    }

    /// <summary>
    /// Values are pasted in as raw JSON, so 1 is a number and "1" a string. Spaces around a quoted
    /// number are ignored, but a fraction such as 1.5 gives 0 and is not rounded.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("\"1\"", 1)]
    [InlineData("\" -3 \"", -3)]
    [InlineData("\"one\"", 0)]
    [InlineData("1.5", 0)]
    [InlineData("true", 0)]
    [InlineData("{}", 0)]
    public void The_miss_count_reads_numbers_as_text_and_anything_else_as_0(string value, int expected)
    {
        Layer();
        AdsProvider.Apply($$"""{"Android":[{"ad_miss_count": {{value}} }]}""", "Android");
        Assert.Equal(expected, AddIds.AdsMissCount);
    }

    [Fact]
    public void Present_members_replace_even_with_empty_text_and_absent_ones_keep_the_ids()
    {
        Layer();
        // Covers three cases in one entry: an empty string replaces the id, the number 42 is
        // stored as the text "42", and the missing interstitial id keeps its value.
        AdsProvider.Apply("""{"Android":[{"AdmobBannerId":"", "AdmobRVId": 42, "IronSourceAppKey": "abc123def"}]}""", "Android");
        Assert.Equal("", AddIds.AdmobBannerId);
        Assert.Equal("42", AddIds.AdmobRVId);
        Assert.Equal("abc123def", AddIds.IronSourceAppKey);
        Assert.Equal("inter", AddIds.AdmobInterstitialId);
    }

    [Fact]
    public void Disable_Ads_alone_turns_ads_off_at_once_and_zeroes_the_miss_count()
    {
        Layer(root => root.GetComponent<Adds>()!.Banner = Adds.BannerType.TopBanner);
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        // One banner must be up first, or the empty list after Apply would prove nothing.
        Assert.Single(Presenter.Banners);
        AdsProvider.Apply("""{"Android":[{"Disable_Ads":"yes"}]}""", "Android");
        Assert.Equal(Adds.Status.Yes, Policy.DisableAds);
        Assert.Empty(Presenter.Banners);
        // The entry has no ad_miss_count, and that is read as 0. An absent id, in contrast, keeps
        // its earlier value.
        Assert.Equal(0, AddIds.AdsMissCount);
        Assert.Equal("banner", AddIds.AdmobBannerId);
    }

    [Fact]
    public void With_two_entries_the_last_wins_where_both_have_a_member_and_always_for_the_switches()
    {
        Layer();
        // Entries are applied in order. The second lacks a miss count, an in-house switch and a
        // percentage, so these fall back to 0, No and P100 despite the first entry's 1, yes and
        // 50. Its missing AdmobRVId leaves "r1" in place.
        AdsProvider.Apply("""
            {"Android":[
              {"AdmobBannerId":"b1","AdmobRVId":"r1","ad_provider":"max","ad_miss_count":"1","Disable_Inhouse_Ads":"yes","Ads_Percentage":"50"},
              {"AdmobBannerId":"b2","ad_provider":"bogus"}
            ]}
            """, "Android");
        Assert.Equal("b2", AddIds.AdmobBannerId);
        Assert.Equal("r1", AddIds.AdmobRVId);
        Assert.Equal(Adds.AdPrefKey.Max, Policy.PrefKey);          // an unknown name keeps the earlier one
        Assert.Equal(0, AddIds.AdsMissCount);
        Assert.Equal(Adds.Status.No, Policy.DisableInhouse);
        Assert.Equal(Adds.AdsPercentage.P100, Policy.Ads);
    }

    [Fact]
    public void The_bundled_descriptor_is_read_offline_and_gives_every_AdMob_slot_an_id()
    {
        // Goes through the same download path as a remote link, but needs no server.
        Download(AddIds.BundledDescriptor);
        Assert.StartsWith("ca-app-pub-", AddIds.AdmobBannerId);
        Assert.StartsWith("ca-app-pub-", AddIds.AdmobInterstitialIdStatic);
        Assert.Equal(Adds.AdPrefKey.Max, Policy.RussiaPrefKey);
    }

    [Fact]
    public void Ten_thousand_malformed_descriptors_raise_nothing_and_leave_only_what_the_rules_allow()
    {
        Layer();
        // Known names are mixed with unknown ones, and one entry may draw the same name twice.
        var member = Gen.OneOf("AdmobBannerId", "AdmobRVId", "IronSourceAppKey", "ad_provider", "ad_provider_Russia", "ad_miss_count",
            "Ads_Percentage", "Disable_Ads", "Disable_Inhouse_Ads", "Disable_IAP", "AdmobAOIdStatic", "Android", "iOS", "x");
        // Values are valid JSON of many kinds, including strings that some members accept. Doubles
        // that are not finite become 0, since JSON cannot write them.
        var scalar = Gen.OneOf(new IGen<string>[] { Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)), Gen.Int.Select(i => i.ToString()),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0"),
            Gen.OneOf("true", "false", "null", "{}", "[]", "\"yes\"", "\"max\"", "\"50\"") });
        var entry = Gen.Select(member, scalar).Array[0, 6].Select(kv => "{" + string.Join(",", kv.Select(p => $"\"{p.Item1}\":{p.Item2}")) + "}");
        // Four shapes: a well-formed tree, the same tree without its last brace, arbitrary text
        // and a bare value.
        var document = Gen.OneOf(new IGen<string>[] {
            entry.Array[0, 4].Select(es => "{\"Android\":[" + string.Join(",", es) + "]}"),
            entry.Array[0, 4].Select(es => "{\"Android\":[" + string.Join(",", es) + "]"),      // cut short
            Gen.String, scalar });
        // Runs on one thread because each sample writes to the same shared ids and policy. An
        // exception from Apply fails the test, as does an undefined enum value or a null id.
        document.Sample(json =>
        {
            AdsProvider.Apply(json, "Android");
            Assert.True(Enum.IsDefined(Policy.PrefKey) && Enum.IsDefined(Policy.RussiaPrefKey) && Enum.IsDefined(Policy.Ads));
            Assert.True(Enum.IsDefined(Policy.DisableAds) && Enum.IsDefined(Policy.DisableInhouse) && Enum.IsDefined(Policy.DisableIAP));
            Assert.NotNull(AddIds.AdmobBannerId);
            Assert.NotNull(AddIds.IronSourceAppKey);
        }, iter: 10_000, threads: 1);
    }
}
