using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests;

/// <summary>
/// A headless client for tests: a game in a fresh data folder with fake platform services (network switch,
/// URL recorder, device identity, window policy), the client installed, and the log captured. Time only
/// moves when the test steps the clock.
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
        Game.Services.Set<INetworkStatus>(Network);
        Game.Services.Set<IUrlOpener>(Urls);
        Game.Services.Set<IDeviceInfo>(Device);
        Game.Services.Set<IAppWindow>(Window);
        if (install) ClientApp.Install(Game, Settings);
    }

    public Game Game { get; }
    public string DataDir { get; }
    public ClientSettings Settings { get; }
    public MemoryLogSink Logs { get; }
    public FakeNetworkStatus Network { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public FakeDeviceInfo Device { get; } = new();
    public RecordingAppWindow Window { get; } = new();

    /// <summary>
    /// Creates the process-wide objects of the boot scene (session, sound, shared popups) without the start-up,
    /// socket and sign-in objects, so a test sees only the core at work.
    /// </summary>
    public GameObject BuildCoreObjects()
    {
        GameObject? kept = null;
        Game.BuildBatch(() => kept = SplaceScene.BuildKeptRoot(Game));
        Game.RunFrames(1);
        return kept!;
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

    /// <summary>The object with that name or path, failing the test when it is missing.</summary>
    public GameObject Find(string nameOrPath) =>
        Game.Find(nameOrPath) ?? throw new Xunit.Sdk.XunitException($"No object '{nameOrPath}' in scene '{Game.Scenes.ActiveSceneName}'.");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{nameOrPath}' has no {typeof(T).Name}.");

    /// <summary>Clicks the button of that name (it must be shown and active).</summary>
    public void Click(string nameOrPath)
    {
        if (!Get<Button>(nameOrPath).Click()) throw new Xunit.Sdk.XunitException($"'{nameOrPath}' could not be clicked (hidden or inactive).");
    }

    public static bool IsShown(GameObject o) => o.IsShown;

    /// <summary>Log lines at warning level or above.</summary>
    public IEnumerable<string> Problems => Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line);

    public void Dispose()
    {
        Game.Dispose();
        Log.RemoveSink(Logs);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
