using System.Collections.Concurrent;

namespace Ludo.Engine;

/// <summary>Where a game keeps its files.</summary>
public sealed record GameOptions
{
    /// <summary>Folder for preferences and logs; created when missing.</summary>
    public required string DataDir { get; init; }
    public string PreferencesFileName { get; init; } = "prefs.json";
}

/// <summary>
/// The runtime: scene tree, scenes, templates, clock, timed routines, call-by-name, tweens, input,
/// preferences, audio and the main-thread queue. A host (window, headless loop or test) calls
/// <see cref="Frame"/> once per frame with the elapsed real seconds.
/// Frame order: queued events, pending scene load, Start, Update, calls by name, routines, tweens,
/// LateUpdate, end-of-frame routines, removals.
/// </summary>
public sealed class Game : IDisposable
{
    private readonly List<GameObject> _keptRoots = new();
    private readonly List<GameObject> _looseRoots = new();
    private readonly List<Component?> _active = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private List<Component>? _batch;
    private int _batchDepth;
    private bool _activeDirty;
    private bool _disposed;

    /// <summary>The most recently created game; for class-wide helpers that have no object at hand.</summary>
    public static Game? Current { get; private set; }

    public Game(GameOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        Time = new GameClock();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateLibrary(this);
        Tweens = new TweenRunner(this);
        Sprites = new SpriteLibrary();
        Audio = new AudioSystem();
        Input = new UiInput(this);
        Prefs = new Preferences(Path.Combine(options.DataDir, options.PreferencesFileName));
        Current = this;
    }

    public GameOptions Options { get; }
    public GameClock Time { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }
    public TemplateLibrary Templates { get; }
    public TweenRunner Tweens { get; }
    public SpriteLibrary Sprites { get; }
    public AudioSystem Audio { get; }
    public UiInput Input { get; }
    public Preferences Prefs { get; }
    public bool IsPaused { get; private set; }

    /// <summary>Platform services by type (URL opener, clipboard, network, …), set by the host.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Raised at the very end of every frame, after removals (drawing and screenshots hook here).</summary>
    public event Action? FrameEnded;

