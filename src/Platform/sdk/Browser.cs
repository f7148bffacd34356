namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>
/// Store and web links. Only absolute http and https addresses are opened; anything else (another
/// scheme, a relative path, an address with spaces or control characters) is refused and logged.
/// The address reaches the opener as a checked <see cref="Uri"/>, never as text for a shell.
/// </summary>
public sealed class Browser
{
    private Browser(Engine engine) => log = engine.Log;

    private readonly Logger log;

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
        if (Opener is null)
        {
            log.Info($"Open URL: {uri.AbsoluteUri}");
            return true;
        }
        bool opened = Opener.Open(uri);
        if (!opened) log.Warning($"Could not open {uri.AbsoluteUri}");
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
