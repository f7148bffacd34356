/*
 * Checks how the network state is looked up in the background while callers get an immediate
 * answer. Each test passes its own probe delegate, so no real network is involved, and events,
 * counters or flags show when and on which thread the probe ran. These tests use real time, so
 * their waits have upper limits.
 */
namespace HazardRide.Platform.Tests.Sdk;

using System.Diagnostics;
using HazardRide.Platform.Sdk;

public class ConnectivityTests
{
    [Fact]
    public void The_answer_comes_from_a_worker_thread_and_counts_as_connected_until_then()
    {
        int caller = Environment.CurrentManagedThreadId;
        int probedOn = -1;
        using var release = new ManualResetEventSlim();
        var probed = new ManualResetEventSlim();
        using var network = new Connectivity(new ConnectivitySettings { RefreshSeconds = 0.5 }, () =>
        {
            probedOn = Environment.CurrentManagedThreadId;
            // Holds the first look open until the test has read the provisional answer. The event
            // stays set afterwards, so later polls pass straight through and also return false.
            release.Wait();
            probed.Set();
            return false;
        });

        var asked = Stopwatch.StartNew();
        Assert.True(network.IsReachable);             // the first look is still running: not a frame's wait
        Assert.True(asked.ElapsedMilliseconds < 200);
        release.Set();
        Assert.True(probed.Wait(TimeSpan.FromSeconds(10)));
        // The probe signals just before it returns, so its answer may not be stored yet. Reading
        // is therefore repeated for up to ten seconds.
        var waited = Stopwatch.StartNew();
        while (network.IsReachable && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.False(network.IsReachable);
        Assert.NotEqual(caller, probedOn);
    }

    [Theory]
    [InlineData(0, false)]      // the default: the start and the system's notices only
    [InlineData(0.5, true)]     // a machine without notices may poll
    public void The_network_is_looked_at_again_only_when_the_settings_ask_for_polling(double refreshSeconds, bool polls)
    {
        int looks = 0;
        using var network = new Connectivity(new ConnectivitySettings { RefreshSeconds = refreshSeconds }, () =>
        {
            Interlocked.Increment(ref looks);
            return true;
        });
        Assert.True(network.IsReachable);
        // The polling row leaves the loop at its second look, due after about half a second. The
        // other row waits the full two seconds to show that no second look comes.
        var waited = Stopwatch.StartNew();
        while (Volatile.Read(ref looks) < 2 && waited.Elapsed < TimeSpan.FromSeconds(2)) Thread.Sleep(10);
        if (polls) Assert.True(Volatile.Read(ref looks) >= 2);
        else Assert.Equal(1, Volatile.Read(ref looks));
    }

    [Fact]
    public void The_offline_setting_answers_without_looking()
    {
        bool looked = false;
        using var network = new Connectivity(new ConnectivitySettings { Offline = true }, () => looked = true);
        Assert.False(network.IsReachable);
        // Gives a wrongly started worker time to set the flag before it is checked.
        Thread.Sleep(50);
        Assert.False(looked);
    }
}
