namespace Ludo.Engine;

/// <summary>Steps a game by fixed frames on its own clock: the headless host and every test use this.</summary>
public static class GameStepper
{
    /// <summary>Runs <paramref name="frames"/> frames of <see cref="GameClock.FixedDeltaTime"/> each.</summary>
    public static void RunFrames(this Game game, int frames)
    {
        for (int i = 0; i < frames; i++) game.Frame(game.Time.FixedDeltaTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed on the game's clock.</summary>
    public static void RunFor(this Game game, double seconds)
    {
        var end = game.Time.RealTime + seconds - 1e-6;
        while (game.Time.RealTime < end) game.Frame(game.Time.FixedDeltaTime);
    }

    /// <summary>Runs frames until the condition holds (true) or <paramref name="timeoutSeconds"/> of game-clock time pass (false).</summary>
    public static bool RunUntil(this Game game, Func<bool> condition, double timeoutSeconds = 10)
    {
        var end = game.Time.RealTime + timeoutSeconds;
        while (!condition())
        {
            if (game.Time.RealTime >= end) return false;
            game.Frame(game.Time.FixedDeltaTime);
        }
        return true;
    }

    /// <summary>
    /// Like <see cref="RunUntil"/>, but lets real time pass between frames (for work outside the game,
    /// such as a server over loopback); the game clock still advances by fixed steps.
    /// </summary>
    public static bool RunUntilRealtime(this Game game, Func<bool> condition, TimeSpan timeout, int sleepMs = 5)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed >= timeout) return false;
            game.Frame(game.Time.FixedDeltaTime);
            Thread.Sleep(sleepMs);
        }
        return true;
    }
}
