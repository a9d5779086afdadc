using Ludo.Engine;

namespace Ludo.Testing;

/// <summary>A test step that could not be done: the message says which step, in which scene, and what the log said last.</summary>
public sealed class StepFailedException(string message) : Exception(message)
{
    /// <summary>How many of the last log lines a failed step quotes.</summary>
    public const int LogTail = 12;

    /// <summary>A failure of <paramref name="what"/> naming the active scene and quoting the log's last lines.</summary>
    public static StepFailedException For(string what, Game game, MemoryLogSink logs)
    {
        var tail = logs.Lines.TakeLast(LogTail).Select(l => "  " + l.Line);
        return new StepFailedException($"{what} Scene: '{game.Scenes.ActiveSceneName}'.\nLast log lines:\n{string.Join("\n", tail)}");
    }
}
