namespace HazardRide.Platform.Sdk.Consent;

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Device;

/// <summary>
/// The consent service stand-in. An information update decides whether the player must answer a
/// consent form (by the "consent" settings' region, or a debug region on a listed test device);
/// the form is one of the game's modal dialogs (<see cref="NativeDialogs"/>); the answer is kept in the data folder (<see cref="FileName"/>)
/// across runs. Callbacks arrive on the main thread. A stored answer that cannot be read counts as
/// none, so the player is asked again.
/// </summary>
public sealed class ConsentService
{
    public const string FileName = "consent.json";

    private readonly Engine engine;
    private readonly string? path;
    private Action<string?>? formDone;
    private bool formOpen;

    private ConsentService(Engine engine)
    {
        this.engine = engine;
        var settings = engine.Settings.Section<ConsentSettings>(ConsentSettings.SectionName);
        Geography = settings.Geography;
        UpdateSeconds = float.IsFinite(settings.UpdateSeconds) ? Math.Clamp(settings.UpdateSeconds, 0f, 30f) : 0f;
        UpdateFails = settings.UpdateFails;
        path = engine.Prefs.FilePath is null ? null : Path.Combine(engine.Device.DataFolder, FileName);
        Load();
    }

    public static ConsentService Of(Engine engine) => engine.Service(e => new ConsentService(e));
    public static ConsentService Current => Of(Engine.Current);

    public ConsentStatus ConsentStatus { get; private set; }
    /// <summary>The player's answer on the form (false also when not asked).</summary>
    public bool Personalised { get; private set; }
    public string Geography { get; set; }
    public float UpdateSeconds { get; set; }
    public bool UpdateFails { get; set; }
    /// <summary>True while the consent form is up.</summary>
    public bool IsFormShowing => formOpen;
    public int FormsShown { get; private set; }
    /// <summary>The parameters of the last update.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>Ads may be requested once consent is obtained or known not to be needed.</summary>
    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Updates the consent information; <paramref name="done"/> gets null, or the error text.</summary>
    public void Update(ConsentRequestParameters parameters, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        LastRequest = parameters;
        SdkTimers.Of(engine).After(UpdateSeconds, () =>
        {
            if (UpdateFails) { done("Error making request: the consent service could not be reached."); return; }
            bool required = FormRequired(parameters);
            if (!required) ConsentStatus = ConsentStatus.NotRequired;
            else if (ConsentStatus != ConsentStatus.Obtained) ConsentStatus = ConsentStatus.Required;
            Save();
            done(null);
        });
    }

    /// <summary>Shows the consent form when the last update said one is required; <paramref name="done"/> gets null or the error text once it is answered (at once when none is needed).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<string?> done)
    {
        if (ConsentStatus != ConsentStatus.Required || IsFormShowing)
        {
            string? error = IsFormShowing ? "The consent form is already showing." : null;
            SdkTimers.Of(engine).After(0f, () => done(error));
            return;
        }
        formDone = done;
        ShowForm();
    }

    private void Answer(bool consent)
    {
        formOpen = false;
        ConsentStatus = ConsentStatus.Obtained;
        Personalised = consent;
        Save();
        var done = formDone;
        formDone = null;
        done?.Invoke(null);
    }

    /// <summary>Forgets the stored answer: the next update asks again.</summary>
    public void Reset()
    {
        ConsentStatus = ConsentStatus.Unknown;
        Personalised = false;
        if (path is null) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { engine.Log.Warning($"The stored consent could not be removed: {ex.Message}"); }
    }

    private bool FormRequired(ConsentRequestParameters p)
    {
        var debug = p.ConsentDebugSettings;
        if (debug is not null && debug.DebugGeography != DebugGeography.Disabled && debug.TestDeviceHashedIds.Contains(ThisDeviceHash(), StringComparer.OrdinalIgnoreCase))
            return debug.DebugGeography == DebugGeography.EEA;
        return string.Equals(Geography, "EEA", StringComparison.OrdinalIgnoreCase);
    }

    private string ThisDeviceHash() =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(DeviceIdentity.Of(engine).Id)));

    /// <summary>The form's buttons, in order: the answer is the index of the one pressed.</summary>
    public static readonly string[] FormButtons = ["Decline", "Consent"];

    // The form is one of the phone's modal dialogs: it waits its turn behind any other popup. The
    // back keys decline: leaving the form never gives consent.
    private void ShowForm()
    {
        FormsShown++;
        formOpen = true;
        NativeDialogs.Of(engine).Show("Your privacy",
            $"{engine.Device.DisplayName} and its ad partners would like to use data from this device to choose the ads you see. " +
            "The game plays the same either way. You can change your answer from the ad test panel.",
            FormButtons, pressed => Answer(pressed == 1), back: 0);
    }

    private sealed record Stored(ConsentStatus Status, bool Personalised);

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) ?? throw new JsonException("empty");
            if (!Enum.IsDefined(s.Status)) throw new JsonException("unknown status");
            ConsentStatus = s.Status;
            Personalised = s.Personalised;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Warning($"The stored consent in '{path}' is not readable ({ex.Message}); the player will be asked again.");
        }
    }

    private void Save()
    {
        if (path is not null) StoredFile.WriteAllText(path, JsonSerializer.Serialize(new Stored(ConsentStatus, Personalised)), engine.Log);
    }
}
