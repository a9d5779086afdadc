using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Testing;

/// <summary>
/// A headless client for tests: a game in a fresh data folder with fake platform services (network switch,
/// URL recorder, device identity, window policy), the in-memory game server and HTTP, the client installed,
/// and the log captured. Time only moves when the test steps the clock. The test acts as a player would:
/// <see cref="Tap"/> and <see cref="Type"/> go through the automation driver, so a tap on something covered,
/// hidden or disabled fails the test; <see cref="Until"/> waits for what the screen should show.
/// </summary>
public sealed class ClientTestHost : IDisposable
{
    /// <summary>Settings pointing at a loopback port nothing listens on, so no test reaches a real server.</summary>
    public static ClientSettings DefaultSettings() => new() { ServerUrlOverride = "http://127.0.0.1:9/" };

    public ClientTestHost(ClientSettings? settings = null, bool install = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "ludo-client-tests", Guid.NewGuid().ToString("N"));
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
        Game = new Game(new GameOptions { DataDir = DataDir });
        Settings = settings ?? DefaultSettings();
        Server = new GameServer(Game);
        Http = new FakeHttp(Game);
        Driver = new AutomationDriver(Game);
        Game.Services.Set<INetworkStatus>(Network);
        Game.Services.Set<IUrlOpener>(Urls);
        Game.Services.Set<IDeviceInfo>(Device);
        Game.Services.Set<IAppWindow>(Window);
        Game.Services.Set<ISocketClientFactory>(Server);
        Game.Services.Set<IHttpService>(Http);
        if (install) Install();
    }

    public Game Game { get; }
    public string DataDir { get; }
    public ClientSettings Settings { get; }
    public MemoryLogSink Logs { get; }
    public AutomationDriver Driver { get; }
    public GameServer Server { get; }
    public FakeHttp Http { get; }
    public FakeNetworkStatus Network { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public FakeDeviceInfo Device { get; } = new();
    public RecordingAppWindow Window { get; } = new();
    public string Scene => Game.Scenes.ActiveSceneName;

    /// <summary>Installs the client (when the host was made with <c>install: false</c> to change services first).</summary>
    public void Install() => ClientApp.Install(Game, Settings);

    /// <summary>
    /// Creates the process-wide objects of the boot scene (session, sound, shared popups) without the objects
    /// the modules keep, so a test sees only the core at work.
    /// </summary>
    public GameObject BuildCoreObjects()
    {
        GameObject? kept = null;
        Game.BuildBatch(() => kept = SplaceScene.BuildKeptRoot(Game));
        Game.RunFrames(1);
        return kept!;
    }

    /// <summary>Adds one component on its own object under <paramref name="parent"/> (woken once created).</summary>
    public T Add<T>(GameObject parent) where T : Component, new()
    {
        T? c = null;
        Game.BuildBatch(() => c = parent.CreateChild(typeof(T).Name).AddComponent<T>());
        return c!;
    }

    /// <summary>Loads a scene now and runs two frames so its components have started.</summary>
    public void Load(int buildNumber)
    {
        Game.Scenes.LoadSceneNow(buildNumber);
        Game.RunFrames(2);
    }

    public void Load(string sceneName)
    {
        Game.Scenes.LoadSceneNow(sceneName);
        Game.RunFrames(2);
    }

    /// <summary>Steps the game clock by <paramref name="seconds"/> in fixed frames.</summary>
    public void Step(double seconds) => Game.RunFor(seconds);

    public void Frames(int n = 1) => Game.RunFrames(n);

    // ---- what a player does ----

    /// <summary>Taps the object as a player would (through the pointer); fails when a player could not.</summary>
    public void Tap(string nameOrPath)
    {
        try { Driver.Click(nameOrPath); }
        catch (AutomationException ex) { throw Failure($"Tap on '{nameOrPath}' failed: {ex.Message}."); }
    }

    /// <summary>Taps the text input and types <paramref name="text"/> into it; fails when a player could not.</summary>
    public void Type(string nameOrPath, string text)
    {
        try { Driver.Type(nameOrPath, text); }
        catch (AutomationException ex) { throw Failure($"Typing into '{nameOrPath}' failed: {ex.Message}."); }
    }

    /// <summary>Whether a player sees the object (active and shown, by name or path).</summary>
    public bool Shows(string nameOrPath) => Driver.IsShown(nameOrPath);

    /// <summary>The text a player reads on the object.</summary>
    public string Read(string nameOrPath)
    {
        try { return Driver.ReadText(nameOrPath); }
        catch (AutomationException ex) { throw Failure($"Reading '{nameOrPath}' failed: {ex.Message}."); }
    }

    /// <summary>
    /// Steps frame by frame until <paramref name="condition"/> holds, within <paramref name="seconds"/> of game
    /// time; otherwise fails naming the wait (<paramref name="what"/>), the scene and the last log lines.
    /// </summary>
    public void Until(string what, Func<bool> condition, double seconds = 10)
    {
        if (!Game.RunUntil(condition, seconds)) throw Failure($"Waited {seconds:0.###} s for \"{what}\" in vain.");
    }

    /// <summary>Steps until the client has sent one more request <paramref name="en"/> than it had; returns that request.</summary>
    public ServerRequest UntilSent(string en, double seconds = 5)
    {
        int before = Server.Count(en);
        Until($"the client sends \"{en}\"", () => Server.Count(en) > before, seconds);
        return Server.Requests.Last(r => r.En == en);
    }

    /// <summary>A failure naming the active scene and quoting the log's last lines.</summary>
    public StepFailedException Failure(string what) => StepFailedException.For(what, Game, Logs);

    // ---- lookups for assertions ----

    /// <summary>The object with that name or path (shown or not), failing the test when it is missing.</summary>
    public GameObject Find(string nameOrPath) =>
        Game.Find(nameOrPath) ?? throw Failure($"No object '{nameOrPath}'.");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw Failure($"'{nameOrPath}' has no {typeof(T).Name}.");

    /// <summary>Log lines at warning level or above.</summary>
    public IEnumerable<string> Problems => Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line);

    public void Dispose()
    {
        Game.Dispose();
        Log.RemoveSink(Logs);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
