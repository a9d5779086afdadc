/*
 * Covers opening web addresses, recognising the local server's address and probing whether a
 * server answers. No browser is started, because DesktopUrlOpener takes its start function as an
 * argument and the tests pass in a recording or failing one. The probe runs against real loopback
 * sockets: HttpListenerHost plays the answering server, and a port that was just released plays
 * the closed one.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ludo.Desktop.App;
using Ludo.Desktop.Platform;

namespace Ludo.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://play.example/privacy-policy?x=1&y=2", true)]
    [InlineData("http://127.0.0.1:7350/rules", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://host/file", false)]
    [InlineData("not a url", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Url_opener_opens_only_web_addresses_as_one_argument(string url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        new DesktopUrlOpener(psi => { started.Add(psi); return true; }).Open(url);
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (!opens) return;
        var psi = started[0];
        // The checks on the argument list below apply to the other systems only.
        if (OperatingSystem.IsWindows()) return;
        Assert.False(psi.UseShellExecute);
        // The whole address must be one argument, so characters such as & in a query cannot split
        // it or be read by a shell.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public void A_failing_browser_start_is_logged_not_thrown()
    {
        // The two ways a start can fail: the call throws, or it returns false. The test passes
        // when neither reaches the caller.
        new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception("no such program")).Open("https://example.org/");
        new DesktopUrlOpener(_ => false).Open("https://example.org/");
    }

    [Theory]
    [InlineData("http://127.0.0.1:7350/", true)]
    [InlineData("http://localhost:7350", true)]
    [InlineData("http://127.0.0.1:7351/", false)]
    [InlineData("https://127.0.0.1:7350/", false)]
    [InlineData("https://play.ludo-arena.example/", false)]
    [InlineData("nonsense", false)]
    public void Only_the_local_address_starts_the_bundled_server(string url, bool local)
    {
        Assert.Equal(local, LocalServer.IsLocalAddress(url));
    }

    [Fact]
    public async Task Probe_tells_a_listening_server_from_a_closed_port()
    {
        using var http = new HttpListenerHost();
        Assert.True(await LocalServer.AnswersAsync(http.BaseUrl, TimeSpan.FromSeconds(2)));
        // LastRequest is set before the reply is written, so it can be read once the probe has its
        // answer.
        Assert.Equal("/chooseServer?det=android&v=1", http.LastRequest);

        // Port 0 lets the system choose a free port; stopping the listener then leaves a number on
        // which nothing should be listening.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Assert.False(await LocalServer.AnswersAsync($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task No_server_is_started_for_another_address()
    {
        // Null means that no server was started.
        Assert.Null(await LocalServer.StartIfNeededAsync("https://play.ludo-arena.example/", Path.GetTempPath()));
    }

    /// <summary>A one-route HTTP server on a free loopback port that answers every request with 200.</summary>
    private sealed class HttpListenerHost : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public HttpListenerHost()
        {
            // The listener must start before its port is read, because the real number replaces 0
            // only on binding.
            _listener.Start();
            BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            // The accept loop runs in the background until Dispose; nothing awaits it.
            _ = Serve();
        }

        public string BaseUrl { get; }
        public string? LastRequest { get; private set; }

        private async Task Serve()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream);
                    var first = await reader.ReadLineAsync();
                    // The request line reads "GET /path HTTP/1.1", so the second word is the path
                    // with its query.
                    LastRequest = first?.Split(' ')[1];
                    // Reads past the headers up to the blank line, or to the end of the stream if
                    // the client hangs up.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    var body = "{}"u8.ToArray();
                    // The length is that of the body, 2 bytes for "{}". The connection is
                    // announced as closing because each client is disposed after one reply.
                    var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head);
                    await stream.WriteAsync(body);
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept with an OperationCanceledException, which Serve
            // catches.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
