using System.Diagnostics;

namespace Ludo.Desktop.Hosting;

/// <summary>Where a host reads the time and how it waits for the next frame: the wall clock, or a test's own.</summary>
public interface IFrameClock
{
    TimeSpan Now { get; }
    /// <summary>Returns at <paramref name="time"/> or a little after it.</summary>
    void WaitUntil(TimeSpan time);
}

/// <summary>The wall clock; waits by sleeping.</summary>
public sealed class WallClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Now => _watch.Elapsed;

    public void WaitUntil(TimeSpan time)
    {
        var wait = time - Now;
        if (wait > TimeSpan.FromMilliseconds(1)) Thread.Sleep(wait);
    }
}

/// <summary>
/// Paces a frame loop at a fixed rate on a clock and says how much time each frame covers: the time
/// that really passed since the previous frame, so the game's clock keeps pace whatever a frame cost.
/// A stall does not cause a burst of catch-up frames: the loop falls behind by at most a few frames.
/// </summary>
public sealed class FramePacer
{
    private readonly IFrameClock _clock;
    private TimeSpan _last;
    private TimeSpan _nextFrame;

    public FramePacer(IFrameClock clock, int framesPerSecond)
    {
        _clock = clock;
        _last = _nextFrame = clock.Now;
        SetRate(framesPerSecond);
    }

    public TimeSpan Interval { get; private set; }
    public IFrameClock Clock => _clock;

    public void SetRate(int framesPerSecond) => Interval = TimeSpan.FromSeconds(1.0 / Math.Clamp(framesPerSecond, 1, 1000));

    /// <summary>Waits for the next frame's time; returns the seconds since the previous frame (since the pacer was made, for the first).</summary>
    public float Next()
    {
        var now = _clock.Now;
        if (now < _nextFrame)
        {
            _clock.WaitUntil(_nextFrame);
            now = _clock.Now;
        }
        _nextFrame = now - _nextFrame > Interval * 4 ? now + Interval : _nextFrame + Interval;
        float dt = (float)(now - _last).TotalSeconds;
        _last = now;
        return dt;
    }
}
