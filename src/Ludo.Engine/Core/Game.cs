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
    private readonly List<GameObject> _findRoots = new();
    // Components that receive frame updates; a removed one leaves a null until the end of the frame.
    private readonly List<Component?> _active = new();
    private List<Component> _startQueue = new();
    private List<Component> _starting = new();
    private List<GameObject> _destroyQueue = new();
    private List<GameObject> _dying = new();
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

    /// <summary>Set once the game asked to end (the host leaves its frame loop and exits normally).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("The application was asked to quit.");
    }

    /// <summary>Platform services by type (URL opener, clipboard, network, …), set by the host.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Raised at the very end of every frame, after removals (drawing and screenshots hook here).</summary>
    public event Action? FrameEnded;

    /// <summary>Number of components currently receiving frame updates.</summary>
    public int ActiveComponentCount { get; private set; }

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

    /// <summary>Root objects kept across scene loads.</summary>
    public IReadOnlyList<GameObject> KeptRoots => _keptRoots;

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
        else if (!_keptRoots.Remove(go)) _looseRoots.Remove(go);
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        _looseRoots.Remove(root);
        if (!_keptRoots.Contains(root)) _keptRoots.Add(root);
    }

    internal bool IsKept(GameObject root) => _keptRoots.Contains(root);

    /// <summary>
    /// First object (shown or not) with that name, or at that path "Parent/Child", in the kept objects or the
    /// active scene: a root with that name (or a path starting at a root) first, then any object below.
    /// Objects being removed (see <see cref="Destroy"/>) are not found.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        CollectRoots(_findRoots);
        try
        {
            int slash = nameOrPath.IndexOf('/');
            var first = slash < 0 ? nameOrPath.AsSpan() : nameOrPath.AsSpan(0, slash);
            var rest = slash < 0 ? ReadOnlySpan<char>.Empty : nameOrPath.AsSpan(slash + 1);
            foreach (var root in _findRoots)
            {
                if (!root.IsAlive || !first.SequenceEqual(root.Name)) continue;
                if (slash < 0) return root;
                var f = root.FindPath(rest);
                if (f != null) return f;
            }
            foreach (var root in _findRoots)
            {
                if (!root.IsAlive) continue;
                var f = slash < 0 ? root.FindDeep(nameOrPath) : FindPathBelow(root, first, rest);
                if (f != null) return f;
            }
            return null;
        }
        finally { _findRoots.Clear(); }
    }

    private static GameObject? FindPathBelow(GameObject o, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        foreach (var d in o.ChildList)
        {
            if (!d.IsAlive) continue;
            if (first.SequenceEqual(d.Name))
            {
                var f = d.FindPath(rest);
                if (f != null) return f;
            }
            var deeper = FindPathBelow(d, first, rest);
            if (deeper != null) return deeper;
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
            if (root.IsDestroyed) continue;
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
        static void MarkPending(GameObject o) { o.DestroyPending = true; foreach (var c in o.ChildList) MarkPending(c); }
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
        foreach (var child in obj.ChildList.ToArray()) TearDown(child);
        foreach (var c in obj.ComponentList.ToArray())
            if (!c.IsDestroyed) EndLifecycle(c);
        if (obj.TweenCount > 0) Tweens.KillAll(obj);
        if (Input.Focused is { } f && f.GameObject == obj) Input.ClearFocus();
        obj.IsDestroyed = true;
        obj.DestroyPending = false;
    }

    /// <summary>Removes one component at the end of its lifecycle (OnDisable, OnDestroy) at once.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        EndLifecycle(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>OnDisable and OnDestroy as due, then the component is dead: no updates, routines or calls by name.</summary>
    private void EndLifecycle(Component c)
    {
        if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, static x => x.OnDisable(), "OnDisable"); }
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        Deactivate(c);
        if (c.RoutineCount > 0) Routines.StopAll(c);
        if (c.InvokeCount > 0) Invokes.Cancel(c, null);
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
            if (c.ActiveSlot < 0)
            {
                c.ActiveSlot = _active.Count;
                _active.Add(c);
                ActiveComponentCount++;
            }
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    private void Deactivate(Component c)
    {
        if (c.ActiveSlot >= 0)
        {
            _active[c.ActiveSlot] = null;
            c.ActiveSlot = -1;
            _activeDirty = true;
            ActiveComponentCount--;
        }
        c.QueuedForStart = false;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Deactivate(c);
            Call(c, static x => x.OnDisable(), "OnDisable");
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
                if (c.IsDestroyed) continue;
                Deactivate(c);
                if (c.EnabledCalled) { c.EnabledCalled = false; Call(c, static x => x.OnDisable(), "OnDisable"); }
                if (c.RoutineCount > 0) Routines.StopAll(c); // an inactive object runs no routines
            }
            if (Input.Focused is { } f && !f.IsActiveAndEnabled) Input.ClearFocus();
        }
    }

    /// <summary>
    /// Components of the object whose activity changed and of its descendants that follow it (those active
    /// themselves); the object's own flag has already changed.
    /// </summary>
    private static List<Component> SubtreeComponents(GameObject obj)
    {
        var list = new List<Component>();
        Walk(obj, list, true);
        return list;
        static void Walk(GameObject o, List<Component> list, bool top)
        {
            if ((!top && !o.ActiveSelf) || o.IsDestroyed) return;
            list.AddRange(o.ComponentList);
            foreach (var ch in o.ChildList) Walk(ch, list, false);
        }
    }

    private static void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception ex) { ReportFailure(c, what, ex); }
    }

    /// <summary>
    /// Logs a failed hook with the component's type and its object's path. A hook that keeps failing every
    /// frame is reported on its 1st, 10th, 100th, … failure so that the log stays readable.
    /// </summary>
    internal static void ReportFailure(Component c, string what, Exception ex)
    {
        int n = ++c.FailureCount;
        if (n != 1 && n != 10 && n != 100 && n % 1000 != 0) return;
        string path = c.IsAttached ? c.GameObject.Path : "(detached)";
        string times = n == 1 ? "" : $" (failed {n} times)";
        Log.Error($"{what} of {c.GetType().Name} on '{path}' failed{times}: {ex}");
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
        RunStarts();

        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c == null || !c.Started) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportFailure(c, "Update", ex); }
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
            catch (Exception ex) { ReportFailure(c, "LateUpdate", ex); }
        }

        Routines.Tick(endOfFrame: true);

        if (_destroyQueue.Count > 0)
        {
            (_dying, _destroyQueue) = (_destroyQueue, _dying);
            foreach (var o in _dying) DestroyImmediate(o);
            _dying.Clear();
        }

        if (_activeDirty) CompactActive();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_starting, _startQueue) = (_startQueue, _starting);
        foreach (var c in _starting)
        {
            if (!c.QueuedForStart) continue;
            c.QueuedForStart = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        _starting.Clear();
    }

    private void CompactActive()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c == null) continue;
            c.ActiveSlot = w;
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
        _activeDirty = false;
    }

    /// <summary>Minimise (true) or restore (false): raised on every live component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in _active.ToArray())
        {
            if (c == null || c.IsDestroyed) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception ex) { ReportFailure(c, "OnApplicationPause", ex); }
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
