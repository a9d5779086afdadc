namespace Ludo.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Email, Password, Pin }

/// <summary>
/// A one-line text input: focus by click, typing, backspace, Enter (submit), paste from the clipboard.
/// Its <see cref="TextComponent"/> shows the text and <see cref="Placeholder"/> the hint when empty.
/// </summary>
public sealed class InputField : Component
{
    private string _text = "";

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = Clean(value ?? "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    protected internal override void Start() => Refresh();

    /// <summary>Characters this input accepts (by content type) and the limit, applied to any new text.</summary>
    private string Clean(string value)
    {
        Span<char> buf = value.Length <= 256 ? stackalloc char[value.Length] : new char[value.Length];
        int n = 0;
        foreach (var ch in value)
        {
            if (ch is '\r' or '\n' or '\t') continue;
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber or InputContentType.Pin => char.IsAsciiDigit(ch),
                InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '.',
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
                _ => !char.IsControl(ch),
            };
            if (!ok) continue;
            if (CharacterLimit > 0 && n >= CharacterLimit) break;
            buf[n++] = ch;
        }
        return new string(buf[..n]);
    }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Game.Input.SetFocus(this);
    }

    /// <summary>Ends editing (raises <see cref="OnEndEdit"/>).</summary>
    public void Blur()
    {
        if (IsFocused) Game.Input.SetFocus(null);
    }

    internal void FocusChanged(bool focused)
    {
        IsFocused = focused;
        if (!focused) OnEndEdit.Invoke(_text);
    }

    public void TypeText(string s) => Text = _text + s;

    public void Backspace()
    {
        if (_text.Length == 0) return;
        // Never split a surrogate pair.
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        Text = _text[..^cut];
    }

    public void Submit()
    {
        OnSubmit.Invoke(_text);
        Blur();
    }

    /// <summary>Appends the clipboard's text (through the host's clipboard service).</summary>
    public void Paste()
    {
        var clip = Game.Services.Get<IClipboard>()?.GetText();
        if (!string.IsNullOrEmpty(clip)) TypeText(clip);
    }

    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Value = ContentType == InputContentType.Password ? new string('•', _text.Length) : _text;
        if (Placeholder != null)
            Placeholder.GameObject.LocalScale = _text.Length == 0 ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }

    protected internal override void OnDisable() { if (IsFocused) Game.Input.SetFocus(null); }
}

/// <summary>The system clipboard, set by the host.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}
