/*
 * Turns the command line into an immutable set of options or one error message. Parse walks the
 * arguments once, gathers values in locals and stops at the first mistake; only a fully valid line
 * produces a DesktopOptions. ParseSize and IsHttpAddress check the two values that have a format.
 * DefaultDataDir works out a per-user folder that a caller can hand to Parse as its fallback.
 */
namespace Ludo.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Base address of the start-up configuration request; null keeps the build's own.</summary>
    public string? ServerUrl { get; init; }
    public bool NoLocalServer { get; init; }
    /// <summary>Preferences, logs and the bundled server's data.</summary>
    public required string DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Kept as typed, like LogFile, whereas DataDir is made absolute. Parse does not check that the
    /// file exists.
    /// </summary>
    public string? ScriptFile { get; init; }
    public string? LogFile { get; init; }
    /// <summary>The window's size when it opens; null keeps the default (540 × 960).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>
    /// Does not cut parsing short: --help followed by an unknown option still gives an error.
    /// </summary>
    public bool Help { get; init; }
}

/// <summary>The outcome of reading the command line: options, or an error for the usage text.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error, so testing Options is enough.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Reads the desktop executable's options.</summary>
public static class OptionParser
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Written by hand, so a change to the switch in Parse or to the default window size has to be
    /// repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Ludo.Desktop [options]

          --server URL        base address of the start-up configuration request
                              (default http://127.0.0.1:7350/)
          --no-local-server   never start the bundled local server
          --data-dir DIR      preferences, logs and the local server's data
                              (default: the user's data folder)
          --headless          no window: the same frame loop on the wall clock
          --script FILE       run automation commands, one a line; exit 0 when all pass
          --log FILE          also write the log to FILE (plain text)
          --window-size WxH   the window's size when it opens (default 540x960)
          --help              show this text
        """;

    /// <param name="args">The command line.</param>
    /// <param name="defaultDataDir">Used when --data-dir is not given.</param>
    public static ParseResult Parse(IReadOnlyList<string> args, string defaultDataDir)
    {
        // Null means the option was not given. A repeated option overwrites the earlier value, so
        // the last one wins.
        string? server = null, dataDir = null, script = null, log = null;
        (int, int)? windowSize = null;
        bool noLocal = false, headless = false, help = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inlineValue = "";
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            // Splits --name=value at the first '=', so the value may contain more of them.
            // Requiring eq > 2 leaves "--=x" whole, and it is then reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
                hasInline = true;
            }

            switch (name)
            {
                case "--server":
                case "--data-dir":
                case "--script":
                case "--log":
                case "--window-size":
                {
                    string? value;
                    // A separate value may not start with "--", so "--log --headless" reports a
                    // missing value rather than taking the flag as a file name. The inline form
                    // has no such limit. Taking the next argument also advances i, so it is not
                    // read again as an option.
                    if (hasInline) value = inlineValue;
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                    else return Fail($"option {name} needs a value");
                    // Catches "--log=" as well as an empty quoted argument.
                    if (value.Length == 0) return Fail($"option {name} needs a value");
                    switch (name)
                    {
                        case "--server":
                            if (!IsHttpAddress(value)) return Fail($"--server needs an http or https address, not '{value}'");
                            server = value.EndsWith('/') ? value : value + "/";
                            break;
                        case "--data-dir": dataDir = value; break;
                        case "--script": script = value; break;
                        case "--log": log = value; break;
                        case "--window-size":
                            if (ParseSize(value) is not { } size) return Fail($"--window-size needs WIDTHxHEIGHT (at least 270x480, at most 16384 a side), not '{value}'");
                            windowSize = size;
                            break;
                    }
                    break;
                }
                // Flags take no value: "--headless=1" fails the when test and drops to the default
                // case as an unknown option.
                case "--no-local-server" when !hasInline: noLocal = true; break;
                case "--headless" when !hasInline: headless = true; break;
                case "--help" or "-h" when !hasInline: help = true; break;
                default:
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        // GetFullPath resolves a relative data folder against the current directory now, so a
        // later change of directory cannot move it. It throws on an empty path, so defaultDataDir
        // must not be empty.
        return new ParseResult(new DesktopOptions
        {
            ServerUrl = server,
            NoLocalServer = noLocal,
            DataDir = Path.GetFullPath(dataDir ?? defaultDataDir),
            Headless = headless,
            ScriptFile = script,
            LogFile = log,
            WindowSize = windowSize,
            Help = help,
        }, null);

        static ParseResult Fail(string error) => new(null, error);
    }

    /// <summary>
    /// Accepts "540x960" or "540X960" and returns null for anything else, such as "540x960x2" with
    /// its three parts. The limits are set per side, so 480x270 is refused for its height.
    /// </summary>
    private static (int, int)? ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        return w is >= 270 and <= 16384 && h is >= 480 and <= 16384 ? (w, h) : null;
    }

    /// <summary>
    /// The scheme test matters because "localhost:7350" parses as an absolute address whose scheme
    /// is "localhost".
    /// </summary>
    private static bool IsHttpAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/LudoArena, else ~/.local/share/LudoArena (Windows: %APPDATA%).</summary>
    public static string DefaultDataDir()
    {
        // macOS takes this branch too, so the XDG rules below do not apply to it.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "LudoArena");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one; otherwise the folder would depend
        // on the current directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "LudoArena");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An account without a home folder gets a path under the temporary folder, which keeps the
        // result from being relative.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "LudoArena");
    }
}
