namespace HazardRide.Platform.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>A 2xx answer whose whole body arrived within the size limit.</summary>
    Success,
    /// <summary>No answer: refused, unreachable, timed out, aborted, or the body broke off.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,
    /// <summary>The address or the body was refused: an unsupported scheme, a file outside the allowed folders, a body over the limit.</summary>
    DataError,
}
