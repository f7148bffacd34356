/*
 * Accepts connections in a background loop from construction until Dispose and serves each one in
 * its own task, so a delayed answer does not hold up the next client. The test's callback receives
 * the request path and returns an Answer, whose optional values decide how far the reply departs
 * from its body. The stop token ends the accept loop, delays and writes.
 */
namespace HazardRide.Platform.Tests.Net;

using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers every request with whatever the test scripts:
/// a status and body, a body cut short, a slow answer. Raw sockets, so broken answers are possible.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back. The constructor starts the
    /// listener first, so Url is usable as soon as it returns.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<string, Answer> answer)
    {
        listener.Start();
        _ = Task.Run(() => AcceptLoop(answer));
    }

    /// <summary>
    /// DeclaredLength overrides the Content-Length header and SendBytes limits what is really sent.
    /// A 1000-byte body with SendBytes 400 still declares 1000, then the connection closes early.
    /// </summary>
    public record Answer(int Status, byte[] Body, int? SendBytes = null, int? DeclaredLength = null, int DelayMs = 0)
    {
        public static Answer Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    private async Task AcceptLoop(Func<string, Answer> answer)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client, answer));
        }
    }

    private async Task Serve(TcpClient client, Func<string, Answer> answer)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string requestLine = await reader.ReadLineAsync() ?? "";
                // Skips the headers up to the blank line; a request body is not read.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // "GET /d.json HTTP/1.1" yields "/d.json"; a line without a second word falls back
                // to "/".
                string path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
                var a = answer(path);
                if (a.DelayMs > 0) await Task.Delay(a.DelayMs, stop.Token);
                int length = a.DeclaredLength ?? a.Body.Length;
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {a.Status} X\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, stop.Token);
                await stream.WriteAsync(a.Body.AsMemory(0, a.SendBytes ?? a.Body.Length), stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
