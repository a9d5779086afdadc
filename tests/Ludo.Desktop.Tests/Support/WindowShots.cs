using Ludo.Desktop.Hosting;
using Xunit.Abstractions;

namespace Ludo.Desktop.Tests.Support;

/// <summary>Stepping a window in fixed frames and saving what it shows, for the screenshot tests.</summary>
public static class WindowShots
{
    /// <summary>Where the screenshots go: $LUDO_SHOTS_DIR, else /tmp/ludo-shots.</summary>
    public static string Dir =>
        Environment.GetEnvironmentVariable("LUDO_SHOTS_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "ludo-shots");

    public static void Run(WindowHost host, float seconds)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) host.Step(1 / 60f);
    }

    /// <summary>Saves the window as <paramref name="name"/>.png and checks it is not blank.</summary>
    public static void Shot(WindowHost host, string name, ITestOutputHelper output)
    {
        var path = Path.Combine(Dir, name + ".png");
        Assert.True(host.SaveScreenshot(path), $"could not save {path}");
        var img = PngImage.Read(path);
        Assert.True(img.DistinctColours() >= 20, $"{name} looks blank");
        output.WriteLine($"saved {path}");
    }
}
