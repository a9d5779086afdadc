using System.Collections;
using System.Text;

namespace Ludo.Engine;

/// <summary>One command of a running script, as its handler sees it.</summary>
public sealed class ScriptCall
{
    internal ScriptCall(ScriptRunner runner, int lineNumber, string line, string command, string argText, string[] args)
    {
        Runner = runner; LineNumber = lineNumber; Line = line; Command = command; ArgText = argText; Args = args;
    }

    internal ScriptRunner Runner { get; }
    public int LineNumber { get; }
    /// <summary>The line as written (trimmed).</summary>
    public string Line { get; }
    public string Command { get; }
    /// <summary>The words after the command; a word in double quotes may hold spaces.</summary>
    public string[] Args { get; }
    /// <summary>Everything after the command, as written.</summary>
    public string ArgText { get; }
    public AutomationDriver Driver => Runner.Driver;
    public Game Game => Runner.Game;
    public string? FailureReason { get; private set; }
    public bool Failed => FailureReason != null;

    /// <summary>Marks this line as failed; the script stops once the handler returns or yields.</summary>
    public void Fail(string reason) => FailureReason ??= reason;
}

/// <summary>
/// Runs an automation script on the game clock, one command a line:
/// <c>click NAME</c>, <c>type NAME TEXT</c>, <c>wait-shown NAME [SECONDS]</c>, <c>wait-scene NAME [SECONDS]</c>,
/// <c>expect-text NAME TEXT</c>, <c>sleep SECONDS</c>, <c>screenshot FILE</c>, <c>quit</c>; '#' starts a
/// comment line and blank lines are skipped. NAME is an object name or path (see <see cref="AutomationDriver"/>);
/// TEXT is the rest of the line (surround it with double quotes to keep spaces at its ends). Each command
/// starts on a new frame, so the game reacts between two lines. Waits count real time on the game clock
/// (a paused or slowed game does not stretch them). The first failing line stops the script:
/// <see cref="Failure"/> reads "line N: &lt;line&gt;: &lt;reason&gt;". A script with a line that cannot be parsed
/// fails before anything runs.
/// </summary>
public sealed class ScriptRunner
{
    private readonly record struct ScriptLine(int Number, string Text, string Command, string ArgText, string[] Args);

    private readonly Dictionary<string, Func<ScriptCall, IEnumerator>> _commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ScriptLine> _lines = new();
    private readonly string _text;
    private readonly Stack<IEnumerator> _stack = new();
    private int _next;
    private ScriptCall? _current;
    private bool _started;
    private long _lastFrame = -1;
    private double _resumeAt;
    private Func<bool>? _waitCondition;
    private bool _waitConditionValue;
    private Task? _waitTask;

    public ScriptRunner(Game game, string scriptText, AutomationDriver? driver = null)
    {
        Game = game;
        Driver = driver ?? new AutomationDriver(game);
        _text = scriptText ?? "";
        AddCommand("click", Click);
        AddCommand("type", TypeInto);
        AddCommand("wait-shown", WaitShown);
        AddCommand("wait-scene", WaitScene);
        AddCommand("expect-text", ExpectText);
        AddCommand("sleep", Sleep);
        AddCommand("screenshot", Screenshot);
        AddCommand("quit", Quit);
    }

    public static ScriptRunner FromFile(Game game, string path) => new(game, File.ReadAllText(path));

    public Game Game { get; }
    public AutomationDriver Driver { get; }
    /// <summary>Seconds a wait-shown or wait-scene line waits when it gives no time.</summary>
    public double DefaultWaitSeconds { get; set; } = 10;

    public bool IsRunning => _started && !IsFinished;
    public bool IsFinished { get; private set; }
    /// <summary>True once finished without a failing line.</summary>
    public bool Passed => IsFinished && Failure == null;
    public string? Failure { get; private set; }
    /// <summary>The script ended with a quit line.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Number of the line running now (1-based; 0 before the first).</summary>
    public int CurrentLine => _current?.LineNumber ?? 0;

    /// <summary>Raised once when the script has finished, passed or failed.</summary>
    public event Action<ScriptRunner>? Finished;

