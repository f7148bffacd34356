namespace HazardRide.Platform.Sdk.Analytics;

/// <summary>The answer of the analytics service's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }
