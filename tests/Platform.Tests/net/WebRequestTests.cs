/*
 * Runs WebRequest against a loopback server, a closed port and local files, and checks which
 * WebResult each ends in. The network work happens off the main thread, but a request becomes done
 * inside a frame, so Run alternates short sleeps with engine steps until IsDone. Tests that need
 * the finished state go through Run, or step the runner themselves.
 */
namespace HazardRide.Platform.Tests.Net;

using System.Text;
using HazardRide.Platform.Core;
using HazardRide.Platform.Net;

public class WebRequestTests
{
    /// <summary>
    /// Expects the request to be still open right after Get, which holds for refused addresses too,
    /// since they take the same path through here.
    /// </summary>
    private static WebRequest Run(HeadlessRunner run, string address, int maxBytes = WebRequest.DefaultMaxBytes, float timeout = 5f)
    {
        var request = WebRequest.Get(run.Engine, address, maxBytes, timeout);
        Assert.False(request.IsDone);
        // Real time passes while the frames run: the answer arrives off the main thread.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The 20 s deadline turns a request that hangs into a failed assertion instead of an
        // endless loop.
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            run.Step();
        }
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Columns are a label, the scripted answer, the expected result and the status code. The code
    /// stays 200 when the failure comes after the header, as with a cut body, and is 0 when no
    /// header arrives: the slow answer waits 3 s against a 1 s timeout.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Answer, WebResult, int> Answers => new()
    {
        { "ok", LoopbackServer.Answer.Text(200, "{\"a\":1}"), WebResult.Success, 200 },
        { "not found", LoopbackServer.Answer.Text(404, "missing"), WebResult.ProtocolError, 404 },
        { "server error", LoopbackServer.Answer.Text(500, "oops"), WebResult.ProtocolError, 500 },
        { "truncated", new LoopbackServer.Answer(200, new byte[1000], SendBytes: 400), WebResult.ConnectionError, 200 },
        { "over the limit, declared", new LoopbackServer.Answer(200, new byte[5000]), WebResult.DataError, 200 },
        { "over the limit, undeclared", new LoopbackServer.Answer(200, new byte[5000], DeclaredLength: 100000), WebResult.DataError, 200 },
        { "slow", new LoopbackServer.Answer(200, new byte[10], DelayMs: 3000), WebResult.ConnectionError, 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Every_answer_ends_in_its_result_with_a_body_only_on_success(string name, LoopbackServer.Answer answer, WebResult expected, int code)
    {
        _ = name;
        using var server = new LoopbackServer(_ => answer);
        using var run = new HeadlessRunner();
        // The 5000-byte bodies get a limit of 4096 so that they exceed it; other cases keep the
        // default. The short timeout applies to every row.
        int limit = answer.Body.Length == 5000 ? 4096 : WebRequest.DefaultMaxBytes;
        var r = Run(run, server.Url("/d.json"), limit, timeout: 1f);
        Assert.Equal(expected, r.Result);
        Assert.Equal(code, r.ResponseCode);
        if (expected == WebResult.Success) Assert.Equal("{\"a\":1}", r.Text);
        else { Assert.Null(r.Bytes); Assert.NotNull(r.Error); }
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        int port;
        // Borrows a free port and closes the listener again, so that nothing is listening there
        // when the request connects.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var run = new HeadlessRunner();
        Assert.Equal(WebResult.ConnectionError, Run(run, $"http://127.0.0.1:{port}/x").Result);
    }

    [Fact]
    public void A_request_finishes_inside_a_frame_never_between_frames()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer.Text(200, "hi"));
        using var run = new HeadlessRunner();
        var r = WebRequest.Get(run.Engine, server.Url());
        // Half a second is ample for a loopback answer to arrive, yet without a step the request
        // must stay open. The second request then runs frames on the same engine, which lets the
        // first one finish as well.
        Thread.Sleep(500);
        Assert.False(r.IsDone);
        Assert.Equal(WebResult.Success, Run(run, server.Url()).Result);
        run.Step();
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData("ftp://example.com/x")]
    [InlineData("not an address")]
    [InlineData("file:///etc/hostname")]
    public void Other_schemes_and_files_outside_the_allowed_folders_are_refused(string address)
    {
        using var run = new HeadlessRunner();
        var r = Run(run, address);
        Assert.Equal(WebResult.DataError, r.Result);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void Files_inside_an_allowed_folder_are_read_and_a_missing_one_is_not_found()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "d.json"), "[1]", Encoding.UTF8);
            using var run = new HeadlessRunner();
            // Without this root a file address is refused with DataError. Inside the root, a
            // missing file gives ProtocolError, the same result as an HTTP 404.
            Web.Of(run.Engine).FileRoots.Add(dir);
            Assert.Equal("[1]", Run(run, new Uri(Path.Combine(dir, "d.json")).AbsoluteUri).Text);
            Assert.Equal(WebResult.ProtocolError, Run(run, new Uri(Path.Combine(dir, "none.json")).AbsoluteUri).Result);
            // "..": the path is resolved before the check.
            Assert.Equal(WebResult.DataError, Run(run, "file://" + dir + "/../" + Path.GetFileName(dir) + "x/d.json").Result);
        }
        finally { Directory.Delete(dir, true); }
    }
}
