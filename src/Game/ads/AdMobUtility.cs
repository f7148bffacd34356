namespace HazardRide.Game.Ads;

using System.Security.Cryptography;
using System.Text;
using HazardRide.Platform.Sdk.Device;

/// <summary>This device's AdMob test-device id: the MD5 digest of its device id, in 32 upper-case hexadecimal digits.</summary>
public static class AdMobUtility
{
    public static string GetTestDeviceId() => CalculateMD5Hash(GetAndroidId()).ToUpperInvariant();

    public static string GetAndroidId() => DeviceIdentity.Current;

    public static string CalculateMD5Hash(string input) => CalculateMD5Hash(GetASCIIBytes(input));

    public static string CalculateMD5Hash(byte[] input)
    {
        var sb = new StringBuilder(32);
        foreach (byte b in MD5.HashData(input)) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    /// <summary>One byte per character; anything above 127 becomes a question mark.</summary>
    public static byte[] GetASCIIBytes(string input)
    {
        var bytes = new byte[input.Length];
        for (int i = 0; i < input.Length; i++) bytes[i] = input[i] > 127 ? (byte)'?' : (byte)input[i];
        return bytes;
    }
}
