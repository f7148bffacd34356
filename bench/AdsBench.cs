namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Game.Ads;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Ads;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Consent;

/// <summary>
/// What the ad layer costs a frame when no ad shows: the game's level, settled, with and without the
/// layer (its banner drawn, its networks loaded, its promotion windows filled and hidden); and the
/// same on an otherwise empty scene. Plus one promotion show (a picture decoded again) and the
/// managed heap after an hour and after ten hours of a rotating window.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench -- --filter '*AdsBench*' --job short</c>.</remarks>
[MemoryDiagnoser]
public class AdsBench
{
    private const float Frame = 1f / 60f;
    private HeadlessRunner level = null!, levelWithAds = null!, empty = null!, emptyWithAds = null!;
    private static readonly string Data = Path.Combine(Path.GetTempPath(), "hr-adsbench-" + Environment.ProcessId);
    private CrossPromoController window = null!;

    // One engine per benchmark: the layer's single instances are class-wide, as the game has them.
    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetupLevel() => level = Level(withAds: false);

    [GlobalSetup(Target = nameof(LevelFrameWithAds))]
    public void SetupLevelWithAds()
    {
        levelWithAds = Level(withAds: true);
        Check(levelWithAds);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => empty = Empty(withAds: false);

    [GlobalSetup(Targets = [nameof(EmptyFrameWithAds), nameof(PromoShow)])]
    public void SetupEmptyWithAds()
    {
        emptyWithAds = Empty(withAds: true);
        Check(emptyWithAds);
        window = IH_AdsManager.Instance.Big;
        if (window.Apps.Count == 0) throw new InvalidOperationException("the promotion window has no apps: the bundled list was not read from " + window.DescriptorUrl + "\n" + string.Join("\n", emptyWithAds.Logs.Lines.Select(l => l.Message)));
        Console.WriteLine($"// managed heap after an hour of rotation: {HeapAfterShows(720) / 1024} KB, after ten hours: {HeapAfterShows(7200) / 1024} KB");
    }

    private static void Check(HeadlessRunner run)
    {
        run.Engine.MakeCurrent();
        if (!AddsCalling.Instance || HazardRide.Platform.Sdk.Ads.AdNetworks.Of(run.Engine).Presenter.IsShowing)
            throw new InvalidOperationException("the ad layer is missing or an ad is up");
        if (HazardRide.Platform.Sdk.Ads.AdNetworks.Of(run.Engine).Presenter.Banners.Count + (IH_AdsManager.Instance.TopBanner.PromoWindow.ActiveSelf ? 1 : 0) == 0)
            throw new InvalidOperationException("no banner shows: the layer has not settled");
    }

    private long HeapAfterShows(int shows)
    {
        emptyWithAds.Engine.MakeCurrent();
        for (int i = 0; i < shows; i++) window.ShowAd();
        window.HideInhouseAd();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Quiet(Engine engine)
    {
        // No form, no lookups over the network: only what every frame of the layer does is measured.
        // The benchmark's own program may run from a folder without the bundled content: read the game's.
        string content = BundledContent();
        HazardRide.Platform.Net.Web.Of(engine).FileRoots.Add(content);
        string promo = new Uri(Path.Combine(content, "promo", "MoreApps.json")).AbsoluteUri;
        AddIds.JsonLink = new Uri(Path.Combine(content, "ads", "AdIds.json")).AbsoluteUri;
        engine.Settings = Settings.FromJson($$$"""{"region":{"IpEchoAddress":"http://127.0.0.1:9/","GeolocationBase":"http://127.0.0.1:9/"},"promo":{"DescriptorUrl":"{{{promo}}}"}}""", engine.Log);
        ConsentService.Of(engine).Geography = "elsewhere";
    }

    private static string BundledContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "src", "Game", "content") })
                if (File.Exists(Path.Combine(candidate, "promo", "MoreApps.json"))) return candidate;
        }
        throw new InvalidOperationException("the bundled content was not found");
    }

    private static HeadlessRunner Level(bool withAds)
    {
        ClassState.ResetAll();
        var run = new HeadlessRunner(Data);
        Quiet(run.Engine);
        GameScenes.Register(run.Engine);
        run.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(0));
        if (withAds) AdLayer.Add();
        Settle(run);
        return run;
    }

    private static HeadlessRunner Empty(bool withAds)
    {
        ClassState.ResetAll();
        var run = new HeadlessRunner(Data);
        Quiet(run.Engine);
        run.Load("empty", () =>
        {
            new SceneObject("camera").AddComponent<HazardRide.Platform.Graphics.Camera>();
            if (withAds) AdLayer.Build();
        });
        Settle(run);
        return run;
    }

    // Past the start-up: the networks started (MAX after 3 s), the banner asked for (7 s), the pictures read.
    private static void Settle(HeadlessRunner run)
    {
        for (int i = 0; i < 900; i++)
        {
            run.Step(1, Frame);
            if (HazardRide.Platform.Net.Web.Of(run.Engine).Running > 0) Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var r in new[] { level, levelWithAds, empty, emptyWithAds, hanging }) r?.Dispose();
        silent?.Stop();
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void LevelFrame() => level.Step(1, Frame);

    [Benchmark]
    public void LevelFrameWithAds() => levelWithAds.Step(1, Frame);

    [Benchmark]
    public void EmptyFrame() => empty.Step(1, Frame);

    [Benchmark]
    public void EmptyFrameWithAds() => emptyWithAds.Step(1, Frame);

    /// <summary>The same frame while a descriptor and a region request hang on a server that never answers.</summary>
    [Benchmark]
    public void EmptyFrameWithAdsWhileRequestsHang() => hanging.Step(1, Frame);

    [GlobalSetup(Target = nameof(EmptyFrameWithAdsWhileRequestsHang))]
    public void SetupHanging()
    {
        silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        string address = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/";
        hanging = Empty(withAds: true);
        hanging.Engine.MakeCurrent();
        // Long enough that they are still waiting through the whole measurement.
        hangingRequests = [HazardRide.Platform.Net.WebRequest.Get(address + "AdIds.json", timeoutSeconds: 3600), HazardRide.Platform.Net.WebRequest.Get(address + "ip", timeoutSeconds: 3600)];
        hanging.Step(10, Frame);
        if (hangingRequests.Any(r => r.IsDone)) throw new InvalidOperationException("a request that should hang has ended");
    }

    private HeadlessRunner hanging = null!;
    private System.Net.Sockets.TcpListener? silent;
    private HazardRide.Platform.Net.WebRequest[] hangingRequests = [];

    [Benchmark]
    public void PromoShow()
    {
        emptyWithAds.Engine.MakeCurrent();
        window.ShowAd();
    }
}
