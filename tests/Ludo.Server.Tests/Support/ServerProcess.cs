using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ludo.Server.Tests.Support;

/// <summary>The server as its own process, so its memory is measured alone.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _dataDir;

    private ServerProcess(Process process, string dataDir, Uri baseAddress)
    {
        _process = process;
        _dataDir = dataDir;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <param name="settings">More command-line arguments, for example "--Ludo:PaceScale", "0".</param>
    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-load", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     typeof(LudoServerHost).Assembly.Location, "--urls", $"http://127.0.0.1:{port}", "--data", dataDir,
                     "--Ludo:MaxConnections", "5000", "--Ludo:PingIntervalMs", "10000",
                     "--Logging:LogLevel:Default", "Warning",
                 })
            psi.ArgumentList.Add(a);
        foreach (var a in settings)
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { BaseAddress = baseAddress };
        for (int i = 0; i < 300; i++)
        {
            try
            {
                if ((await http.GetAsync("chooseServer?det=android&v=1")).IsSuccessStatusCode)
                    return new ServerProcess(process, dataDir, baseAddress);
            }
            catch (HttpRequestException)
            {
            }
            if (process.HasExited)
                break;
            await Task.Delay(100);
        }
        process.Kill();
        throw new InvalidOperationException("The server process did not start.");
    }

    public long PeakMemoryKb() => StatusField("VmHWM:");

    public long CurrentMemoryKb() => StatusField("VmRSS:");

    private long StatusField(string name)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(name, StringComparison.Ordinal))
                return long.Parse(line[name.Length..].Trim().Split(' ')[0]);
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
