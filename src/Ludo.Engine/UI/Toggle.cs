using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// An on/off switch; clicking flips it. In a <see cref="ToggleGroup"/> at most one is on: turning one on
/// turns the others off first (each raising its own event), and unless the group allows it, clicking the
/// one that is on leaves it on (and still raises its event, with true).
/// </summary>
public sealed class Toggle : Component
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Toggle() { OnValueChanged = new UiEvent<bool>(this, "Value change"); }

    public UiEvent<bool> OnValueChanged { get; }
    public bool Interactable { get; set; } = true;
    private GameObject? _checkmark;

    /// <summary>The object shown when on (scale one) and hidden when off (scale zero); optional.</summary>
    public GameObject? Checkmark { get => _checkmark; set { _checkmark = value; ApplyCheckmark(); } }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn && _group != null) _group.TurnOthersOff(this, notify: false);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ApplyCheckmark(); return; }
        _isOn = value;
        if (_group is { IsActiveAndEnabled: true } g)
        {
            if (_isOn) g.TurnOthersOff(this, notify);
            else if (!g.AllowSwitchOff && !g.AnyOn()) _isOn = true;
        }
        ApplyCheckmark();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ApplyCheckmark()
    {
        if (_checkmark is { IsDestroyed: false }) _checkmark.LocalScale = _isOn ? Vector3.One : Vector3.Zero;
    }

    protected internal override void Awake() => ApplyCheckmark();

    protected internal override void OnDestroy() => Group = null;

    /// <summary>Clicks it as the pointer would: nothing happens unless it is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !GameObject.IsShown) return false;
        IsOn = !IsOn;
        return true;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    public bool AnyOn()
    {
        foreach (var t in _toggles) if (t.IsOn && !t.IsDestroyed) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn && !t.IsDestroyed) return t;
            return null;
        }
    }

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == keep || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = allow; }
    }
}
