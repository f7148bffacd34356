namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Game.Content.Ads;
using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Consent;

/// <summary>
/// Base of the ad layer's tests: a headless engine with its own data folder (promo pictures land
/// there), the real ad layer with its in-house windows, scripted network answers, AdMob unit ids and, unless a test
/// says otherwise, a player outside the consent regions, no remote descriptor and no region lookup
/// reaching out (the region services point at a closed port).
/// </summary>
public abstract class AdLayerTest : IDisposable
{
    protected AdLayerTest(bool persist = false)
    {
        ClassState.ResetAll();
        Data = Path.Combine(Path.GetTempPath(), "hr-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        Run = new HeadlessRunner(Data, persistPreferences: persist);
        Outcomes = new ScriptedAdOutcomes { CloseAfter = 0.5f };
        AdNetworks.Of(Engine).Outcomes = Outcomes;
        ConsentService.Of(Engine).Geography = "elsewhere";
        ConsentService.Of(Engine).UpdateSeconds = 0f;
        Configure("");
        AddIds.JsonLink = "";
        // AdMob's compiled-in unit ids are empty (the descriptor brings them): give every slot one.
        AddIds.AdmobAOId = "aoid"; AddIds.AdmobAOIdStatic = "aoid-static";
        AddIds.AdmobBannerId = "banner"; AddIds.AdmobNativeBannerId = "native";
        AddIds.AdmobInterstitialId = "inter"; AddIds.AdmobInterstitialIdStatic = "inter-static";
        AddIds.AdmobRVId = "rv"; AddIds.AdmobRVInt = "rvint";
    }

    /// <summary>Settings for the test: the closed region services plus the given members (JSON, comma-led when not empty).</summary>
    protected void Configure(string members) =>
        Engine.Settings = Settings.FromJson("""{"region":{"IpEchoAddress":"http://127.0.0.1:9/","GeolocationBase":"http://127.0.0.1:9/"}""" + members + "}", Engine.Log);

    protected string Data { get; }
    protected HeadlessRunner Run { get; }
    protected Engine Engine => Run.Engine;
    protected MemoryLogSink Logs => Run.Logs;
    protected ScriptedAdOutcomes Outcomes { get; }
    protected AdPresenter Presenter => AdNetworks.Of(Engine).Presenter;

    protected Adds Policy => Adds.Instance;
    protected AddsCalling Dispatcher => AddsCalling.Instance;
    protected AdmobAdsManager AdMob => AdmobAdsManager.Instance;
    protected IH_AdsManager Registry => IH_AdsManager.Instance;

    /// <summary>Builds the layer in a scene (with <paramref name="more"/> before it starts), runs its first frame.</summary>
    protected SceneObject Layer(Action<SceneObject>? more = null, string scene = "ads")
    {
        SceneObject? root = null;
        Run.Load(scene, () =>
        {
            root = AdLayer.Build();
            more?.Invoke(root);
        });
        Run.Step();
        return root!;
    }

    /// <summary>Runs frames for this many seconds (60 a second).</summary>
    protected void Seconds(float seconds) => Run.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Past the networks' start-up (MAX waits 3 s), the first loads and the promo pictures (read off the main thread).</summary>
    protected void Settle()
    {
        Seconds(4f);
        WebWait.StepUntilQuiet(Run);
    }

    /// <summary>Closes the full-screen ad once its countdown allows it.</summary>
    protected void CloseAd()
    {
        Assert.True(Run.StepUntil(() => Presenter.CanClose, 600), "the ad never became closable");
        Presenter.Close();
    }

    protected static void SetShowAdsAlready()
    {
        Prefs.SetInt("Show_Ads", 1);
        Prefs.SetInt("Miss_Second_Ad", 1);
    }

    public virtual void Dispose()
    {
        Run.Dispose();
        ClassState.ResetAll();
        try { Directory.Delete(Data, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
