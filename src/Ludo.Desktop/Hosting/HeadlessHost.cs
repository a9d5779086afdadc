using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Runs a game without a window: the same frame loop, paced by the wall clock at a fixed rate
/// (60 frames a second unless told otherwise). Each frame advances the game by the real time that
/// passed since the previous one.
/// </summary>
public sealed class HeadlessHost
{
    private readonly FramePacer _pacer;

    public HeadlessHost(Game game, int framesPerSecond = 60, IFrameClock? clock = null)
    {
        Game = game;
        _pacer = new FramePacer(clock ?? new WallClock(), framesPerSecond);
    }

    public Game Game { get; }
    public TimeSpan FrameInterval => _pacer.Interval;

    /// <summary>Waits for the next frame's time, then runs it.</summary>
    public void Step() => Game.Frame(_pacer.Next());
}
