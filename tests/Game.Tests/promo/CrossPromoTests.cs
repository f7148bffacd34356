/*
 * Runs in-house promotion windows against app lists and pictures answered by a loopback server,
 * and checks which apps stay, when a window shows and what is left on disk. A test fills Answers,
 * directly or through Serve, then opens a window and calls Downloads before it reads Apps or the
 * files, because the results exist only once the requests have ended. Start bundles the opening
 * and the waiting. The tests share the server's Answers, the Data folder and the captured log, so
 * the order of their writes, clears and reads matters. The second class ends the run itself and
 * looks at which files outlive it.
 */
namespace HazardRide.Game.Tests.Promo;

using CsCheck;
using HazardRide.Game.Promo;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Tests.Net;
using HazardRide.Platform.Ui;

/// <summary>
/// File names are built from the window type and the app id: a Big window saves the picture of
/// com.a as BigImagecom.a.png, and an Icon window keeps its list as Icon_MoreApps.json. The paths
/// and wildcards in these tests depend on that pattern.
/// </summary>
public class CrossPromoTests : PromoTest
{
    /// <summary>
    /// The answers for the descriptor and the pictures must be in place before the call, since it
    /// returns only after Downloads. The more callback runs between the creation of the window and
    /// the downloads, which is the moment to add components or a second window. The returned value
    /// relies on Layer having run its callback by then.
    /// </summary>
    private CrossPromoController Start(InHouse type, string descriptor, bool showOnStart = true, Action<CrossPromoController>? more = null)
    {
        CrossPromoController? c = null;
        Layer(_ =>
        {
            c = Window(type, descriptor, showOnStart);
            more?.Invoke(c);
        });
        Downloads();
        return c!;
    }

    /// <summary>
    /// The four bodies are an empty list, a list under another platform's key, an object where an
    /// array belongs, and text that is no JSON. In each case the descriptor request itself succeeds
    /// with status 200, so only the content can leave the window empty.
    /// </summary>
    [Theory]
    [InlineData("""{"AppsList-Android":[]}""")]
    [InlineData("""{"AppsList-iOS":[{"Id":"com.a","IconUrl":"x"}]}""")]
    [InlineData("""{"AppsList-Android":{"Id":"com.a"}}""")]
    [InlineData("not json")]
    public void An_empty_or_missing_list_downloads_nothing_and_shows_nothing(string body)
    {
        Answers["/apps.json"] = LoopbackServer.Answer.Text(200, body);
        var c = Start(InHouse.Big, Server.Url("/apps.json"));
        Assert.Empty(c.Apps);
        Assert.Empty(c.downloadedFiles);
        Assert.False(c.PromoWindow.ActiveSelf);
    }

