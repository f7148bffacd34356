namespace HazardRide.Platform.Sdk;

/// <summary>The button that closed a native popup: yes / no of a question, ok of a message, and the rate dialog's three.</summary>
public enum PopupButton { Yes, No, Ok, Rate, Remind, Decline }
