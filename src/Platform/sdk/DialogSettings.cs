namespace HazardRide.Platform.Sdk;

/// <summary>
/// The "dialogs" settings section. A phone hands a store's own link (a custom-scheme address) to
/// that store's app; the desktop has no store apps, so a link that starts with one of the keys of
/// <see cref="StoreAppWebForms"/> is opened as the web page that the value starts, with the rest of
/// the link after it. Any other non-web link is refused and logged.
/// </summary>
public sealed class DialogSettings
{
    public const string SectionName = "dialogs";

    /// <summary>Store-app link prefix → the web address prefix of the same page.</summary>
    public Dictionary<string, string> StoreAppWebForms { get; set; } = new(StringComparer.Ordinal)
    {
        ["amzn://apps/android?p="] = "https://www.amazon.com/gp/mas/dl/android?p=",
    };
}
