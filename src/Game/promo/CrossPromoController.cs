namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Net;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Sdk.Device;
using HazardRide.Platform.Ui;

/// <summary>
/// One promotion window: downloads the promoted-app list and each app's picture into the data
/// folder, leaves out installed apps, and on request shows one app with buttons that open its
/// store page, changing app every <see cref="RefreshTime"/> seconds of real time while it is up.
/// The descriptor is remote input: an app whose id is not a plain package id, or whose picture is
/// not an http, https or bundled address, is too large or does not decode, is left out.
/// </summary>
public class CrossPromoController : Behaviour
{
    /// <summary>A promo picture is a few hundred kilobytes at most; a larger body is refused.</summary>
    public const int MaxPictureBytes = 4 << 20;
    public const int MaxDescriptorBytes = 1 << 20;

    public bool ShowAdOnStart;
    public float RefreshTime = 5f;
    public string DescriptorUrl = "";
    private readonly bool LogOn = false;
    public SceneObject PromoWindow = null!;
    public Button? PlayBtn, OkBtn;
    public Image PromoImage = null!;
    public Text? AppName;
    public List<AppItem> Apps = new();
    public InHouse inHouse;
    public bool UseOldFile;
    public string GAString = "";
    public List<string> downloadedFiles = new();
    public const string KEY_VERSION = "Version", KEY_APPLIST = "AppsList", KEY_IOS = "-iOS", KEY_ANDROID = "-Android";
    public CrossPromoDescriptor descriptor = new();

    private Routine? rotation;

    // Pictures this run wrote for windows that went with their scene before the quit (the level
    // list's slots): the quit deletes them as well, whichever window is there to hear it.
    private static readonly List<string> leftBehind = new();

    static CrossPromoController() => ClassState.Register(leftBehind.Clear);

    /// <summary>How many times a window has shown an app (a picture decoded), for tests and figures.</summary>
    public int Shows { get; private set; }

    protected override void OnStart()
    {
        PromoWindow.SetActive(false);
        if (ShowAdOnStart && Inhouse_Diabled())
        {
            if (GAString == "Scroll") Destroy(SceneObject);
            else SceneObject.SetActive(false);
            return;
        }
        StartRoutine(UseOldFile ? OldFile() : Download());
    }

    private static bool Inhouse_Diabled()
    {
        try { return AddsCalling.Instance is { } d && d.InhouseDisabled(); }
        catch (Exception) { return false; }
    }

    private void Diagnostic(string text, bool error = false)
    {
        if (!LogOn) return;
        if (error) Log.Error(text); else Log.Info(text);
    }

    private IEnumerator<object?> Download()
    {
        var request = WebRequest.Get(DescriptorUrl, MaxDescriptorBytes);
        yield return request;
        if (request.Result != WebResult.Success)
        {
            Diagnostic("CrossPromo: WWW error: " + request.Error, error: true);
            yield break;
        }
        Diagnostic("CrossPromo: Descriptor downloaded");
        yield return StartRoutine(Response(request.Text ?? ""));
    }

    private IEnumerator<object?> Response(string text)
    {
        descriptor = CrossPromoDescriptor.Parse(text, KEY_APPLIST + KEY_ANDROID);
        if (inHouse == InHouse.Icon && descriptor.IsObject) StoreDescriptorCopy(text);
        if (descriptor.AppsCount <= 0) yield break;
        for (int i = 0; i < descriptor.AppsCount; i++)
        {
            var item = descriptor.Items[i];
            var picture = new CoroutineWithData(this, DownloadPicture(item));
            yield return picture.Routine;
            if (picture.Result is true)
            {
                if (!isAppInstalled(item.Id!)) Apps.Add(item);
            }
            else Diagnostic("CrossPromo: Failded to load image", error: true);
        }
        if (ShowAdOnStart) ShowAd();
    }

