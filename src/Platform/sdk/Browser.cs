namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>
/// Store and web links. Only absolute http and https addresses are opened; anything else (another
/// scheme, a relative path, an address with spaces or control characters) is refused and logged.
/// The address reaches the opener as a checked <see cref="Uri"/>, never as text for a shell.
/// The address opened last is not opened again within <see cref="RepeatGuardSeconds"/> of real
/// time, so a double click on a link gives one page, not two; a later press opens it again.
/// </summary>
public sealed class Browser
{
    /// <summary>Real seconds in which the same address is not opened a second time.</summary>
    public const double RepeatGuardSeconds = 1.5;

    private Browser(Engine engine)
    {
        this.engine = engine;
        log = engine.Log;
    }

    private readonly Engine engine;
    private readonly Logger log;
    private Uri? lastOpened;
    private double lastOpenedAt;

    /// <summary>The current engine's browser.</summary>
    public static Browser Current => Of(Engine.Current);

    public static Browser Of(Engine engine) => engine.Service(e => new Browser(e));

    /// <summary>Where checked addresses go; until the program sets one, they are only logged.</summary>
    public IUrlOpener? Opener { get; set; }

    /// <summary>Opens a web address in the desktop's browser; false when refused or when it failed.</summary>
    public bool OpenURL(string? address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            log.Warning($"Refused to open \"{Printable(address)}\": only http and https addresses are opened.");
            return false;
        }
        double now = engine.Time.RealTimeExact;
        if (uri == lastOpened && now - lastOpenedAt < RepeatGuardSeconds)
        {
            log.Info($"Not opening {uri.AbsoluteUri} again: it was opened {now - lastOpenedAt:0.0} s ago.");
            return true;
        }
        bool opened;
        if (Opener is null)
        {
            log.Info($"Open URL: {uri.AbsoluteUri}");
            opened = true;
        }
        else
        {
            opened = Opener.Open(uri);
            if (!opened) log.Warning($"Could not open {uri.AbsoluteUri}");
        }
        // A failed open may be tried again at once.
        if (opened) (lastOpened, lastOpenedAt) = (uri, now);
        return opened;
    }

    /// <summary>True for an absolute http or https address with a host and nothing a shell or opener could misread.</summary>
    public static bool TryParseWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.Length > 200 ? s[..200] : s;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
