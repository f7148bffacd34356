/*
 * Carries one consent request's options; null debug settings leave the configured region deciding.
 */
namespace HazardRide.Platform.Sdk.Consent;

/// <summary>One consent-information request.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
