using System.Numerics;

[assembly: CollectionBehavior(DisableTestParallelization = true)] // the log and Game.Current are process-wide

namespace Ludo.Engine.Tests;

/// <summary>A game in a temporary data folder with its log captured; stepped by hand, never by the wall clock.</summary>
public sealed class TestGame : IDisposable
{
    public const float Step = 1f / 60f;

    public TestGame()
    {
        Dir = Path.Combine(Path.GetTempPath(), "ludo-engine-tests", Guid.NewGuid().ToString("N"));
        Log.AddSink(LogLines);
        Game = new Game(new GameOptions { DataDir = Dir });
        Game.Scenes.Register(0, "Main", (_, _) => { });
        Game.Scenes.LoadSceneNow(0);
    }

    public string Dir { get; }
    public Game Game { get; }
    public MemoryLogSink LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public GameObject Create(string name, GameObject? parent = null, Vector2? size = null, Vector2? at = null)
    {
        var o = Game.CreateObject(name, parent);
        if (size is { } s) o.Size = s;
        if (at is { } a) o.AnchoredPosition = a;
        return o;
    }

    /// <summary>A full-canvas root anchored at the bottom left, so that child positions read as canvas points.</summary>
    public GameObject Screen(string name = "Screen")
    {
        var o = Create(name, size: Canvas.Size);
        o.Pivot = Vector2.Zero;
        return o;
    }

    /// <summary>A rectangle whose bottom-left corner sits at (x, y) of its parent's bottom-left corner.</summary>
    public GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = Create(name, parent, new Vector2(w, h), new Vector2(x, y));
        o.Anchor = Vector2.Zero;
        o.Pivot = Vector2.Zero;
        return o;
    }

    public void Frames(int n) => Game.RunFrames(n);

    public void Dispose()
    {
        Game.Dispose();
        Log.RemoveSink(LogLines);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes each lifecycle call into a shared journal as "name.Hook".</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Tag = "";
    private void Note(string hook) => Journal.Add($"{(Tag.Length > 0 ? Tag : Name)}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
