namespace HazardRide.Desktop;

using System.Diagnostics;
using HazardRide.Platform.Sdk;

/// <summary>
/// Opens checked web addresses with the desktop's own opener: xdg-open on Linux, open on macOS,
/// the shell's URL handler on Windows. The address is a single argument; no command line is built.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
                start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address.AbsoluteUri);
            }
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