    /// <summary>Adds (or replaces) a command. The handler may yield null, waits, tasks or iterators, like a timed routine.</summary>
    public void AddCommand(string name, Func<ScriptCall, IEnumerator> handler)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace)) throw new ArgumentException("A command is one word.", nameof(name));
        if (_started) throw new InvalidOperationException("Commands are added before the script starts.");
        _commands[name] = handler;
    }

    /// <summary>Checks every line and starts running on the next frame.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        if (!Parse(out var error)) { Finish(error); return; }
        Log.Info($"Script: {_lines.Count} command(s)");
        Game.FrameEnded += OnFrame;
    }

    private bool Parse(out string error)
    {
        error = "";
        var rows = _text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            var line = rows[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int sp = IndexOfSpace(line);
            var command = sp < 0 ? line : line[..sp];
            var argText = sp < 0 ? "" : line[(sp + 1)..].Trim();
            if (!Tokenize(argText, out var args))
            {
                error = $"line {i + 1}: {line}: unmatched double quote";
                return false;
            }
            var entry = new ScriptLine(i + 1, line, command, argText, args);
            var problem = Check(entry);
            if (problem != null) { error = $"line {i + 1}: {line}: {problem}"; return false; }
            _lines.Add(entry);
        }
        return true;
    }

    private string? Check(ScriptLine l)
    {
        if (!_commands.ContainsKey(l.Command))
            return $"unknown command '{l.Command}' (known: {string.Join(", ", _commands.Keys.Order())})";
        switch (l.Command.ToLowerInvariant())
        {
            case "click": return l.Args.Length == 1 ? null : "usage: click NAME";
            case "type": return l.Args.Length >= 2 ? null : "usage: type NAME TEXT";
            case "expect-text": return l.Args.Length >= 1 ? null : "usage: expect-text NAME TEXT";
            case "wait-shown" or "wait-scene":
                if (l.Args.Length is < 1 or > 2) return $"usage: {l.Command.ToLowerInvariant()} NAME [SECONDS]";
                if (l.Args.Length == 2 && !TryParseSeconds(l.Args[1], out _)) return $"'{l.Args[1]}' is not a number of seconds";
                return null;
            case "sleep":
                if (l.Args.Length != 1) return "usage: sleep SECONDS";
                return TryParseSeconds(l.Args[0], out _) ? null : $"'{l.Args[0]}' is not a number of seconds";
            case "screenshot": return l.Args.Length == 1 ? null : "usage: screenshot FILE";
            case "quit": return l.Args.Length == 0 ? null : "usage: quit";
            default: return null;
        }
    }

    private static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    private static bool Tokenize(string text, out string[] args)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length) break;
            sb.Clear();
            if (text[i] == '"')
            {
                int close = text.IndexOf('"', i + 1);
                if (close < 0) { args = []; return false; }
                sb.Append(text, i + 1, close - i - 1);
                i = close + 1;
            }
            else
            {
                while (i < text.Length && !char.IsWhiteSpace(text[i])) sb.Append(text[i++]);
            }
            list.Add(sb.ToString());
        }
        args = list.ToArray();
        return true;
    }

    /// <summary>The text after the first word of <paramref name="argText"/>, without surrounding double quotes.</summary>
    private static string RestAfterFirst(string argText)
    {
        string rest;
        if (argText.StartsWith('"'))
        {
            int close = argText.IndexOf('"', 1);
            rest = argText[(close + 1)..];
        }
        else
        {
            int sp = IndexOfSpace(argText);
            rest = sp < 0 ? "" : argText[(sp + 1)..];
        }
        rest = rest.Trim();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1];
        return rest;
    }

    private static bool TryParseSeconds(string s, out double seconds) =>
        double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds)
        && seconds >= 0 && double.IsFinite(seconds);

    // ---- running ----
    private void OnFrame()
    {
        if (IsFinished) return;
        long frame = Game.Time.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        try { Advance(); }
        catch (Exception ex) { FailCurrent(ex is AutomationException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}"); }
    }

    private void Advance()
    {
        if (_current == null)
        {
            if (_next >= _lines.Count) { Finish(null); return; }
            var l = _lines[_next++];
            _current = new ScriptCall(this, l.Number, l.Text, l.Command, l.ArgText, l.Args);
            Log.Info($"Script line {l.Number}: {l.Text}");
            _stack.Clear();
            ClearWait();
            _stack.Push(_commands[l.Command](_current) ?? Empty());
        }
        if (!WaitIsOver()) return;
        ClearWait();
        Step();
    }

    private static IEnumerator Empty() { yield break; }

    private void Step()
    {
        var call = _current!;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved = top.MoveNext();
            if (call.Failed) { FailCurrent(call.FailureReason!); return; }
            if (IsFinished) return;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: _resumeAt = Game.Time.RealTime + w.Seconds; return;
                case WaitForSecondsRealtime w: _resumeAt = Game.Time.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: return;
                case WaitUntil w: _waitCondition = w.Condition; _waitConditionValue = true; if (WaitIsOver()) { ClearWait(); continue; } return;
                case WaitWhile w: _waitCondition = w.Condition; _waitConditionValue = false; if (WaitIsOver()) { ClearWait(); continue; } return;
                case Task t: _waitTask = t; if (t.IsCompleted) { ClearWait(); continue; } return;
                case IEnumerator nested: _stack.Push(nested); continue;
                default: return;
            }
        }
        _current = null; // the line is done; the next one starts on the next frame
    }

    private bool WaitIsOver()
    {
        if (Game.Time.RealTime < _resumeAt - 1e-9) return false;
        if (_waitCondition != null && _waitCondition() != _waitConditionValue) return false;
        if (_waitTask != null && !_waitTask.IsCompleted) return false;
        return true;
    }

    private void ClearWait()
    {
        _resumeAt = double.NegativeInfinity;
        _waitCondition = null;
        _waitTask = null;
    }

    private void FailCurrent(string reason)
    {
        var c = _current;
        Finish(c == null ? reason : $"line {c.LineNumber}: {c.Line}: {reason}");
    }

    private void Finish(string? failure)
    {
        if (IsFinished) return;
        IsFinished = true;
        Failure = failure;
        _stack.Clear();
        Game.FrameEnded -= OnFrame;
        if (failure == null) Log.Info(QuitRequested ? "Script passed (quit)" : "Script passed");
        else Log.Error($"Script failed: {failure}");
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Error($"Script completion handler failed: {ex}"); }
    }

    // ---- the built-in commands ----
    private IEnumerator Click(ScriptCall c)
    {
        c.Driver.Click(c.Args[0]);
        yield break;
    }

    private IEnumerator TypeInto(ScriptCall c)
    {
        c.Driver.Type(c.Args[0], RestAfterFirst(c.ArgText));
        yield break;
    }

    private IEnumerator ExpectText(ScriptCall c)
    {
        var expected = RestAfterFirst(c.ArgText);
        var actual = c.Driver.ReadText(c.Args[0]);
        if (actual != expected) c.Fail($"expected \"{expected}\" but '{c.Args[0]}' shows \"{actual}\"");
        yield break;
    }

    private IEnumerator WaitShown(ScriptCall c)
    {
        double seconds = Seconds(c, 1);
        double end = c.Game.Time.RealTime + seconds;
        while (!c.Driver.IsShown(c.Args[0]))
        {
            if (c.Game.Time.RealTime >= end - 1e-9) { c.Fail($"'{c.Args[0]}' was not shown within {seconds:0.###} s (scene '{c.Game.Scenes.ActiveSceneName}')"); yield break; }
            yield return null;
        }
    }

    private IEnumerator WaitScene(ScriptCall c)
    {
        double seconds = Seconds(c, 1);
        double end = c.Game.Time.RealTime + seconds;
        while (!c.Driver.IsSceneActive(c.Args[0]))
        {
            if (c.Game.Time.RealTime >= end - 1e-9) { c.Fail($"scene '{c.Args[0]}' was not active within {seconds:0.###} s (active: '{c.Game.Scenes.ActiveSceneName}')"); yield break; }
            yield return null;
        }
    }

    private double Seconds(ScriptCall c, int index) =>
        c.Args.Length > index && TryParseSeconds(c.Args[index], out var s) ? s : DefaultWaitSeconds;

    private static IEnumerator Sleep(ScriptCall c)
    {
        TryParseSeconds(c.Args[0], out var s);
        yield return new WaitForSecondsRealtime((float)s);
    }

    private static IEnumerator Screenshot(ScriptCall c)
    {
        var shots = c.Game.Services.Get<IScreenshotService>();
        if (shots == null) { c.Fail("screenshot needs a window"); yield break; }
        shots.Capture(c.Args[0]);
        yield return null; // let the frame be drawn and saved
    }

    private IEnumerator Quit(ScriptCall c)
    {
        QuitRequested = true;
        Finish(null);
        yield break;
    }
}