    // Only a list that parsed replaces the stored copy, so a broken answer never spoils it.
    private void StoreDescriptorCopy(string text)
    {
        string path = Utils.GetSettingsFilePath(inHouse);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The promotion list could not be kept in '{path}': {ex.Message}");
        }
    }

    private IEnumerator<object?> DownloadPicture(AppItem item)
    {
        if (!Utils.IsPackageId(item.Id) || PictureAddress(item.IconUrl) is not string address)
        {
            yield return false;
            yield break;
        }
        var request = WebRequest.Get(address, MaxPictureBytes);
        yield return request;
        if (request.Result != WebResult.Success || request.Bytes is not { } bytes || !Decodes(bytes))
        {
            Diagnostic("CrossPromo: WWW error: " + (request.Error ?? "the picture does not decode"), error: true);
            yield return false;
            yield break;
        }
        string path = Utils.GetImagePath(inHouse, item.Id!);
        bool written = WritePicture(path, bytes);
        if (written && !downloadedFiles.Contains(path)) downloadedFiles.Add(path);
        yield return written;
    }

    private static bool WritePicture(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A promotion picture could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>A picture address resolved against the descriptor's own (so a bundled list can name its pictures relatively); only http, https and file addresses go on to the request, which reads files only inside the bundled content.</summary>
    private string? PictureAddress(string? iconUrl)
    {
        if (string.IsNullOrWhiteSpace(iconUrl)) return null;
        Uri? uri = Uri.TryCreate(iconUrl, UriKind.Absolute, out var absolute) ? absolute
            : Uri.TryCreate(DescriptorUrl, UriKind.Absolute, out var baseUri) && Uri.TryCreate(baseUri, iconUrl, out var relative) ? relative : null;
        if (uri is null) return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile ? uri.AbsoluteUri : null;
    }

    private static bool Decodes(byte[] bytes)
    {
        try { Texture2D.Decode(bytes); return true; }
        catch (InvalidDataException) { return false; }
    }

    private IEnumerator<object?> OldFile()
    {
        if (!Utils.ConfigFileExists(inHouse))
        {
            StartRoutine(Download());
            yield break;
        }
        string text;
        try { text = File.ReadAllText(Utils.GetSettingsFilePath(inHouse)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { yield break; }
        descriptor = CrossPromoDescriptor.Parse(text, KEY_APPLIST + KEY_ANDROID);
        foreach (var item in descriptor.Items)
            if (Utils.IsPackageId(item.Id) && !isAppInstalled(item.Id!)) Apps.Add(item);
        if (descriptor.AppsCount >= 1 && ShowAdOnStart) ShowAd();
    }

    private bool isAppInstalled(string id)
    {
        Diagnostic(" ********LaunchOtherApp " + id);
        try { return InstalledApps.IsInstalled(id); }
        catch (Exception ex)
        {
            Diagnostic("exception" + ex.Message);
            return false;
        }
    }

    /// <summary>Shows one promotable app and (except in the level list) schedules the next.</summary>
    public void ShowAd()
    {
        if (NoAds() || Inhouse_Diabled() || Apps.Count < 1) return;
        int index = inHouse == InHouse.LevelAd ? GetComponent<LevelsAdsHandler>()?.InhouseIndex ?? -1 : RandomSource.Range(0, Apps.Count);
        if (index < 0 || index >= Apps.Count) return;
        var item = Apps[index];
        var sprite = Utils.GetPromoSprite(inHouse, item.Id!);
        if (sprite is null) return;
        foreach (var button in new[] { PlayBtn, OkBtn })
        {
            if (button is null) continue;
            button.OnClick.RemoveAllListeners();
            string id = item.Id!;
            button.OnClick.AddListener(() => OpenStore(id));
        }
        if (inHouse == InHouse.AppOpen && AppName is not null) AppName.Value = Application.DisplayName;
        PromoImage.Sprite = sprite;
        Shows++;
        PromoWindow.SetActive(true);
        StopRoutine(rotation);
        rotation = inHouse == InHouse.LevelAd ? null : StartRoutine(Rotate());
    }

    private static bool NoAds()
    {
        var dispatcher = AddsCalling.Instance;
        return dispatcher is null || dispatcher.NoAdsPurchased();
    }

    private void OpenStore(string id)
    {
        Browser.Current.OpenURL(StoreLinks.Current.GooglePlayDetails + Uri.EscapeDataString(id));
        ShowAd();
    }

    private IEnumerator<object?> Rotate()
    {
        yield return new WaitRealSeconds(RefreshTime);
        rotation = null;                 // this one ends here; the show starts the next
        ShowAd();
    }

    public void HideInhouseAd()
    {
        StopRoutine(rotation);
        rotation = null;
        if (PromoWindow) PromoWindow.SetActive(false);
    }

    /// <summary>For scene buttons: asks the dispatcher for the standing banner.</summary>
    public void ShowBanner() => AddsCalling.Instance.ShowBanner();

    protected override void OnApplicationQuit()
    {
        Delete(downloadedFiles);
        Delete(leftBehind);
    }

    protected override void OnDestroyed()
    {
        foreach (var path in downloadedFiles)
            if (!leftBehind.Contains(path)) leftBehind.Add(path);
        downloadedFiles.Clear();
    }

    private static void Delete(List<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path)) continue;
                File.Delete(path);
                Log.Info("Deleted file: " + path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"A promotion picture could not be deleted ('{path}'): {ex.Message}");
            }
        }
        paths.Clear();
    }

    /// <summary>Runs a routine and keeps the last value it produced, so the caller can wait for it and read the result.</summary>
    private sealed class CoroutineWithData
    {
        public CoroutineWithData(Component owner, IEnumerator<object?> body) => Routine = owner.StartRoutine(Track(body));

        public Routine Routine { get; }
        public object? Result { get; private set; }

        private IEnumerator<object?> Track(IEnumerator<object?> body)
        {
            while (body.MoveNext())
            {
                Result = body.Current;
                yield return body.Current;
            }
        }
    }
}
