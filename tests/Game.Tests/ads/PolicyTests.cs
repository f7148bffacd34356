/*
 * Checks how the ad policy turns texts and device memory into settings, and that the layer exists
 * once. The theories load the layer, pass a text to a setter and compare the resulting property,
 * with null and empty among the inputs. The last two tests look at effects in the scene: banners
 * vanish when ads are disabled, and a second layer removes itself.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;

public class PolicyTests : AdLayerTest
{
    /// <summary>
    /// Case does not matter but spaces do: " max" is unknown, keeps the old key and logs an error.
    /// Empty and null keep the old key too, without an error.
    /// </summary>
    [Theory]
    [InlineData("MAX", Adds.AdPrefKey.IronSource, Adds.AdPrefKey.Max, false)]
    [InlineData("AppLovin", Adds.AdPrefKey.IronSource, Adds.AdPrefKey.Max, false)]
    [InlineData("IS", Adds.AdPrefKey.Max, Adds.AdPrefKey.IronSource, false)]
    [InlineData("IronSource", Adds.AdPrefKey.Max, Adds.AdPrefKey.IronSource, false)]
    [InlineData(" max", Adds.AdPrefKey.IronSource, Adds.AdPrefKey.IronSource, true)]
    [InlineData("", Adds.AdPrefKey.Max, Adds.AdPrefKey.Max, false)]
    [InlineData(null, Adds.AdPrefKey.Max, Adds.AdPrefKey.Max, false)]
    public void Provider_names_ignore_case_and_an_unknown_one_keeps_the_preference_with_an_error(string? name, Adds.AdPrefKey before, Adds.AdPrefKey after, bool error)
    {
        Layer();
        Policy.PrefKey = Policy.RussiaPrefKey = before;
        // Errors from start-up would otherwise count as errors of the setters.
        Logs.Clear();
        Policy.SetPreference(name);
        Policy.SetRussiaPreference(name);
        Assert.Equal(after, Policy.PrefKey);
        Assert.Equal(after, Policy.RussiaPrefKey);
        Assert.Equal(error, Logs.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "NO AD PREF KEY FOUND"));
        Assert.Equal(error, Logs.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "NO AD PREF KEY FOUND FOR RUSSIA"));
    }

    [Theory]
    [InlineData("50", Adds.AdsPercentage.P50)]
    [InlineData("100", Adds.AdsPercentage.P100)]
    [InlineData("50%", Adds.AdsPercentage.P100)]
    [InlineData(" 50", Adds.AdsPercentage.P100)]
    [InlineData(null, Adds.AdsPercentage.P100)]
    public void Only_the_exact_text_50_halves_the_interstitials(string? text, Adds.AdsPercentage expected)
    {
        Layer();
        // Starts from the halved setting, so the P100 cases show that any other text, null
        // included, overwrites it and does not leave it alone.
        Policy.Ads = Adds.AdsPercentage.P50;
        Policy.SetAdsPercentage(text);
        Assert.Equal(expected, Policy.Ads);
    }

    /// <summary>
    /// "true" and "1" do not disable anything; the word yes does, in either case.
    /// </summary>
    [Theory]
    [InlineData("YES", Adds.Status.Yes)]
    [InlineData("yes", Adds.Status.Yes)]
    [InlineData("true", Adds.Status.No)]
    [InlineData("1", Adds.Status.No)]
    [InlineData("", Adds.Status.No)]
    [InlineData(null, Adds.Status.No)]
    public void Switch_texts_disable_only_on_yes(string? text, Adds.Status expected)
    {
        Layer();
        Policy.SetInhouseAdsStatus(text);
        Policy.SetIAPStatus(text);
        Policy.SetAdsStatus(text);
        Assert.Equal(expected, Policy.DisableInhouse);
        Assert.Equal(expected, Policy.DisableIAP);
        Assert.Equal(expected, Policy.DisableAds);
    }

    /// <summary>
    /// A class of n GB needs n × 1000 + 500 MB: for 2 GB, 2500 passes and 2499 does not, and a
    /// device with 4096 MB falls short of the 4500 for 4 GB. None sets no minimum.
    /// </summary>
    [Theory]
    [InlineData(Adds.Memory.None, 512, true)]
    [InlineData(Adds.Memory._4GB, 4096, false)]
    [InlineData(Adds.Memory._2GB, 2500, true)]
    [InlineData(Adds.Memory._2GB, 2499, false)]
    [InlineData(Adds.Memory._1GB, 1500, true)]
    [InlineData(Adds.Memory._3GB, 3499, false)]
    public void Memory_class_thresholds_are_decimal_steps(Adds.Memory memoryClass, int deviceMb, bool haveMemory)
    {
        // Set before the layer loads, because the policy takes its memory reading from the device
        // as it starts.
        Engine.Device.SystemMemoryMb = deviceMb;
        Layer(root => root.GetComponent<Adds>()!.LowMemoryDevice = memoryClass);
        Assert.Equal(deviceMb, Policy.deviceMem);
        Assert.Equal(haveMemory, Policy.HaveMemory);
    }

    [Fact]
    public void Disabling_ads_hides_every_banner_at_once()
    {
        Layer(root => root.GetComponent<Adds>()!.Banner = Adds.BannerType.TopBanner);
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        Assert.Single(Presenter.Banners);
        // No frame is stepped after this call, so the banners have to be gone by the time it
        // returns.
        Policy.SetAdsStatus("yes");
        Assert.Empty(Presenter.Banners);
    }

    [Fact]
    public void A_second_copy_of_the_layer_removes_itself_before_any_part_of_it_starts()
    {
        Layer();
        var first = Policy;
        var copy = AdLayerCopy();
        // Gives the copy time to remove itself; the first layer must remain the instance, with one
        // AddsCalling in the scene.
        Run.Step(2);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, Adds.Instance);
        Assert.Single(Scenes.FindAll<AddsCalling>());
    }

    private SceneObject AdLayerCopy()
    {
        // The copy is built outside a scene load, so the engine is made current by hand first.
        Engine.MakeCurrent();
        return HazardRide.Game.Content.Ads.AdLayer.Build();
    }
}
