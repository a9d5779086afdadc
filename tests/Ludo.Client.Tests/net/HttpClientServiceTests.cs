/*
 * Runs HttpClientService against a real HttpListener on a free loopback port, so statuses, the
 * size limit and multipart encoding are checked over actual HTTP. xUnit builds the class anew for
 * each test: the constructor starts a background loop that answers requests one at a time by path,
 * and Dispose stops it. The loop stores the request's body and content type in two fields before
 * it answers, so a test may read them once its own call has returned.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.Client;

namespace Ludo.Client.Tests.Net;

/// <summary>The HTTP service against a loopback listener: answers, failures as results, multipart form.</summary>
public sealed class HttpClientServiceTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly Task _serving;
    private string _lastBody = "";
    private string _lastContentType = "";

    public HttpClientServiceTests()
    {
        int port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        // The listener must be started before the loop, which checks IsListening first and would
        // otherwise end at once.
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the probe is stopped so that HttpListener
        // can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, and that ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            _lastBody = await reader.ReadToEndAsync();
            _lastContentType = ctx.Request.ContentType ?? "";
            var path = ctx.Request.Url!.AbsolutePath;
            if (path == "/endless")
            {
                // A body without a length that never ends: written until the client hangs up.
                ctx.Response.SendChunked = true;
                var block = new byte[64 * 1024];
                try { while (true) await ctx.Response.OutputStream.WriteAsync(block); }
                catch (Exception) { }
                try { ctx.Response.Abort(); } catch (Exception) { }
                continue;
            }
            byte[] body = path switch
            {
                "/text" => Encoding.UTF8.GetBytes("{\"ok\":\"✓\"}"),
                "/pic" => new byte[] { 0x89, 0x50, 0x4E, 0x47 },
                "/upload" => Encoding.UTF8.GetBytes("{\"url\":\"up/1.png\"}"),
                _ => Encoding.UTF8.GetBytes("nothing here"),
            };
            // A new path needs an entry here as well as in the switch above, or its body goes out
            // with 404.
            ctx.Response.StatusCode = path is "/text" or "/pic" or "/upload" ? 200 : 404;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Stopping comes first because it releases the loop from its wait for a request; the wait
        // below is capped at five seconds.
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task An_answer_without_a_length_is_cut_off_at_the_size_limit()
    {
        // The limit of 1 MiB equals 16 of the server's 64 KiB blocks. The 20-second timeout is
        // longer than the 10 seconds allowed below, so a call that ended only by timing out would
        // fail the test.
        using var http = new HttpClientService(TimeSpan.FromSeconds(20)) { MaxBodyBytes = 1024 * 1024 };
        var started = DateTime.UtcNow;
        var pic = await http.GetBytesAsync(_base + "endless");
        Assert.False(pic.Ok);
        Assert.Contains("too large", pic.Error);
        Assert.Null(pic.Bytes);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), "the body was read far past the limit");
    }

    [Fact]
    public async Task Answers_come_back_as_text_or_bytes_and_failures_as_results()
    {
        using var http = new HttpClientService(TimeSpan.FromSeconds(10));

        var text = await http.GetTextAsync(_base + "text");
        Assert.True(text.Ok);
        Assert.Equal(200, text.Status);
        Assert.Equal("{\"ok\":\"✓\"}", text.Body);
        Assert.Null(text.Error);

        var pic = await http.GetBytesAsync(_base + "pic");
        Assert.True(pic.Ok);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, pic.Bytes);

        var missing = await http.GetTextAsync(_base + "missing");
        Assert.False(missing.Ok);
        Assert.Equal(404, missing.Status);
        Assert.StartsWith("HTTP 404", missing.Error);

        // Nothing is expected to listen on port 9; with no HTTP answer the status is 0 and the
        // error text alone tells what happened.
        var refused = await http.GetTextAsync("http://127.0.0.1:9/chooseServer");
        Assert.False(refused.Ok);
        Assert.Equal(0, refused.Status);
        Assert.False(string.IsNullOrEmpty(refused.Error));

        var nonsense = await http.GetTextAsync("not an address");
        Assert.False(nonsense.Ok);
    }

    [Fact]
    public async Task Multipart_posts_carry_the_fields_in_order_and_the_file()
    {
        using var http = new HttpClientService(TimeSpan.FromSeconds(10));
        var fields = new List<KeyValuePair<string, string>> { new("id", "u-1"), new("type", "pan") };
        var result = await http.PostMultipartAsync(_base + "upload", fields, "photos", "pan.png", Encoding.ASCII.GetBytes("PNGDATA"));
        Assert.True(result.Ok);
        Assert.Equal("{\"url\":\"up/1.png\"}", result.Body);
        Assert.StartsWith("multipart/form-data", _lastContentType);
        int id = _lastBody.IndexOf("name=id", StringComparison.Ordinal);
        int type = _lastBody.IndexOf("name=type", StringComparison.Ordinal);
        int photo = _lastBody.IndexOf("name=photos; filename=pan.png", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing part, so the chained comparisons prove presence as well
        // as order: a missing type fails because -1 is not above id.
        Assert.True(id >= 0 && type > id && photo > type, _lastBody);
        Assert.Contains("Content-Type: image/png", _lastBody);
        Assert.Contains("PNGDATA", _lastBody);
    }
}
