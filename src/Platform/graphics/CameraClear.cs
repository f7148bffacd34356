namespace HazardRide.Platform.Graphics;

/// <summary>What a camera fills its view with before drawing the scene.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    /// <summary>The camera's <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture of the cameras drawn before and only clears depth (overlays).</summary>
    DepthOnly,
}
