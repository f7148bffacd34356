namespace HazardRide.Platform.Sdk.Consent;

/// <summary>Where the player's consent to ad personalisation stands.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }
