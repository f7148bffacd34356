namespace HazardRide.Platform.Sdk;

using System.Net.NetworkInformation;
using HazardRide.Platform.Core;

/// <summary>
/// Whether the device has a network connection, as a phone reports it: an interface that is up,
/// not whether some server answers. Asking is free: the answer is kept up to date off the main
/// thread (on the system's address and availability notices, and every few seconds where the
/// settings ask for it), so a frame never waits for it and a quiet network makes no garbage. Until
/// the first look is done the device counts as connected, so nobody is told they are offline on a
/// guess.
/// </summary>
public sealed class Connectivity : IDisposable
{
    private const int Unknown = 0, Connected = 1, Disconnected = 2;

    private readonly Func<bool> probe;
    private readonly TimeSpan interval;   // Timeout.InfiniteTimeSpan: no polling
    private readonly object gate = new();
    private volatile int state = Unknown;
    private int probing;
    private Timer? timer;
    private bool disposed;

    /// <param name="settings">Offline simulation and refresh interval.</param>
    /// <param name="probe">Looks at the machine's network; called on a worker thread.</param>
    internal Connectivity(ConnectivitySettings settings, Func<bool> probe)
    {
        this.probe = probe;
        interval = double.IsFinite(settings.RefreshSeconds) && settings.RefreshSeconds > 0
            ? TimeSpan.FromSeconds(Math.Clamp(settings.RefreshSeconds, 0.5, 3600))
            : Timeout.InfiniteTimeSpan;
        if (settings.Offline) Simulated = false;
    }

    /// <summary>The current engine's network state.</summary>
    public static Connectivity Current => Of(Engine.Current);

    public static Connectivity Of(Engine engine) => engine.Service(static e =>
        new Connectivity(e.Settings.Section<ConnectivitySettings>(ConnectivitySettings.SectionName), NetworkInterface.GetIsNetworkAvailable));

    /// <summary>When set, the answer regardless of the machine (tests, the "Offline" setting).</summary>
    public bool? Simulated { get; set; }

    /// <summary>True when the device has a network connection (or it is not known yet).</summary>
    public bool IsReachable
    {
        get
        {
            if (Simulated is bool simulated) return simulated;
            StartWatching();
            return state != Disconnected;
        }
    }

    private void StartWatching()
    {
        if (timer is not null) return;
        lock (gate)
        {
            if (timer is not null || disposed) return;
            timer = new Timer(_ => Probe(), null, TimeSpan.Zero, interval);
            NetworkChange.NetworkAddressChanged += OnAddressChanged;
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
        }
    }

    private void OnAddressChanged(object? sender, EventArgs e) => ThreadPool.QueueUserWorkItem(_ => Probe());

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => ThreadPool.QueueUserWorkItem(_ => Probe());

    private void Probe()
    {
        if (Interlocked.Exchange(ref probing, 1) == 1) return;
        try { state = probe() ? Connected : Disconnected; }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // A machine that cannot say keeps the last answer; unknown counts as connected.
        }
        finally { Volatile.Write(ref probing, 0); }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            if (timer is null) return;
            NetworkChange.NetworkAddressChanged -= OnAddressChanged;
            NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
            timer.Dispose();
            timer = null;
        }
    }
}
