namespace Ludo.Desktop.Tests.Support;

/// <summary>A test that runs the executable on a private Xvfb display; skipped, saying why, where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.Which("Xvfb") == null)
            Skip = "Xvfb is not installed (Debian package 'xvfb'); the window tests of the executable need it";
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
