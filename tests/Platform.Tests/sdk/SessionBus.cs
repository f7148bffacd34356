/*
 * Runs a dbus-daemon process for a test and puts a recording notification service on it. The
 * constructor starts the daemon and waits for the address it prints; clients connect through that
 * address. StartNotificationServiceAsync must be awaited before a client can reach the service,
 * whose nested handler turns incoming calls into entries in the two queues. The queues are
 * concurrent because bus calls may be answered on another thread than the one the test reads from.
 * Dispose ends both the connection and the process.
 */
namespace HazardRide.Platform.Tests.Sdk;

using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

/// <summary>
/// A private session bus (a dbus-daemon of its own, gone with the test) and, on it, a notification
/// service that records Notify and CloseNotification the way a desktop's would answer them.
/// </summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    private DBusConnection? server;

    public SessionBus()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        try { daemon = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("these tests need dbus-daemon (Debian package dbus-daemon; .ci/run installs it)", ex);
        }
        // ReadLine blocks until --print-address yields its line. It returns null when the daemon
        // closes its output without printing one, which becomes the exception here.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public ConcurrentQueue<(string App, string Summary, string Body, byte Urgency)> Notified { get; } = new();
    public ConcurrentQueue<uint> Closed { get; } = new();

    /// <summary>Puts the notification service on the bus.</summary>
    public async Task StartNotificationServiceAsync()
    {
        server = new DBusConnection(Address);
        await server.ConnectAsync();
        // The handler goes in before the name is requested, so a client that sees the name taken
        // finds calls already answered.
        server.AddMethodHandler(new Handler(this));
        await server.RequestNameAsync("org.freedesktop.Notifications");
    }

    public void Dispose()
    {
        server?.Dispose();
        // A failing Kill is swallowed so that the wait and the release below still run; the wait
        // is capped at 5 s.
        try { daemon.Kill(); } catch (InvalidOperationException) { }
        daemon.WaitForExit(5000);
        daemon.Dispose();
    }

    private sealed class Handler(SessionBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// Increment returns the raised value, so the first notification gets id 41, the second 42.
        /// </summary>
        private uint next = 40;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Notify":
                    Notify(context);
                    break;
                case "CloseNotification":
                    bus.Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                    using (var writer = context.CreateReplyWriter(null))
                        context.Reply(writer.CreateMessage());
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        private void Notify(MethodContext context)
        {
            var reader = context.Request.GetBodyReader();
            // The body must be read in its wire order, so fields the tests don't record are still
            // read, and dropped, to bring the reader to the next one.
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            reader.ReadInt32();
            // Recorded before the reply, so a caller that has its id back can find the entry. A
            // call without an urgency hint throws here and is not recorded.
            bus.Notified.Enqueue((app, summary, body, hints["urgency"].GetByte()));
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(Interlocked.Increment(ref next));
            context.Reply(writer.CreateMessage());
        }
    }
}
