namespace HazardRide.Platform.Sdk;

/// <summary>How strongly a notification channel interrupts, as a phone ranks it.</summary>
public enum NotificationImportance { None, Min, Low, Default, High }
