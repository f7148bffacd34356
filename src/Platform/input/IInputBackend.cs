namespace HazardRide.Platform.Input;

/// <summary>
/// A source of device input: the desktop's keyboard, mouse and gamepad, or a test script. Polled
/// once at the start of every frame.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes what the devices report right now into <paramref name="frame"/>, which arrives cleared.</summary>
    void Poll(InputFrame frame);
}
