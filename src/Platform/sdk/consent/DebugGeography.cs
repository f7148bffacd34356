namespace HazardRide.Platform.Sdk.Consent;

/// <summary>Which region a test device pretends to be in for the consent check.</summary>
public enum DebugGeography { Disabled, EEA, NotEEA }
