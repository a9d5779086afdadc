using System.Diagnostics;
using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Runs a game without a window: the same frame loop, paced by the wall clock at a fixed rate
/// (60 frames a second unless told otherwise). Each frame advances the game by the real time that
/// passed since the previous one.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;
    private TimeSpan _nextFrame;

    public HeadlessHost(Game game, int framesPerSecond = 60)
    {
        Game = game;
        FrameInterval = TimeSpan.FromSeconds(1.0 / Math.Clamp(framesPerSecond, 1, 1000));
    }

    public Game Game { get; }
    public TimeSpan FrameInterval { get; }

    /// <summary>Waits for the next frame's time, then runs it.</summary>
    public void Step()
    {
        var now = _clock.Elapsed;
        if (now < _nextFrame)
        {
            var wait = _nextFrame - now;
            if (wait > TimeSpan.FromMilliseconds(1)) Thread.Sleep(wait);
            now = _clock.Elapsed;
        }
        // Fall behind by at most a few frames: a stall does not cause a burst of catch-up frames.
        _nextFrame = now - _nextFrame > FrameInterval * 4 ? now + FrameInterval : _nextFrame + FrameInterval;
        float dt = (float)(now - _last).TotalSeconds;
        _last = now;
        Game.Frame(dt);
    }
}
