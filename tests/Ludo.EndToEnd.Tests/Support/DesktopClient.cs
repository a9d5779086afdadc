using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ludo.EndToEnd.Tests.Support;

/// <summary>
/// A second player: the real desktop executable, headless, in a process of its own (the client's controllers are
/// process-wide, so a second client cannot share the test's process), running a script against the server.
/// What it received is read back from its log file.
/// </summary>
public sealed class DesktopClient : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout, _stderr;

    private DesktopClient(Process process, string dataDir, string logFile)
    {
        _process = process;
        DataDir = dataDir;
        LogFile = logFile;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public string DataDir { get; }
    public string LogFile { get; }

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public static DesktopClient Start(string serverBase, string script)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ludo-e2e-desktop", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string scriptFile = Path.Combine(dir, "play.txt"), logFile = Path.Combine(dir, "client.log");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"), "--headless", "--no-local-server",
                     "--server", serverBase, "--data-dir", Path.Combine(dir, "data"), "--log", logFile, "--script", scriptFile,
                 })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return new DesktopClient(Process.Start(psi)!, dir, logFile);
    }

    /// <summary>Waits for the script to end; the exit code and what the process wrote.</summary>
    public async Task<(int ExitCode, string Output)> WaitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop client did not exit within {timeout.TotalSeconds:0} s:\n{await _stderr}");
        }
        return (_process.ExitCode, await _stdout + await _stderr);
    }

    /// <summary>Every message the client received, in order, as its log shows them.</summary>
    public List<JsonObject> Received()
    {
        const string Mark = "RECEIVE : ";
        var list = new List<JsonObject>();
        foreach (var line in File.ReadLines(LogFile))
        {
            int at = line.IndexOf(Mark, StringComparison.Ordinal);
            if (at < 0) continue;
            try
            {
                if (JsonNode.Parse(line[(at + Mark.Length)..]) is JsonObject o) list.Add(o);
            }
            catch (System.Text.Json.JsonException) { }
        }
        return list;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
