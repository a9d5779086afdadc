namespace Ludo.Desktop.Tests.Support;

/// <summary>A test that runs the executable under xvfb-run; skipped, saying why, where xvfb-run is missing.</summary>
public sealed class XvfbRunFactAttribute : FactAttribute
{
    public XvfbRunFactAttribute()
    {
        if (VirtualDisplay.Which("xvfb-run") == null)
            Skip = "xvfb-run is not installed (Debian package 'xvfb'); the window smoke test needs it";
    }
}

/// <summary>A test that opens a window in this process; skipped, saying why, when no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Which("Xvfb") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: install Xvfb (Debian package 'xvfb') to take the screenshots";
    }
}
