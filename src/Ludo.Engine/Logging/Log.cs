using System.Text;
using System.Text.RegularExpressions;

namespace Ludo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>A destination for log lines (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// Process-wide developer log. Lines may carry rich-text colour markup ("&lt;color=blue&gt;SEND&lt;/color&gt;");
/// each sink decides how to render it. Logging never throws.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>When false, Info lines are dropped (warnings and errors still go out).</summary>
    public static bool Enabled { get; set; } = true;

    private static readonly object SinkLock = new();

    // Sinks are added and removed from several threads at once (test hosts running side by side); the
    // array is replaced under a lock so that no registration is lost, and read without one.
    public static void AddSink(ILogSink sink) { lock (SinkLock) _sinks = [.. _sinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (SinkLock) _sinks = _sinks.Where(s => s != sink).ToArray(); }
    public static void ClearSinks() { lock (SinkLock) _sinks = Array.Empty<ILogSink>(); }

    public static void Info(string line) { if (Enabled) Emit(LogLevel.Info, line); }
    public static void Warning(string line) => Emit(LogLevel.Warning, line);
    public static void Error(string line) => Emit(LogLevel.Error, line);

    private static void Emit(LogLevel level, string line)
    {
        foreach (var sink in _sinks)
        {
            try { sink.Write(level, line); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    private static readonly Regex Markup = new(@"</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.Compiled);

    /// <summary>The line without colour markup, as written to log files.</summary>
    public static string StripMarkup(string line) => Markup.Replace(line, "");

    private static readonly Regex ColorTag = new(@"<(/?)color(=([^>]*))?>", RegexOptions.IgnoreCase | RegexOptions.Compiled);

    /// <summary>The line with colour markup turned into ANSI colours for a terminal.</summary>
    public static string ToAnsi(string line)
    {
        var sb = new StringBuilder();
        int last = 0;
        foreach (Match m in ColorTag.Matches(line))
        {
            sb.Append(line, last, m.Index - last);
            sb.Append(m.Groups[1].Value == "/" ? "\u001b[0m" : AnsiFor(m.Groups[3].Value));
            last = m.Index + m.Length;
        }
        sb.Append(line, last, line.Length - last);
        return StripMarkup(sb.ToString());
    }

    private static string AnsiFor(string color) => color.Trim('"', '\'').ToLowerInvariant() switch
    {
        "red" => "\u001b[31m",
        "green" => "\u001b[32m",
        "yellow" => "\u001b[33m",
        "blue" => "\u001b[34m",
        "magenta" => "\u001b[35m",
        "cyan" => "\u001b[36m",
        _ => "\u001b[37m",
    };
}

/// <summary>Writes coloured lines to the terminal.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _ansi = !Console.IsOutputRedirected;
    public void Write(LogLevel level, string line)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Out.WriteLine(prefix + (_ansi ? Log.ToAnsi(line) : Log.StripMarkup(line)));
    }
}

/// <summary>Appends plain lines (markup removed) with a timestamp to a file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string line)
    {
        lock (_writer) _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant(),-7} {Log.StripMarkup(line)}");
    }
    public void Dispose() { lock (_writer) _writer.Dispose(); }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();
    private readonly List<int> _threads = new();
    public IReadOnlyList<(LogLevel Level, string Line)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>
    /// The lines written on one thread. The log is process-wide, so a sink also receives what other
    /// games in the same process write from their own threads; a game's own lines are those of its main thread.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Line)> LinesOfThread(int managedThreadId)
    {
        lock (_lines) return _lines.Where((_, i) => _threads[i] == managedThreadId).ToArray();
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) { _lines.Add((level, line)); _threads.Add(Environment.CurrentManagedThreadId); }
    }
    public bool Contains(string fragment) => Lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lines) { _lines.Clear(); _threads.Clear(); } }
}
