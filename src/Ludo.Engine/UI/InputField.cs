using System.Numerics;

namespace Ludo.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Email, Password, Pin }

/// <summary>
/// A one-line text input: a click focuses it, typed characters go in at the caret, backspace and delete
/// remove one, the arrow, home and end keys move the caret, Enter submits and ends editing, and paste
/// inserts the clipboard's text. What it accepts follows <see cref="ContentType"/> and
/// <see cref="CharacterLimit"/>. <see cref="TextComponent"/> shows the text (dots for a password) and
/// <see cref="Placeholder"/> the hint while it is empty.
/// </summary>
public sealed class InputField : Component
{
    private string _text = "";
    private int _caret;
    private double _caretMovedAt;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }

    public InputField()
    {
        OnValueChanged = new UiEvent<string>(this, "Value change");
        OnEndEdit = new UiEvent<string>(this, "End of editing");
        OnSubmit = new UiEvent<string>(this, "Submit");
    }

    public UiEvent<string> OnValueChanged { get; }
    public UiEvent<string> OnEndEdit { get; }
    public UiEvent<string> OnSubmit { get; }

    /// <summary>The text. Setting it applies the content rules and the limit and puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Clean(value ?? "", Room, false);
            _caret = v.Length;
            Change(v);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        var v = Clean(value ?? "", Room, false);
        _text = v;
        _caret = v.Length;
        Refresh();
    }

    private int Room => CharacterLimit > 0 ? CharacterLimit : int.MaxValue;

    /// <summary>Where typed text goes: the number of characters before the caret.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set { _caret = Math.Clamp(value, 0, _text.Length); TouchCaret(); }
    }

    /// <summary>Whether the text is drawn as dots (a password, or a PIN).</summary>
    public bool IsMasked => ContentType is InputContentType.Password or InputContentType.Pin;

    /// <summary>What is drawn: the text, or one dot per character when masked.</summary>
    public string DisplayText => IsMasked ? new string('•', _text.Length) : _text;

    /// <summary>Whether the caret is drawn now: while focused, blinking, and steady for a moment after each edit.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || !IsAlive) return false;
            double since = Game.Time.RealTime - _caretMovedAt;
            return since < 0.5 || (since % 1.06) < 0.53;
        }
    }

    protected internal override void Start() => Refresh();

    private static bool Accepts(InputContentType type, char ch, bool hasDot) => type switch
    {
        InputContentType.IntegerNumber or InputContentType.Pin => char.IsAsciiDigit(ch),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '.' && !hasDot),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        InputContentType.Email => !char.IsWhiteSpace(ch) && !char.IsControl(ch),
        _ => !char.IsControl(ch),
    };

    /// <summary>The characters of <paramref name="value"/> this input accepts, at most <paramref name="room"/> of them.</summary>
    private string Clean(string value, int room, bool hasDot)
    {
        if (room <= 0 || value.Length == 0) return "";
        Span<char> buf = value.Length <= 256 ? stackalloc char[value.Length] : new char[value.Length];
        int n = 0;
        for (int i = 0; i < value.Length && n < room; i++)
        {
            char ch = value[i];
            if (ch is '\r' or '\n' or '\t') continue;
            if (!Accepts(ContentType, ch, hasDot)) continue;
            if (char.IsHighSurrogate(ch))
            {
                // Keep a pair together, or drop it whole when it does not fit.
                if (i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1])) continue;
                if (n + 2 > room) break;
                buf[n++] = ch;
                buf[n++] = value[++i];
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            if (ch == '.') hasDot = true;
            buf[n++] = ch;
        }
        return new string(buf[..n]);
    }

    private void Change(string v)
    {
        _caret = Math.Clamp(_caret, 0, v.Length);
        TouchCaret();
        if (v == _text) { Refresh(); return; }
        _text = v;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private void TouchCaret()
    {
        if (IsAttached && !IsDestroyed) _caretMovedAt = Game.Time.RealTime;
    }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Game.Input.SetFocus(this);
        PlaceCaretAtEnd();
    }

    internal void PlaceCaretAtEnd() => CaretPosition = _text.Length;

    /// <summary>Ends editing (raises <see cref="OnEndEdit"/>).</summary>
    public void Blur()
    {
        if (IsFocused && IsAttached) Game.Input.SetFocus(null);
    }

    internal void FocusChanged(bool focused)
    {
        IsFocused = focused;
        if (!focused) OnEndEdit.Invoke(_text);
        else TouchCaret();
    }

    /// <summary>Inserts text at the caret, keeping only what the content type accepts and the limit allows.</summary>
    public void TypeText(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        int caret = CaretPosition;
        int room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        var add = Clean(s, room, _text.Contains('.'));
        if (add.Length == 0) return;
        _caret = caret + add.Length;
        Change(_text.Insert(caret, add));
    }

    public void Backspace()
    {
        int caret = CaretPosition;
        if (caret == 0) return;
        int cut = caret >= 2 && char.IsLowSurrogate(_text[caret - 1]) && char.IsHighSurrogate(_text[caret - 2]) ? 2 : 1;
        _caret = caret - cut;
        Change(_text.Remove(caret - cut, cut));
    }

    /// <summary>Removes the character after the caret.</summary>
    public void DeleteForward()
    {
        int caret = CaretPosition;
        if (caret >= _text.Length) return;
        int cut = caret + 1 < _text.Length && char.IsHighSurrogate(_text[caret]) && char.IsLowSurrogate(_text[caret + 1]) ? 2 : 1;
        Change(_text.Remove(caret, cut));
    }

    /// <summary>Moves the caret by whole characters (a surrogate pair counts as one).</summary>
    public void MoveCaret(int by)
    {
        int c = CaretPosition;
        for (; by < 0 && c > 0; by++) c -= c >= 2 && char.IsLowSurrogate(_text[c - 1]) && char.IsHighSurrogate(_text[c - 2]) ? 2 : 1;
        for (; by > 0 && c < _text.Length; by--) c += c + 1 < _text.Length && char.IsHighSurrogate(_text[c]) ? 2 : 1;
        CaretPosition = c;
    }

    /// <summary>Submits (raises <see cref="OnSubmit"/>) and ends editing.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_text);
        Blur();
    }

    /// <summary>Inserts the clipboard's text at the caret (through the host's clipboard service).</summary>
    public void Paste()
    {
        if (!IsAlive) return;
        string? clip;
        try { clip = Game.Services.Get<IClipboard>()?.GetText(); }
        catch (Exception ex) { Log.Warning($"Reading the clipboard failed: {ex.Message}"); return; }
        if (!string.IsNullOrEmpty(clip)) TypeText(clip);
    }

    /// <summary>Puts the whole text on the clipboard; masked text is never copied.</summary>
    public void Copy()
    {
        if (!IsAlive || IsMasked || _text.Length == 0) return;
        try { Game.Services.Get<IClipboard>()?.SetText(_text); }
        catch (Exception ex) { Log.Warning($"Writing the clipboard failed: {ex.Message}"); }
    }

    private void Refresh()
    {
        if (TextComponent is { IsDestroyed: false }) TextComponent.Value = DisplayText;
        if (Placeholder is { IsDestroyed: false })
            Placeholder.GameObject.LocalScale = _text.Length == 0 ? Vector3.One : Vector3.Zero;
    }

    protected internal override void OnDisable() { if (IsFocused) Game.Input.SetFocus(null); }
}

/// <summary>The system clipboard, set by the host.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}
