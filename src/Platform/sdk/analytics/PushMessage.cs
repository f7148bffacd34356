namespace HazardRide.Platform.Sdk.Analytics;

/// <summary>A push message as it arrives: who sent it and its text.</summary>
public sealed record PushMessage(string From, string Body);
