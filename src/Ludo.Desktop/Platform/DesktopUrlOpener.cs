using System.Diagnostics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses are opened; the
/// address is passed as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopUrlOpener() : this(StartProcess) { }

    /// <param name="start">Starts the process; tests pass a recorder.</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool> start) { _start = start; }

    /// <summary>The address as a browser may open it, or null when it is not a plain web address.</summary>
    public static Uri? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    public void Open(string url)
    {
        var uri = Validate(url);
        if (uri == null)
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        var psi = StartInfoFor(uri);
        try
        {
            if (!_start(psi)) Log.Warning($"The browser could not be started for {uri.AbsoluteUri}.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The browser could not be started for {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return false;
        // Drain and release in the background; the browser outlives us.
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
                await p.WaitForExitAsync();
                if (p.ExitCode != 0) Log.Warning($"The browser opener exited with code {p.ExitCode}.");
            }
            catch (Exception) { }
            finally { p.Dispose(); }
        });
        return true;
    }
}
