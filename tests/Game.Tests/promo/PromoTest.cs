namespace HazardRide.Game.Tests.Promo;

using System.Text;
using HazardRide.Game.Promo;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Tests.Net;
using HazardRide.Platform.Ui;

/// <summary>
/// Base of the promotion tests: the ad layer (its dispatcher decides whether promotion may show),
/// a loopback server answering the descriptor and the pictures, and promotion windows built in code.
/// </summary>
public abstract class PromoTest : AdLayerTest
{
    protected static readonly byte[] Picture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "promo", "pocket-kart.png"));

    protected PromoTest(bool persist = false) : base(persist)
    {
        Server = new LoopbackServer(path => Answers.TryGetValue(path, out var a) ? a : LoopbackServer.Answer.Text(404, "no such thing"));
        Configure(Quiet);
    }

    /// <summary>The ad layer's own windows read no list, so only the test's windows write pictures.</summary>
    protected const string Quiet = ""","promo":{"DescriptorUrl":"http://127.0.0.1:9/none.json"}""";

    /// <summary>What the server answers, by path; anything else is a 404.</summary>
    protected Dictionary<string, LoopbackServer.Answer> Answers { get; } = new();
    protected LoopbackServer Server { get; }

    /// <summary>Serves a descriptor of these apps (id, picture path) under /apps.json, and a picture for each path not already answered.</summary>
    protected string Serve(params (string Id, string Picture)[] apps)
    {
        var entries = apps.Select(a => $$"""{"AppTitle":"{{a.Id}}","IconUrl":"{{(a.Picture.StartsWith('/') ? Server.Url(a.Picture) : a.Picture)}}","Id":"{{a.Id}}"}""");
        Answers["/apps.json"] = LoopbackServer.Answer.Text(200, "{\"Version\":1,\"AppsList-Android\":[" + string.Join(",", entries) + "]}");
        foreach (var (_, picture) in apps)
            if (picture.StartsWith('/') && !Answers.ContainsKey(picture)) Answers[picture] = new LoopbackServer.Answer(200, Picture);
        return Server.Url("/apps.json");
    }

    /// <summary>A promotion window of a type with a window, picture and two buttons, in the scene being built or the active one.</summary>
    protected static CrossPromoController Window(InHouse type, string descriptor, bool showOnStart = true, Transform? parent = null)
    {
        var o = RectTransform.CreateObject("promo " + type, parent).SceneObject;
        var c = o.AddComponent<CrossPromoController>();
        c.inHouse = type;
        c.DescriptorUrl = descriptor;
        c.ShowAdOnStart = showOnStart;
        c.PromoWindow = RectTransform.CreateObject("window", o.Transform).SceneObject;
        c.PromoImage = RectTransform.CreateObject("picture", c.PromoWindow.Transform).SceneObject.AddComponent<Image>();
        c.PlayBtn = RectTransform.CreateObject("play", c.PromoWindow.Transform).SceneObject.AddComponent<Button>();
        c.OkBtn = RectTransform.CreateObject("ok", c.PromoWindow.Transform).SceneObject.AddComponent<Button>();
        return c;
    }

    /// <summary>Steps until every download of this test has been answered and handled.</summary>
    protected void Downloads() => WebWait.StepUntilQuiet(Run);

    protected static string[] Ids(CrossPromoController c) => c.Apps.Select(a => a.Id!).ToArray();

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
