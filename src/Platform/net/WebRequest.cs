namespace HazardRide.Platform.Net;

using System.Net;
using System.Text;
using HazardRide.Platform.Core;

/// <summary>
/// One HTTP GET (or a read of a bundled file through a <c>file://</c> address), run off the main
/// thread and finished on it: <see cref="AsyncOp.IsDone"/>, the result and the body change only
/// inside an engine frame, so game code and routines see a request finish between two frames.
/// A body larger than <see cref="MaxBytes"/> or slower than <see cref="TimeoutSeconds"/> fails.
/// </summary>
public sealed class WebRequest : AsyncOp
{
    /// <summary>The default size limit: far above any descriptor or promotion picture.</summary>
    public const int DefaultMaxBytes = 8 << 20;
    public const float DefaultTimeoutSeconds = 15f;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource cancel = new();
    private volatile bool finishedOffThread;

    private WebRequest(string address, int maxBytes, float timeoutSeconds)
    {
        Address = address;
        MaxBytes = maxBytes;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Address { get; }
    public int MaxBytes { get; }
    public float TimeoutSeconds { get; }
    public WebResult Result { get; private set; } = WebResult.InProgress;
    /// <summary>The HTTP status (0 without an answer; 200 for a file read).</summary>
    public int ResponseCode { get; private set; }
    /// <summary>Why it failed, for the log; null on success.</summary>
    public string? Error { get; private set; }
    /// <summary>The body on success, else null.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The body as UTF-8 text (without a byte-order mark) on success, else null.</summary>
    public string? Text => Bytes is null ? null : Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');

    /// <summary>Starts a GET on the current engine.</summary>
    public static WebRequest Get(string address, int maxBytes = DefaultMaxBytes, float timeoutSeconds = DefaultTimeoutSeconds) =>
        Get(Engine.Current, address, maxBytes, timeoutSeconds);

    public static WebRequest Get(Engine engine, string address, int maxBytes = DefaultMaxBytes, float timeoutSeconds = DefaultTimeoutSeconds)
    {
        var web = Web.Of(engine);
        var request = new WebRequest(address, maxBytes, timeoutSeconds);
        web.Track(request);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            request.Fail(WebResult.DataError, "not an absolute address");
        else if (uri.Scheme == Uri.UriSchemeFile)
            _ = request.ReadFileAsync(uri, web.FileRoots);
        else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            _ = request.SendAsync(uri);
        else
            request.Fail(WebResult.DataError, $"the scheme '{uri.Scheme}' is not fetched");
        return request;
    }

    /// <summary>Gives up on the request; it ends as a connection error in the next frame.</summary>
    public void Abort() => cancel.Cancel();

    private async Task SendAsync(Uri uri)
    {
        try
        {
            cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Fail(WebResult.ProtocolError, $"HTTP {ResponseCode}");
                return;
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                Fail(WebResult.DataError, $"the body is larger than {MaxBytes} bytes");
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            await ReadBodyAsync(body).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Fail(WebResult.ConnectionError, cancel.IsCancellationRequested ? "timed out or aborted" : "cancelled");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            Fail(WebResult.ConnectionError, ex.Message);
        }
    }

    private async Task ReadFileAsync(Uri uri, IReadOnlyList<string> roots)
    {
        await Task.Yield();
        string path;
        try { path = Path.GetFullPath(uri.LocalPath); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail(WebResult.DataError, "not a file path");
            return;
        }
        if (!roots.Any(root => IsInside(path, root)))
        {
            Fail(WebResult.DataError, "the file is outside the bundled content");
            return;
        }
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384, useAsync: true);
            ResponseCode = 200;
            await ReadBodyAsync(stream).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ResponseCode = 404;
            Fail(WebResult.ProtocolError, ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : ex.Message);
        }
        catch (OperationCanceledException)
        {
            Fail(WebResult.ConnectionError, "timed out or aborted");
        }
    }

    private async Task ReadBodyAsync(Stream body)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
            {
                Fail(WebResult.DataError, $"the body is larger than {MaxBytes} bytes");
                return;
            }
            buffer.Write(chunk, 0, read);
        }
        Bytes = buffer.ToArray();
        Result = WebResult.Success;
        finishedOffThread = true;
    }

    private void Fail(WebResult result, string error)
    {
        Bytes = null;
        Error = error;
        Result = result;
        finishedOffThread = true;
    }

    internal static bool IsInside(string path, string root)
    {
        string full = Path.GetFullPath(root);
        if (!full.EndsWith(Path.DirectorySeparatorChar)) full += Path.DirectorySeparatorChar;
        return path.StartsWith(full, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>Called on the main thread each frame; true once the request has been finished.</summary>
    internal bool TryFinish()
    {
        if (!finishedOffThread) return false;
        cancel.Dispose();
        Finish();
        return true;
    }
}
