using System.Diagnostics;
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests.Support;

/// <summary>
/// The client without a window, against a real server: the same scenes and services a player's copy
/// uses (HTTP, the Socket.IO client), stepped in real time so its timers and the server's clocks agree.
/// Only one exists at a time (the client's controllers are process-wide).
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;

    public HeadlessClient(string serverBase, string dataDir, string deviceId = "e2e-device-1", float version = 1.0f)
    {
        DataDir = dataDir;
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
        Game = new Game(new GameOptions { DataDir = dataDir });
        Settings = new ClientSettings { ServerUrlOverride = serverBase, Version = version };
        Game.Services.Set<INetworkStatus>(new FakeNetworkStatus());
        Game.Services.Set<IUrlOpener>(Urls);
        Game.Services.Set<IDeviceInfo>(new FakeDeviceInfo { UniqueId = deviceId, Model = "E2E Phone" });
        Game.Services.Set<IHttpService>(Http);
        ClientApp.Install(Game, Settings);
        Driver = new AutomationDriver(Game);
        SocketHendler.OnSocketResponse += OnReply;
        Game.Scenes.LoadSceneNow(0);
    }

    public Game Game { get; }
    public string DataDir { get; }
    public ClientSettings Settings { get; }
    public MemoryLogSink Logs { get; }
    public AutomationDriver Driver { get; }
    public RecordingUrlOpener Urls { get; } = new();
    public HttpClientService Http { get; } = new(TimeSpan.FromSeconds(10));
    public string Scene => Game.Scenes.ActiveSceneName;

    /// <summary>Every reply or push received, with the game time it arrived at.</summary>
    public List<(string En, JsonObject Message, double At)> Replies { get; } = new();

    /// <summary>Names of every scene that was active on some frame.</summary>
    public HashSet<string> ScenesSeen { get; } = new();

    /// <summary>Steps frames on the wall clock until the condition holds; false when the time is up.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var end = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (_clock.Elapsed >= end) return false;
            Frame();
        }
        return true;
    }

    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; otherwise fails naming the wait, the scene and the log tail.</summary>
    public void Until(string what, Func<bool> condition, double seconds = 15)
    {
        if (!RunUntil(condition, seconds)) throw StepFailedException.For($"Waited {seconds:0.###} s for \"{what}\" in vain.", Game, Logs);
    }

    public void WaitScene(string name, double seconds = 15) => Until($"scene '{name}'", () => Scene == name, seconds);

    public void WaitShown(string name, double seconds = 15) => Until($"'{name}' shown", () => Driver.IsShown(name), seconds);

    /// <summary>Waits until the object is shown and its opening animation has finished, then clicks it.</summary>
    public void Click(string name)
    {
        WaitShown(name);
        RunFor(0.4);
        try { Driver.Click(name); }
        catch (AutomationException ex) { throw StepFailedException.For($"Tap on '{name}' failed: {ex.Message}.", Game, Logs); }
        Frame();
    }

    public void Type(string name, string text)
    {
        WaitShown(name);
        RunFor(0.4);
        try { Driver.Type(name, text); }
        catch (AutomationException ex) { throw StepFailedException.For($"Typing into '{name}' failed: {ex.Message}.", Game, Logs); }
        Frame();
    }

    public string Read(string name) => Driver.ReadText(name);

    /// <summary>The shared toast's text ("" once it has closed).</summary>
    public string Toast => UiKit.TextOf(Game.Find("Alert_MSG")!).Value;

    public (string En, JsonObject Message, double At)? LastReply(string en) =>
        Replies.LastOrDefault(r => r.En == en) is { En: not null } r ? r : null;

    public IEnumerable<string> SentNames =>
        Logs.Lines.Select(l => l.Line).Where(l => l.Contains("SEND :", StringComparison.Ordinal));

    /// <summary>The last request <paramref name="en"/> the client sent, read back from its log line; null when none was.</summary>
    public JsonObject? LastSent(string en)
    {
        foreach (var line in SentNames.Reverse())
        {
            int a = line.IndexOf('{'), b = line.LastIndexOf('}');
            if (a < 0 || b < a) continue;
            if (JsonNode.Parse(line[a..(b + 1)]) is JsonObject o && o["en"]?.ToString() == en) return o;
        }
        return null;
    }

    public void Frame()
    {
        var now = _clock.Elapsed;
        float dt = (float)Math.Clamp((now - _last).TotalSeconds, 0.001, 0.1);
        _last = now;
        Game.Frame(dt);
        ScenesSeen.Add(Scene);
        Thread.Sleep(4);
    }

    private void OnReply(JsonObject e)
    {
        string en = e["en"]?.ToString() ?? "";
        Replies.Add((en, (JsonObject)e.DeepClone(), Game.Time.Time));
    }

    public void Dispose()
    {
        SocketHendler.OnSocketResponse -= OnReply;
        Game.Dispose();
        Http.Dispose();
        Log.RemoveSink(Logs);
    }
}
