namespace Ludo.Engine;

/// <summary>
/// A list of listeners without arguments, raised in the order they were added. A listener that throws is
/// logged (with the widget's object path) and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private readonly Component? _owner;
    private readonly string _what;

    public UiEvent() : this(null, "UI event") { }
    internal UiEvent(Component? owner, string what) { _owner = owner; _what = what; }
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { UiEvents.Report(_owner, _what, ex); }
        }
    }
}

/// <summary>A list of listeners with one argument (see <see cref="UiEvent"/>).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly Component? _owner;
    private readonly string _what;

    public UiEvent() : this(null, "UI event") { }
    internal UiEvent(Component? owner, string what) { _owner = owner; _what = what; }
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { UiEvents.Report(_owner, _what, ex); }
        }
    }
}

internal static class UiEvents
{
    internal static void Report(Component? owner, string what, Exception ex)
    {
        var where = owner is { IsAttached: true } ? $" of '{owner.GameObject.Path}'" : "";
        Log.Error($"{what} handler{where} failed: {ex}");
    }
}

/// <summary>Raises <see cref="OnClick"/> when pressed and released over its object.</summary>
public sealed class Button : Component
{
    public Button() { OnClick = new UiEvent(this, "Click"); }

    public UiEvent OnClick { get; }
    /// <summary>A button that is not interactable ignores the pointer and is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>True while the pointer holds it down (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks it as the pointer would: nothing happens unless it is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !GameObject.IsShown) return false;
        OnClick.Invoke();
        return true;
    }
}
