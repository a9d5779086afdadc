namespace Ludo.Engine;

/// <summary>Saves what the window shows to a PNG file; provided by a host that draws (set in <see cref="Game.Services"/>).</summary>
public interface IScreenshotService
{
    /// <summary>Writes the next finished frame to <paramref name="path"/> (a .png file; folders are created).</summary>
    void Capture(string path);
}
