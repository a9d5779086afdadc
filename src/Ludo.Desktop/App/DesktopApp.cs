/*
 * Runs the desktop program from parsed options to a process exit code. Run prepares the script
 * text, the data folder and the logs, then RunGame starts the server task, builds the game with
 * its services and either a window or a headless host, and hands them to Loop. Loop steps one
 * frame at a time and returns the exit code once a stop, a quit, a closed window or the script
 * ends it. Teardown relies on nesting: the window goes first, then the game, then the server, and
 * the log sinks last, so each can still log while it closes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ludo.Client;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Cli;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Platform;
using Ludo.Desktop.Rendering;
using Ludo.Engine;
using Ludo.Server;

namespace Ludo.Desktop.App;

/// <summary>
/// The executable: logs, the bundled server when needed, the game with its sounds and platform
/// services, then the frame loop in the window (or headless) until the player closes it, the script
/// ends, or the process is asked to stop.
/// </summary>
public static class DesktopApp
{
    /// <summary>A script that has not finished after this long is stopped as failed.</summary>
    public static TimeSpan ScriptTimeLimit { get; set; } = TimeSpan.FromMinutes(15);

    public const int Ok = 0;
    public const int Failed = 1;

    public static int Run(DesktopOptions options)
    {
        if (options.Help)
        {
            Console.Out.WriteLine(OptionParser.Usage);
            return Ok;
        }

        // Read before the data folder or a log is touched, so a bad script path ends with the
        // usage exit code and leaves nothing behind.
        string? script = null;
        if (options.ScriptFile != null)
        {
            try { script = File.ReadAllText(options.ScriptFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Ludo.Desktop: cannot read script '{options.ScriptFile}': {ex.Message}");
                return OptionParser.UsageExitCode;
            }
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ludo.Desktop: cannot use data folder '{options.DataDir}': {ex.Message}");
            return Failed;
        }

        var sinks = OpenLogs(options);
        try
        {
            return RunGame(options, script);
        }
        catch (Exception ex)
        {
            // This runs before the finally block detaches the sinks, so the full exception still
            // reaches the log files; the console error gets only the message.
            Log.Error($"The game stopped on an unexpected error: {ex}");
            Console.Error.WriteLine($"Ludo.Desktop: {ex.Message}");
            return Failed;
        }
        finally
        {
            foreach (var s in sinks)
            {
                // Detached before it is disposed, so that a later log call can't write to a closed
                // file.
                Log.RemoveSink(s);
                (s as IDisposable)?.Dispose();
            }
        }
    }

    /// <summary>
    /// Opens the console sink first, then one file sink per path. A file that can't be opened is
    /// reported on the error stream and skipped, so the game runs without it. The caller owns the
    /// returned sinks.
    /// </summary>
    private static List<ILogSink> OpenLogs(DesktopOptions options)
    {
        var sinks = new List<ILogSink> { new ConsoleLogSink() };
        Log.AddSink(sinks[0]);
        foreach (var path in LogFiles(options))
        {
            try
            {
                var sink = new FileLogSink(path);
                sinks.Add(sink);
                Log.AddSink(sink);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Ludo.Desktop: cannot write log '{path}': {ex.Message}");
            }
        }
        return sinks;
    }

    /// <summary>
    /// An iterator, so its body runs as OpenLogs loops: the old log is moved aside when the first
    /// path is requested, before a new file is opened there.
    /// </summary>
    private static IEnumerable<string> LogFiles(DesktopOptions options)
    {
        // The data folder keeps the log of the last run (the one before it as .1).
        var dir = Path.Combine(options.DataDir, "logs");
        var current = Path.Combine(dir, "ludo.log");
        try
        {
            Directory.CreateDirectory(dir);
            // The move overwrites an older ".1", which limits this history to two runs. If it
            // fails, the path is still handed out and the open decides.
            if (File.Exists(current)) File.Move(current, current + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        yield return current;
        if (options.LogFile != null) yield return options.LogFile;
    }

    /// <summary>
    /// Builds the game around the server task and runs it to an exit code. The same task goes to
    /// the warm-up, the HTTP gate and StopServer, so there is a single start to wait for and to
    /// stop.
    /// </summary>
    private static int RunGame(DesktopOptions options, string? script)
    {
        var settings = new ClientSettings { ServerUrlOverride = options.ServerUrl };
        string baseUrl = ClientApp.ServerAddress(settings);
        Log.Info($"Ludo Arena: server {baseUrl}, data in {options.DataDir}{(options.Headless ? ", headless" : "")}");

        // What the first frame does not need starts beside the window: the bundled server, the fonts'
        // glyphs and the sounds.
        var server = options.NoLocalServer
            ? Task.FromResult<LudoServerHost?>(null)
            : Task.Run(() => LocalServer.StartIfNeededAsync(baseUrl, options.DataDir));
        if (!options.Headless)
        {
            // The game's code is compiled ahead while the client waits to connect (the bundled server,
            // starting at the same time, has the processor first).
            var assemblies = new[] { typeof(ClientApp).Assembly, typeof(Game).Assembly, typeof(DesktopApp).Assembly };
            // The continuation has no condition on the outcome, so the warm-up starts whether the
            // server came up, failed or was skipped; when skipped, the task is already complete.
            server.ContinueWith(_ => CodeWarmUp.Start(assemblies), TaskScheduler.Default);
        }
        var assets = AssetPaths.Find();
        var size = options.WindowSize ?? (540, 960);
        // Uses the same size as the window below, 540 by 960 unless the options give one; headless
        // runs prepare no fonts.
        var fonts = options.Headless ? null : PreparedFonts.Start(assets, size.Width, size.Height);
        using var stop = new StopSignal();
        try
        {
            // Declared inside the try, so the game is disposed before the finally block stops the
            // server.
            using var game = new Game(new GameOptions { DataDir = options.DataDir });
            InstallSoundsInBackground(game);
            game.Services.Set<IUrlOpener>(new DesktopUrlOpener());
            game.Services.Set<INetworkStatus>(new SystemNetworkStatus(() => ClientApp.ServerAddress(settings)));
            game.Services.Set<IDeviceInfo>(new SystemDeviceInfo(options.DataDir));
            game.Services.Set<IHttpService>(new ServerStartGate(new HttpClientService(), server));

            WindowHost? window = null;
            HeadlessHost? headless = null;
            // Shared by both modes: called directly when headless, handed to the window host
            // otherwise. Install comes before the first scene is loaded, so the client is set up
            // when that scene starts.
            void BuildFirstScene(Game g)
            {
                ClientApp.Install(g, settings);
                g.Scenes.LoadSceneNow(SceneNames.SplaceBuild);
            }
            if (options.Headless)
            {
                game.Services.Set<IClipboard>(new MemoryClipboard());
                headless = new HeadlessHost(game);
                BuildFirstScene(game);
            }
            else
            {
                // Only these two exception types are reported as a display problem; others travel
                // up to the general handler in Run. Returning from here still disposes the game
                // and stops the server.
                try { window = WindowHost.Start(game, BuildFirstScene, new WindowSettings { Width = size.Width, Height = size.Height }, assets, fonts); }
                catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
                {
                    Log.Error(DisplayCheck.Line(ex.Message));
                    Console.Error.WriteLine(DisplayCheck.Line(ex.Message));
                    return Failed;
                }
            }

            try
            {
                ScriptRunner? runner = null;
                if (script != null)
                {
                    // Created after the host and the first scene; the client's commands are
                    // registered before Start so the script can use them from its first line.
                    runner = new ScriptRunner(game, script);
                    ClientScriptCommands.Register(runner, game, settings);
                    runner.Start();
                }
                return Loop(game, window, headless, runner, stop);
            }
            finally
            {
                window?.Dispose();
            }
        }
        finally
        {
            StopServer(server);
        }
    }

    /// <summary>Synthesises the sounds on another thread; the clips get their samples on the main thread when ready.</summary>
    private static void InstallSoundsInBackground(Game game)
    {
        Task.Run(() =>
        {
            // A separate AudioSystem is filled here, so the worker thread leaves the game's own
            // clips alone until the posted action copies the results across.
            var made = new AudioSystem();
            SoundBank.Install(made);
            game.Post(() =>
            {
                foreach (var clip in made.Clips)
                {
                    // The samples go into the game's own clip of that name, so code already
                    // holding that clip gets its sound without looking it up again.
                    var target = game.Audio.Clip(clip.Name);
                    target.SampleRate = clip.SampleRate;
                    target.Samples = clip.Samples;
                }
            });
        });
    }

    /// <summary>
    /// Waits for the start to finish, even if it is still under way, since a server that came up
    /// late would otherwise be left running. A null result means there is none to stop.
    /// </summary>
    private static void StopServer(Task<LudoServerHost?> starting)
    {
        LudoServerHost? server;
        // GetResult rethrows a failed start, and then there is no host to shut down.
        try { server = starting.GetAwaiter().GetResult(); }
        catch (Exception) { return; }
        if (server == null) return;
        // Stopping may take up to 10 seconds and disposing up to 5, so a stuck server can't hold
        // the exit forever. Disposal is tried even when the stop failed.
        try { server.StopAsync().Wait(TimeSpan.FromSeconds(10)); }
        catch (Exception ex) { Log.Warning($"The local game server did not stop cleanly: {ex.Message}"); }
        try { server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
        catch (Exception) { }
    }

    /// <summary>
    /// Checks the ways to end before each frame, in a fixed order: signal, quit, closed window,
    /// then script result and time limit. For the first three, a script still unfinished makes the
    /// exit code Failed, so an interrupted run can't pass as a success.
    /// </summary>
    private static int Loop(Game game, WindowHost? window, HeadlessHost? headless, ScriptRunner? runner, StopSignal stop)
    {
        var elapsed = Stopwatch.StartNew();
        while (true)
        {
            if (stop.Requested)
            {
                Log.Info("Stopping on request.");
                return runner is { IsFinished: false } ? ScriptStopped(runner, "the game was asked to stop") : Ok;
            }
            if (game.QuitRequested)
                return runner is { IsFinished: false } ? ScriptStopped(runner, "the game quit") : Ok;
            if (window is { CloseRequested: true })
                return runner is { IsFinished: false } ? ScriptStopped(runner, "the window was closed") : Ok;
            if (runner != null)
            {
                // Tested before the time limit, so a script that finishes in the frame where the
                // limit passes is still judged by its own result.
                if (runner.IsFinished) return ScriptResult(runner);
                if (elapsed.Elapsed > ScriptTimeLimit)
                    return ScriptStopped(runner, $"the script did not finish within {ScriptTimeLimit.TotalMinutes:0} minutes");
            }
            // RunGame creates exactly one of the two hosts, which is what the null-forgiving
            // operator relies on.
            if (window != null) window.Step();
            else headless!.Step();
        }
    }

    private static int ScriptResult(ScriptRunner runner)
    {
        if (runner.Passed)
        {
            Log.Info("Script passed.");
            return Ok;
        }
        Console.Error.WriteLine(runner.Failure);
        Log.Error($"Script failed: {runner.Failure}");
        return Failed;
    }

    private static int ScriptStopped(ScriptRunner runner, string reason)
    {
        var line = runner.CurrentLine > 0 ? $"line {runner.CurrentLine}: " : "";
        var message = $"{line}script stopped: {reason}";
        Console.Error.WriteLine(message);
        Log.Error(message);
        return Failed;
    }

    /// <summary>Ctrl+C and termination signals end the loop cleanly (the server is stopped, files closed).</summary>
    private sealed class StopSignal : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new();
        /// <summary>
        /// Written by the signal handler on another thread and read by the loop, so volatile makes
        /// the change visible there.
        /// </summary>
        private volatile bool _requested;

        public StopSignal()
        {
            foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(sig, ctx =>
                    {
                        // Cancels the default handling, which would end the process at once; the
                        // loop sees the flag before its next frame and returns through the finally
                        // blocks.
                        ctx.Cancel = true;
                        _requested = true;
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            // The registrations are kept in the list so they stay in force while the game runs;
            // disposing them restores the default signal handling.
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
