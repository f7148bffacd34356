namespace HazardRide.Game.Ads;

using HazardRide.Platform.Core;

/// <summary>Phone or tablet, from the screen's side ratio and its diagonal.</summary>
public static class DeviceTypeChecker
{
    public enum ENUM_Device_Type { Tablet = 0, Phone = 1, other = 2 }

    /// <summary>A phone when the long side is at least twice the short one, or the diagonal is at most 6.5 inches.</summary>
    public static ENUM_Device_Type GetDeviceType()
    {
        int w = Screen.Width, h = Screen.Height;
        int shortSide = Math.Min(w, h);
        int ratio = shortSide > 0 ? Math.Max(w, h) / shortSide : 0;
        return ratio > 1 || DeviceDiagonalSizeInInches() <= 6.5f ? ENUM_Device_Type.Phone : ENUM_Device_Type.Tablet;
    }

    public static float DeviceDiagonalSizeInInches()
    {
        float d = Screen.Dpi;
        if (!(d > 0f)) return 0f;
        float x = Screen.Width / d, y = Screen.Height / d;
        return MathF.Sqrt(x * x + y * y);
    }
}
