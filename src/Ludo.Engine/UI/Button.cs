namespace Ludo.Engine;

/// <summary>A list of listeners without arguments, raised in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error($"UI event handler failed: {ex}"); }
        }
    }
}

/// <summary>A list of listeners with one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Error($"UI event handler failed: {ex}"); }
        }
    }
}

/// <summary>Raises <see cref="OnClick"/> when pressed and released over its object.</summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();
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
