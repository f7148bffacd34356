namespace HazardRide.Platform.Sdk;

/// <summary>Hands an address the browser layer has already checked to whatever shows web pages.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>; false when it could not be handed over.</summary>
    bool Open(Uri address);
}
