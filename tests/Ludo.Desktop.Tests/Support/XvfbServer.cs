using System.Diagnostics;
using System.Globalization;

namespace Ludo.Desktop.Tests.Support;

/// <summary>
/// A private Xvfb server. Xvfb picks a free display number itself (-displayfd) and tells it back, so
/// parallel test runs on one machine never race for the same number. Xvfb runs under a small shell
/// that waits on its standard input, a pipe from this process: when this process ends, however it
/// ends (even killed or crashed), the pipe closes and the shell stops the server. The server does not
/// reset when its last client leaves (-noreset): a client connecting during such a reset is turned away.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    // fd 3 carries the display number back on the shell's standard output; the shell then lets go of
    // that pipe (so a server that dies at start shows as end of file) and waits for its input to end.
    private const string Watchdog =
        "\"$0\" -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>&1 >/dev/null </dev/null & x=$!\n" +
        "exec >/dev/null\n" +
        "while read -r _; do :; done\n" +
        "kill $x 2>/dev/null\n" +
        "wait $x\n";

    private readonly Process _shell;
    private bool _disposed;

    private XvfbServer(Process shell, int number)
    {
        _shell = shell;
        Number = number;
    }

    /// <summary>The display number Xvfb chose.</summary>
    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Display => ":" + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The server's socket in the file system.</summary>
    public string SocketPath => $"/tmp/.X11-unix/X{Number}";

    /// <summary>Starts a server; throws with Xvfb's own words when it does not come up.</summary>
    public static XvfbServer Start(TimeSpan? timeout = null)
    {
        var xvfb = VirtualDisplay.Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (Debian package 'xvfb')");
        var psi = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", Watchdog, xvfb }) psi.ArgumentList.Add(a);
        var shell = Process.Start(psi) ?? throw new InvalidOperationException("could not start /bin/sh");
        var errors = new System.Text.StringBuilder();
        shell.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        shell.BeginErrorReadLine();
        var line = shell.StandardOutput.ReadLineAsync();
        bool answered = line.Wait(timeout ?? TimeSpan.FromSeconds(30));
        if (answered && int.TryParse(line.Result?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return new XvfbServer(shell, n);
        Stop(shell);
        string said;
        lock (errors) said = errors.ToString().Trim();
        throw new InvalidOperationException(answered
            ? $"Xvfb did not start: {(said.Length > 0 ? said : "no display number")}"
            : $"Xvfb gave no display number within {(timeout ?? TimeSpan.FromSeconds(30)).TotalSeconds:0} s: {said}");
    }

    /// <summary>Stops the server and waits until it is gone.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop(_shell);
    }

    private static void Stop(Process shell)
    {
        try { shell.StandardInput.Close(); } catch (IOException) { }
        if (!shell.WaitForExit(TimeSpan.FromSeconds(10)))
            try { shell.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        shell.Dispose();
    }
}