    [Fact]
    public void Of_three_apps_one_installed_and_one_with_a_broken_picture_one_stays_and_shows_after_the_last_picture()
    {
        // The added text begins with a comma because it continues the JSON members in Quiet. It
        // has to be configured before the window reads its list, or com.studio.two would not count
        // as installed.
        Configure(Quiet + ""","installedApps":{"Packages":["com.studio.two"]}""");
        string url = Serve(("com.studio.one", "/one.png"), ("com.studio.two", "/two.png"), ("com.studio.three", "/three.png"));
        // Both answers are set after Serve, so they are the ones in force for these paths. The 300
        // ms delay on the good picture leaves a stretch of time in which the window can be caught
        // half-way.
        Answers["/three.png"] = LoopbackServer.Answer.Text(500, "broken");
        Answers["/one.png"] = new LoopbackServer.Answer(200, Picture, DelayMs: 300);
        CrossPromoController? c = null;
        Layer(_ => c = Window(InHouse.Big, url));
        // Stepping stops at the first recorded file instead of running on to the end of the
        // downloads; otherwise the window would already be showing and the next check would prove
        // nothing.
        Assert.True(WebWait.StepUntil(Run, () => c!.downloadedFiles.Count == 1));
        Assert.False(c!.PromoWindow.ActiveSelf);                 // still busy with the other two
        Downloads();
        Assert.Equal(["com.studio.one"], Ids(c));
        Assert.True(c.PromoWindow.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(Data, "BigImagecom.studio.one.png")));
        Assert.False(File.Exists(Path.Combine(Data, "BigImagecom.studio.three.png")));
    }

    [Fact]
    public void A_shown_window_changes_app_every_refresh_time_in_real_time_even_when_the_game_is_almost_stopped()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"), ("com.c", "/c.png"));
        var c = Start(InHouse.Big, url);
        int shows = c.Shows;
        // At this scale ten real seconds are only 0.001 s of game time, so a timer on game time
        // would never fire here. The period is 5 s: nothing changes at 4.9 s, one show is added by
        // 5.1 s, and two more by 15.1 s, at 10 and 15 s.
        Time.TimeScale = 0.0001f;
        Seconds(4.9f);
        Assert.Equal(shows, c.Shows);
        Seconds(0.2f);
        Assert.Equal(shows + 1, c.Shows);
        Seconds(10f);
        Assert.Equal(shows + 3, c.Shows);
        c.HideInhouseAd();
        // Ten seconds would bring two more shows if hiding left the timer running.
        Seconds(10f);
        Assert.Equal(shows + 3, c.Shows);
        Assert.False(c.PromoWindow.ActiveSelf);
    }

    [Fact]
    public void A_button_opens_the_apps_store_page_and_shows_an_app_again()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"));
        var c = Start(InHouse.InhouseAd, url);
        int shows = c.Shows;
        // Clearing here makes the log hold only what the clicks below write, which both the single
        // match and the final count of 2 rely on.
        Logs.Clear();
        c.PlayBtn!.OnClick.Invoke();
        Assert.Equal(shows + 1, c.Shows);
        var opened = Assert.Single(Logs.Lines, l => l.Message.StartsWith("Open URL: ")).Message;
        // Either id is accepted, because the test does not fix which of the two apps is on show
        // when the button is pressed.
        Assert.Matches(@"^Open URL: https://play\.google\.com/store/apps/details\?id=com\.[ab]$", opened);
        // Later than a double click (which opens a page once): the next app may be the same one.
        Run.Step((int)(Browser.RepeatGuardSeconds * 60) + 1);
        c.OkBtn!.OnClick.Invoke();
        Assert.Equal(2, Logs.Count("Open URL: "));          // one action per button, not one per show
    }

    [Fact]
    public void Only_the_Icon_window_keeps_the_descriptor_and_a_second_download_replaces_it_whole()
    {
        string url = Serve(("com.a", "/a.png"));
        // The Native window is opened in the same layer from the same address, so both windows
        // have received the descriptor when the files are checked, and only the window type can
        // explain the difference.
        Start(InHouse.Icon, url, more: _ => Window(InHouse.Native, url));
        string icon = Path.Combine(Data, "Icon_MoreApps.json");
        Assert.True(File.Exists(icon));
        Assert.False(File.Exists(Path.Combine(Data, "Native_MoreApps.json")));
        Assert.Contains("com.a", File.ReadAllText(icon));

        // Another window that would start from its own copy finds none and downloads.
        var other = Window(InHouse.TopBanner, url);
        // The flag has to be set before Downloads steps the run, while the window has not yet
        // chosen where its list comes from.
        other.UseOldFile = true;
        Downloads();
        Assert.Equal(["com.a"], Ids(other));
    }

    [Fact]
    public void A_broken_answer_leaves_the_stored_copy_as_it_was()
    {
        string url = Serve(("com.a", "/a.png"));
        Start(InHouse.Icon, url);
        string icon = Path.Combine(Data, "Icon_MoreApps.json");
        // The whole text is kept for comparison, so a copy that was emptied or partly overwritten
        // fails as surely as a deleted one.
        string kept = File.ReadAllText(icon);
        Answers["/apps.json"] = LoopbackServer.Answer.Text(200, "{ broken");
        Window(InHouse.Icon, url);
        Downloads();
        Assert.Equal(kept, File.ReadAllText(icon));
    }

    [Fact]
    public void The_level_list_slot_1_always_shows_the_second_app_and_never_rotates()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"), ("com.c", "/c.png"));
        // The index counts from 0, so 1 means the second app, com.b. It is set before the
        // downloads end, because the slot needs its number when it first shows.
        var c = Start(InHouse.LevelAd, url, more: c => c.SceneObject.AddComponent<LevelsAdsHandler>().InhouseIndex = 1);
        Assert.True(c.PromoWindow.ActiveSelf);
        Assert.Same(c.Apps[1], c.Apps.Single(a => c.PromoImage.Sprite is not null && a.Id == "com.b"));
        int shows = c.Shows;
        // Twelve seconds cover two of the 5 s periods after which an ordinary window changes its
        // app.
        Seconds(12f);
        Assert.Equal(shows, c.Shows);
        Logs.Clear();
        // The store address in the log is what proves that com.b is the app on show; the check on
        // Apps above proves its place in the list.
        c.PlayBtn!.OnClick.Invoke();
        Assert.True(Logs.Contains("details?id=com.b"));
    }

    [Fact]
    public void With_in_house_promotion_off_a_list_slot_is_destroyed_and_another_window_only_switched_off()
    {
        string url = Serve(("com.a", "/a.png"));
        CrossPromoController? slot = null, big = null;
        Layer(root =>
        {
            // The switch is set before the windows are created, so both meet it from their first
            // frame. They differ in type and in GAString: the LevelAd one marked "Scroll" is
            // destroyed, while the Big one survives inactive.
            root.GetComponent<HazardRide.Game.Ads.Adds>()!.DisableInhouse = HazardRide.Game.Ads.Adds.Status.Yes;
            slot = Window(InHouse.LevelAd, url);
            slot.GAString = "Scroll";
            big = Window(InHouse.Big, url);
        });
        Run.Step(2);
        Assert.True(slot!.IsDestroyed);
        Assert.False(big!.IsDestroyed);
        Assert.False(big.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("com.a/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\\\x")]
    [InlineData("com..a")]
    [InlineData("")]
    [InlineData(".hidden")]
    public void An_id_that_is_not_a_plain_package_id_is_left_out_and_nothing_is_written_outside(string id)
    {
        string url = Serve(("com.ok", "/ok.png"));
        // Serialize quotes and escapes the id, so the JSON stays valid and the id arrives exactly
        // as given. Both entries use the same working picture address, which leaves the id as the
        // only reason to drop the first one. In a raw string opened with two dollar signs, single
        // braces are literal and double braces mark a value.
        Answers["/apps.json"] = LoopbackServer.Answer.Text(200,
            $$"""{"AppsList-Android":[{"Id":{{System.Text.Json.JsonSerializer.Serialize(id)}},"IconUrl":"{{Server.Url("/ok.png")}}"},{"Id":"com.ok","IconUrl":"{{Server.Url("/ok.png")}}"}]}""");
        var c = Start(InHouse.Big, url);
        Assert.Equal(["com.ok"], Ids(c));
        Assert.Equal(["BigImagecom.ok.png"], Directory.GetFiles(Data, "*.png").Select(f => Path.GetFileName(f)).ToArray());
        // The parent folder is searched as well, since a file name containing "../" could resolve
        // to a place outside Data.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Data)!, "*Image*", SearchOption.TopDirectoryOnly));
        // This looks through the subfolders too and accepts one file name only, so a stored
        // descriptor copy would fail it as well.
        Assert.DoesNotContain(Directory.GetFiles(Data, "*", SearchOption.AllDirectories), f => !f.EndsWith("BigImagecom.ok.png"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/hostname")]
    [InlineData("")]
    public void A_picture_address_other_than_web_or_bundled_is_left_out(string address)
    {
        // The answer is written by hand because the picture address itself is under test. The id
        // is a valid one, so the entry can only be dropped for its address.
        Answers["/apps.json"] = LoopbackServer.Answer.Text(200, $$"""{"AppsList-Android":[{"Id":"com.a","IconUrl":"{{address}}"}]}""");
        var c = Start(InHouse.Big, Server.Url("/apps.json"));
        Assert.Empty(c.Apps);
        Assert.Empty(Directory.GetFiles(Data, "*.png"));
    }

    /// <summary>
    /// Two cases look alike but fail at different stages: "truncated" sends only half of the bytes
    /// of its body, while "cut short picture" is a complete answer whose content is half a picture.
    /// The size 5 &lt;&lt; 20 is 5,242,880 bytes.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer> PictureFaults => new()
    {
        { "404", LoopbackServer.Answer.Text(404, "") },
        { "500", LoopbackServer.Answer.Text(500, "") },
        { "truncated", new LoopbackServer.Answer(200, Picture, SendBytes: Picture.Length / 2) },
        { "not a picture", LoopbackServer.Answer.Text(200, "<html>hello</html>") },
        { "too large", new LoopbackServer.Answer(200, new byte[5 << 20]) },
        { "cut short picture", new LoopbackServer.Answer(200, Picture[..(Picture.Length / 2)]) },
    };

    [Theory]
    [MemberData(nameof(PictureFaults))]
    public void A_picture_that_fails_or_does_not_decode_is_a_failed_download(string why, LoopbackServer.Answer answer)
    {
        // The good app beside the bad one shows that a failed picture costs only its own entry and
        // does not stop the rest. The text in why names the failing case in the test output.
        string url = Serve(("com.bad", "/bad.png"), ("com.good", "/good.png"));
        Answers["/bad.png"] = answer;
        var c = Start(InHouse.Big, url);
        Assert.True(Ids(c).SequenceEqual(["com.good"]), why);
        Assert.False(File.Exists(Path.Combine(Data, "BigImagecom.bad.png")), why);
    }

    [Fact]
    public void Descriptor_faults_leave_the_window_empty()
    {
        Layer();
        // Cut after 12 bytes, the third answer reads {"AppsList-A and is no longer JSON. The
        // fourth is no error but a valid empty list that comes 200 ms late.
        var answers = new[] { LoopbackServer.Answer.Text(404, ""), LoopbackServer.Answer.Text(500, ""),
            new LoopbackServer.Answer(200, System.Text.Encoding.UTF8.GetBytes("""{"AppsList-Android":[{"Id":"com.a"}]}"""), SendBytes: 12),
            LoopbackServer.Answer.Text(200, """{"AppsList-Android":[]}""") with { DelayMs = 200 } };
        foreach (var answer in answers)
        {
            Answers["/apps.json"] = answer;
            var c = Window(InHouse.Big, Server.Url("/apps.json"));
            Downloads();
            Assert.Empty(c.Apps);
            Assert.False(c.PromoWindow.ActiveSelf);
        }
        // Nothing is expected to listen on port 9, so this covers a connection that fails before
        // any answer exists.
        var refused = Window(InHouse.Big, "http://127.0.0.1:9/apps.json");
        Downloads();
        Assert.Empty(refused.Apps);
    }

    [Fact]
    public void Each_show_decodes_again_and_lets_the_previous_picture_go()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"));
        var c = Start(InHouse.Big, url);
        // The texture is reached only inside ShowAgain, and a weak reference comes back, so this
        // method does not keep the picture alive itself.
        var first = ShowAgain(c, 5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that the first one only handed over to their
        // finalizers.
        GC.Collect();
        Assert.False(first.IsAlive);
    }

    // Apart, so that no strong reference to the first picture is left in this frame's locals.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ShowAgain(CrossPromoController c, int times)
    {
        var first = c.PromoImage.Sprite!.Texture;
        for (int i = 0; i < times; i++) c.ShowAd();
        // With two apps and five shows the same app can come round again, so a different texture
        // object means a fresh decode rather than a reused picture.
        Assert.NotSame(first, c.PromoImage.Sprite!.Texture);
        return new WeakReference(first);
    }

    [Fact]
    public void Ten_thousand_generated_descriptors_parse_without_an_exception()
    {
        // Each generated value is a piece of JSON text: an escaped string, a number or a fixed
        // token. Any key can get any of them, for example a number or an array as Id.
        var value = Gen.OneOf(new IGen<string>[] { Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)), Gen.Int.Select(i => i.ToString()),
            Gen.OneOf("null", "true", "{}", "[]", "\"../x\"", "\"http://h/p.png\"") });
        var key = Gen.OneOf("AppTitle", "IconUrl", "Id", "AppsList-Android", "Version", "x");
        // Keys are drawn independently and can repeat, so an entry such as {"Id":7,"Id":null} is
        // possible, and so is an empty one.
        var entry = Gen.Select(key, value).Array[0, 5].Select(kv => "{" + string.Join(",", kv.Select(p => $"\"{p.Item1}\":{p.Item2}")) + "}");
        // The three shapes are a closed list of entries or bare values, a list whose closing
        // brackets are left off, and arbitrary text.
        var doc = Gen.OneOf(new IGen<string>[]
        {
            Gen.OneOf(new IGen<string>[] { entry, value }).Array[0, 5].Select(es => "{\"AppsList-Android\":[" + string.Join(",", es) + "]}"),
            entry.Array[0, 3].Select(es => "{\"AppsList-Android\":[" + string.Join(",", es)),
            Gen.String,
        });
        // Parse is called directly, without window or server. An exception in any sample fails the
        // test, and the count must match the items even when the input is unusable.
        doc.Sample(json =>
        {
            var d = CrossPromoDescriptor.Parse(json, "AppsList-Android");
            Assert.Equal(d.AppsCount, d.Items.Count);
        }, iter: 10_000);
    }
}

public class PromoQuitTests : PromoTest
{
    public PromoQuitTests() : base(persist: true) { }

    [Fact]
    public void A_clean_quit_deletes_this_runs_pictures_with_a_line_each_and_keeps_the_descriptor_copy()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"));
        Layer(_ => Window(InHouse.Icon, url));
        Downloads();
        // The paths are listed before the shutdown because they cannot be listed afterwards, and
        // the log lines are matched against each full path.
        var pictures = Directory.GetFiles(Data, "IconImage*.png");
        Assert.Equal(2, pictures.Length);
        Engine.Shutdown();
        Assert.Empty(Directory.GetFiles(Data, "IconImage*.png"));
        foreach (var p in pictures) Assert.True(Logs.Contains("Deleted file: " + p));
        Assert.True(File.Exists(Path.Combine(Data, "Icon_MoreApps.json")));
    }

    [Fact]
    public void The_pictures_of_a_window_gone_with_its_scene_are_deleted_at_the_quit_too()
    {
        string url = Serve(("com.a", "/a.png"));
        // With showOnStart off the window never has to appear; its picture is downloaded all the
        // same and has to be cleaned up.
        Layer(_ => Window(InHouse.LevelAd, url, showOnStart: false));   // in the scene, not in the surviving layer
        Downloads();
        string picture = Path.Combine(Data, "LevelAdImagecom.a.png");
        Assert.True(File.Exists(picture));
        // Loading another scene removes the window, so the deletion at the quit cannot depend on
        // the window still being there.
        Run.Load("next", () => { });
        Run.Step(2);
        Assert.DoesNotContain(Scenes.FindAll<CrossPromoController>(), c => c.inHouse == InHouse.LevelAd);
        Assert.True(File.Exists(picture));                          // kept for the rest of the run
        Engine.Shutdown();
        Assert.False(File.Exists(picture));
        Assert.Single(Logs.Lines, l => l.Message == "Deleted file: " + picture);
    }

    [Fact]
    public void After_a_kill_the_pictures_stay_and_the_next_run_starts_from_them_unharmed()
    {
        string url = Serve(("com.a", "/a.png"));
        Layer(_ => Window(InHouse.Icon, url));
        Downloads();
        Run.Dispose();                                   // no quit notifications: as when the process is killed
        Assert.Single(Directory.GetFiles(Data, "IconImage*.png"));

        // A new process would start with fresh static state, so it is reset before the second
        // runner opens the same data folder.
        ClassState.ResetAll();
        using var next = new HeadlessRunner(Data, persistPreferences: true);
        HazardRide.Game.Ads.AddIds.JsonLink = "";
        // Quiet starts with a comma so that it can be appended to other members. Here it stands
        // alone, so the comma is trimmed and braces make it an object: ,"a":1 becomes {"a":1}.
        next.Engine.Settings = Settings.FromJson("{" + Quiet.TrimStart(',') + "}", next.Engine.Log);
        HazardRide.Platform.Sdk.Ads.AdNetworks.Of(next.Engine).Outcomes = new HazardRide.Platform.Sdk.Ads.ScriptedAdOutcomes();
        CrossPromoController? old = null;
        next.Load("again", () =>
        {
            HazardRide.Game.Content.Ads.AdLayer.Build();
            // No list can be had from this address, so com.a can only come from the copy the first
            // run left behind.
            old = Window(InHouse.Icon, "http://127.0.0.1:9/gone.json");
            old.UseOldFile = true;
        });
        // Three frames without a call to Downloads are enough, since the list and the picture are
        // already on disk.
        next.Step(3);
        Assert.Equal(["com.a"], old!.Apps.Select(a => a.Id!).ToArray());
        Assert.True(old.PromoWindow.ActiveSelf);
        Assert.NotNull(old.PromoImage.Sprite);
    }
}
