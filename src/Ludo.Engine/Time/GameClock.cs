namespace Ludo.Engine;

/// <summary>
/// Frame, game and real time. Nothing reads the wall clock: the host (window loop, headless loop or a
/// test) advances it by calling <see cref="Game.Frame"/> with the elapsed seconds.
/// </summary>
public sealed class GameClock
{
    /// <summary>Game-time seconds of the current frame (scaled, clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game-time seconds since start.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since start (not scaled, not clamped).</summary>
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time against real time (0 freezes game time).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>A long frame (a stall, a debugger) advances game time by at most this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>The fixed time step setting: the frame length a host uses when it steps at a fixed rate.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        RealTime += realSeconds;
        DeltaTime = MathF.Min(realSeconds, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