    // ---- objects ----
    /// <summary>Every root drawn and updated, in drawing order: kept objects, then the active scene, then loose objects.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            foreach (var r in _keptRoots) yield return r;
            if (Scenes.ActiveScene != null) foreach (var r in Scenes.ActiveScene.Roots) yield return r;
            foreach (var r in _looseRoots) yield return r;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the roots in drawing order without allocating.</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(_keptRoots);
        if (Scenes.ActiveScene != null) into.AddRange(Scenes.ActiveScene.Roots);
        into.AddRange(_looseRoots);
    }

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.SetParent(parent);
        else AddRoot(go);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        var scene = Scenes.ActiveScene;
        go.SetSceneRecursive(scene);
        if (scene != null) scene.Roots.Add(go);
        else _looseRoots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.Scene != null) go.Scene.Roots.Remove(go);
        _keptRoots.Remove(go);
        _looseRoots.Remove(go);
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        _looseRoots.Remove(root);
        if (!_keptRoots.Contains(root)) _keptRoots.Add(root);
    }

    /// <summary>First shown-or-not object with that name or path in the kept objects or the active scene.</summary>
    public GameObject? Find(string nameOrPath)
    {
        foreach (var root in Roots)
        {
            if (root.IsDestroyed) continue;
            var parts = nameOrPath.Split('/', 2);
            if (root.Name == parts[0])
            {
                if (parts.Length == 1) return root;
                var f = root.Find(parts[1]);
                if (f != null) return f;
            }
        }
        foreach (var root in Roots)
        {
            if (root.IsDestroyed) continue;
            var f = nameOrPath.Contains('/') ? FindPathBelow(root, nameOrPath) : root.FindDeep(nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindPathBelow(GameObject root, string path)
    {
        var first = path.Split('/', 2)[0];
        foreach (var d in root.Descendants())
        {
            if (d.IsDestroyed || d.Name != first) continue;
            var f = d.Find(path[(first.Length + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but logs a line naming the object and the active scene when missing.</summary>
    public GameObject? FindOrLog(string nameOrPath)
    {
        var o = Find(nameOrPath);
        if (o == null) Log.Error($"Missing object '{nameOrPath}' in scene '{Scenes.ActiveSceneName}'.");
        return o;
    }

    /// <summary>First live component of that type anywhere in the kept objects or the active scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive: true);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes the object at the end of the current frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        MarkPending(obj);
        _destroyQueue.Add(obj);
        static void MarkPending(GameObject o) { o.DestroyPending = true; foreach (var c in o.Children) MarkPending(c); }
    }

    /// <summary>Removes the object now, running OnDisable and OnDestroy of its components.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        TearDown(obj);
        if (obj.Parent != null) obj.DetachFromParent();
        else RemoveRoot(obj);
    }

    private void TearDown(GameObject obj)
    {
        foreach (var child in obj.Children.ToArray()) TearDown(child);
        foreach (var c in obj.Components.ToArray())
        {
            if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, static x => x.OnDisable(), "OnDisable"); }
            if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
            Deactivate(c);
        }
        Routines.StopAllOf(obj);
        Invokes.CancelAllOf(obj);
        Tweens.KillAll(obj);
        obj.IsDestroyed = true;
        obj.DestroyPending = false;
    }

    // ---- lifecycle plumbing ----
    /// <summary>Runs <paramref name="build"/> and wakes the components it created only once it has finished.</summary>
    public void BuildBatch(Action build)
    {
        _batchDepth++;
        _batch ??= new List<Component>();
        try { build(); }
        catch (Exception ex) { Log.Error($"Building failed: {ex}"); }
        finally
        {
            if (--_batchDepth == 0)
            {
                var list = _batch!;
                _batch = null;
                foreach (var c in list) Activate(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_batchDepth > 0) _batch!.Add(c);
        else Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || c.GameObject.DestroyPending) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
            if (!_active.Contains(c)) _active.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        int i = _active.IndexOf(c);
        if (i >= 0) { _active[i] = null; _activeDirty = true; }
        _startQueue.Remove(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
            Deactivate(c);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject obj, bool active)
    {
        if (active)
        {
            if (_batchDepth > 0) { foreach (var c in SubtreeComponents(obj)) _batch!.Add(c); return; }
            foreach (var c in SubtreeComponents(obj)) Activate(c);
        }
        else
        {
            foreach (var c in SubtreeComponents(obj))
            {
                if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, static x => x.OnDisable(), "OnDisable"); }
                Deactivate(c);
                Routines.StopAll(c); // an inactive object runs no routines
            }
        }
    }

    /// <summary>Components of the subtree whose own objects are active in the hierarchy.</summary>
    private static List<Component> SubtreeComponents(GameObject obj)
    {
        var list = new List<Component>();
        Walk(obj, list);
        return list;
        static void Walk(GameObject o, List<Component> list)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            list.AddRange(o.Components);
            foreach (var ch in o.Children) Walk(ch, list);
        }
    }

    private static void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception ex)
        {
            string path = c.IsDestroyed ? c.Name : c.GameObject.Path;
            Log.Error($"{what} of {c.GetType().Name} on '{path}' failed: {ex}");
        }
    }

    // ---- main thread ----
    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    // ---- the frame ----
    /// <summary>Advances the clock by <paramref name="realSeconds"/> and runs one frame.</summary>
    public void Frame(float realSeconds)
    {
        if (_disposed) return;
        Current = this;
        Time.Advance(realSeconds);

        while (_mainThread.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Error($"Queued event failed: {ex}"); }
        }

        Scenes.ApplyPendingLoad();

        if (_startQueue.Count > 0)
        {
            var starting = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in starting)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }

        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c == null || !c.Started) continue;
            try { c.Update(); }
            catch (Exception ex) { Log.Error($"Update of {c.GetType().Name} on '{(c.IsDestroyed ? c.Name : c.GameObject.Path)}' failed: {ex}"); }
        }

        Invokes.Tick();
        Routines.Tick(endOfFrame: false);
        Tweens.Tick();

        n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c == null || !c.Started) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { Log.Error($"LateUpdate of {c.GetType().Name} on '{(c.IsDestroyed ? c.Name : c.GameObject.Path)}' failed: {ex}"); }
        }

        Routines.Tick(endOfFrame: true);

        if (_destroyQueue.Count > 0)
        {
            var dying = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in dying) DestroyImmediate(o);
        }

        if (_activeDirty) { _active.RemoveAll(static c => c == null); _activeDirty = false; }
        FrameEnded?.Invoke();
    }

    /// <summary>Minimise (true) or restore (false): raised on every live component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in _active.ToArray())
        {
            if (c == null) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception ex) { Log.Error($"OnApplicationPause of {c.GetType().Name} failed: {ex}"); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var root in Roots.ToArray()) DestroyImmediate(root);
        _disposed = true;
        if (Current == this) Current = null;
    }
}
