namespace Ludo.Client;

/// <summary>
/// Display and run policy the session asks of the host at start-up. Optional: a host without it
/// simply keeps its own defaults.
/// </summary>
public interface IAppWindow
{
    /// <summary>Keep the screen from dimming or sleeping while the game runs.</summary>
    void KeepScreenAwake();

    /// <summary>Frames per second the host should aim for.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>False: the game pauses while it does not have the focus.</summary>
    void SetRunInBackground(bool run);
}
