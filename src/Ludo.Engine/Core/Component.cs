using System.Collections;

namespace Ludo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order: <see cref="Awake"/> (once, when
/// its object is first active), <see cref="OnEnable"/>, <see cref="Start"/> (before its first frame),
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>. A removed component stays recognisably dead (<see cref="IsDestroyed"/>),
/// and calls on it are harmless.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    /// <summary>Index in the game's list of updated components; -1 when not in it.</summary>
    internal int ActiveSlot = -1;
    internal bool QueuedForStart;
    /// <summary>Timed routines and calls by name this component has running (lets teardown skip the scans).</summary>
    internal int RoutineCount;
    internal int InvokeCount;
    /// <summary>How often a frame hook of this component has thrown (repeats are logged sparingly).</summary>
    internal int FailureCount;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Game Game => GameObject.Game;
    public bool IsDestroyed { get; internal set; }
    /// <summary>False once destroyed: the usual check before using a stale instance pointer.</summary>
    public bool IsAlive => !IsDestroyed && _gameObject is { IsAlive: true };

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool IsAttached => _gameObject != null;

    public string Name => _gameObject?.Name ?? "";

    /// <summary>Enabled components receive frame updates; setting this runs OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            Game.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    // ---- shortcuts ----
    public GameClock Time => Game.Time;
    public SceneManager Scenes => Game.Scenes;
    public Preferences Prefs => Game.Prefs;

    // ---- lifecycle hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application was minimised (true) or restored (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- timed routines ----
    public Coroutine StartCoroutine(IEnumerator routine) => Game.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Game.Routines.Stop(routine); }
    public void StopAllCoroutines() { if (_gameObject != null) Game.Routines.StopAll(this); }

    // ---- call by name ----
    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Game.Invokes.Schedule(this, methodName, delay, -1f);
    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Game.Invokes.Schedule(this, methodName, delay, repeatRate);
    /// <summary>Cancels the pending calls of <paramref name="methodName"/> made by this component.</summary>
    public void CancelInvoke(string methodName) { if (_gameObject != null) Game.Invokes.Cancel(this, methodName); }
    /// <summary>Cancels every pending call made by this component.</summary>
    public void CancelInvoke() { if (_gameObject != null) Game.Invokes.Cancel(this, null); }
    public bool IsInvoking(string methodName) => _gameObject != null && Game.Invokes.IsPending(this, methodName);
    /// <summary>Whether any call by name of this component is pending.</summary>
    public bool IsInvoking() => _gameObject != null && Game.Invokes.IsPending(this, null);

    // ---- helpers ----
    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes an object at the end of the current frame.</summary>
    public void Destroy(GameObject? obj) { if (obj != null) Game.Destroy(obj); }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Path ?? "(detached)"}";
}
