using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ludo.Server.Tests.Support;

/// <summary>The server as its own process: its memory is measured alone, and it can be killed outright.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly bool _ownsDataDir;

    private ServerProcess(Process process, string dataDir, bool ownsDataDir, Uri baseAddress)
    {
        _process = process;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }
    public string DataDir { get; }

    /// <param name="settings">More command-line arguments, for example "--Ludo:PaceScale", "0".</param>
    public static Task<ServerProcess> StartAsync(params string[] settings) => StartInAsync(null, settings);

    /// <param name="dataDir">An existing data folder to reuse (kept afterwards); null: a new one, removed afterwards.</param>
    /// <param name="settings">More command-line arguments.</param>
    public static Task<ServerProcess> StartInAsync(string? dataDir, params string[] settings) => StartAtAsync(dataDir, FreePort(), settings);

    /// <summary>A free loopback port (for a server restarted on the same address).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <param name="dataDir">As for <see cref="StartInAsync"/>.</param>
    /// <param name="port">The loopback port to listen on.</param>
    /// <param name="settings">More command-line arguments.</param>
    public static async Task<ServerProcess> StartAtAsync(string? dataDir, int port, params string[] settings)
    {
        bool owns = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "ludo-process", Guid.NewGuid().ToString("N"));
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
                 }.Concat(settings))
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
                    return new ServerProcess(process, dataDir, owns, baseAddress);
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

    /// <summary>Ends the process at once (SIGKILL): nothing of it gets to clean up.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
        if (!_ownsDataDir)
            return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
