namespace Ludo.Engine;

/// <summary>
/// Scenes by build number and by name (case-insensitive). A load takes effect at the start of the next
/// frame: the objects of the current scene are removed (those kept across loads stay), the new scene is
/// built, and its components wake once the whole scene exists.
/// </summary>
public sealed class SceneManager
{
    private readonly Game _game;
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.OrdinalIgnoreCase);
    private SceneDefinition? _pending;

    internal SceneManager(Game game) { _game = game; }

    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<SceneDefinition> Definitions => _byIndex.Values;

    public void Register(SceneDefinition def)
    {
        _byIndex[def.BuildIndex] = def;
        _byName[def.Name] = def;
    }

    public void Register(int buildIndex, string name, Action<Scene, Game> build) => Register(new SceneDefinition(buildIndex, name, build));

    public bool IsLoadPending => _pending != null;

    /// <summary>The scene the pending load builds at the start of the next frame, or "" when none is pending.</summary>
    public string PendingSceneName => _pending?.Name ?? "";

    public void LoadScene(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var def)) { Log.Error($"No scene with build number {buildIndex}."); return; }
        _pending = def;
    }

    public void LoadScene(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) { Log.Error($"No scene named '{name}'."); return; }
        _pending = def;
    }

    /// <summary>Builds a scene at once (host start-up and tests); normal code uses <see cref="LoadScene(int)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is { } def) Load(def); // kept apart: the build closure must not be allocated every frame
    }

    private void Load(SceneDefinition def)
    {
        _pending = null;
        if (ActiveScene != null)
        {
            foreach (var root in ActiveScene.Roots.ToArray()) _game.DestroyImmediate(root);
            ActiveScene.Roots.Clear();
        }
        var scene = new Scene(def.Name, def.BuildIndex);
        ActiveScene = scene;
        Log.Info($"Scene '{def.Name}' loading");
        _game.BuildBatch(() => def.Build(scene, _game));
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"A handler of the loading of scene '{def.Name}' failed: {ex}"); }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root.IsDestroyed || _game.IsKept(root)) return;
        root.Scene?.Roots.Remove(root);
        root.SetSceneRecursive(null);
        _game.KeepAcrossLoads(root);
    }
}
