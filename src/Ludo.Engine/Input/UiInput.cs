using System.Numerics;

namespace Ludo.Engine;

public enum Key { Backspace, Enter, Escape, Tab, Left, Right, Home, End, Delete, Paste, Copy }

/// <summary>
/// Routes pointer and keyboard input to the UI. Positions are canvas units (720 × 1280, origin at the
/// bottom left, y up). The pointer stops at the top-most object under it that catches it, in the order
/// of <see cref="DrawList"/>: inactive objects, anything at scale zero (itself or through a parent) and
/// anything outside a clipping mask are skipped; later siblings and higher sorting orders are on top.
/// A press and release on the same button clicks it; moving the pointer further than
/// <see cref="DragThreshold"/> while held drags the scroll view or paged view under it instead.
/// </summary>
public sealed class UiInput
{
    private enum DragTarget { None, Scroll, Pager }

    private readonly Game _game;
    private readonly DrawList _drawList = new();
    private GameObject? _pressed;
    private Button? _pressedButton;
    private Toggle? _pressedToggle;
    private ScrollView? _pressedScroll;
    private PagedView? _pressedPager;
    private DragTarget _drag;
    private Vector2 _pressPos;

    internal UiInput(Game game) { _game = game; }

    /// <summary>Canvas units the pointer must travel while held before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 80f;

    public InputField? Focused { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool IsDragging => _drag != DragTarget.None;

    internal void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.FocusChanged(false);
        field?.FocusChanged(true);
    }

    /// <summary>Ends editing in the focused input, if any.</summary>
    public void ClearFocus() => SetFocus(null);

    /// <summary>Top-most object under the point that catches the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        _drawList.Build(_game);
        return _drawList.HitTest(canvasPoint);
    }

    /// <summary>The nearest enabled component of that type at or above the object.</summary>
    internal static T? Handler<T>(GameObject? o) where T : Component
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var h = x.GetComponent<T>();
            if (h != null && h.Enabled) return h;
        }
        return null;
    }

    public void PointerDown(Vector2 canvasPoint)
    {
        if (PointerHeld) PointerUp(PointerPosition); // a lost release: finish the old press first
        PointerPosition = canvasPoint;
        PointerHeld = true;
        _pressPos = canvasPoint;
        _drag = DragTarget.None;
        _pressed = HitTest(canvasPoint);
        _pressedButton = Handler<Button>(_pressed);
        if (_pressedButton is { Interactable: true }) _pressedButton.IsPressed = true;
        _pressedToggle = Handler<Toggle>(_pressed);
        _pressedScroll = Handler<ScrollView>(_pressed);
        _pressedPager = Handler<PagedView>(_pressed);
        _pressedScroll?.StopMovement();
        var field = Handler<InputField>(_pressed);
        SetFocus(field is { Interactable: true } ? field : null);
        if (field is { Interactable: true }) field.PlaceCaretAtEnd();
    }

    public void PointerMove(Vector2 canvasPoint)
    {
        var delta = canvasPoint - PointerPosition;
        PointerPosition = canvasPoint;
        if (!PointerHeld) return;
        if (_drag == DragTarget.None)
        {
            var total = canvasPoint - _pressPos;
            if (total.Length() < DragThreshold) return;
            bool sideways = MathF.Abs(total.X) > MathF.Abs(total.Y);
            if (_pressedPager != null && (sideways || _pressedScroll == null)) _drag = DragTarget.Pager;
            else if (_pressedScroll != null) _drag = DragTarget.Scroll;
            else return;
            CancelPress();
            delta = total; // the first movement counts from the press
            if (_drag == DragTarget.Pager) _pressedPager!.BeginDrag();
            else _pressedScroll!.BeginDrag();
        }
        if (_drag == DragTarget.Pager) { if (_pressedPager!.IsAlive) _pressedPager.Drag(delta); }
        else if (_pressedScroll!.IsAlive) _pressedScroll.Drag(delta);
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        if (!PointerHeld) return;
        if (canvasPoint != PointerPosition) PointerMove(canvasPoint);
        PointerPosition = canvasPoint;
        PointerHeld = false;
        var drag = _drag;
        _drag = DragTarget.None;
        if (drag == DragTarget.Pager) { if (_pressedPager!.IsAlive) _pressedPager.EndDrag(); }
        else if (drag == DragTarget.Scroll) { if (_pressedScroll!.IsAlive) _pressedScroll.EndDrag(); }
        var button = _pressedButton;
        var toggle = _pressedToggle;
        CancelPress();
        _pressedScroll = null;
        _pressedPager = null;
        if (drag != DragTarget.None) return; // that was a drag, not a click
        var released = HitTest(canvasPoint);
        if (released == null) return;
        var b = Handler<Button>(released);
        if (b != null) { if (b == button) b.Click(); return; }
        var t = Handler<Toggle>(released);
        if (t != null && t == toggle) t.Click();
    }

    private void CancelPress()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
        _pressedToggle = null;
        _pressed = null;
    }

    /// <summary>Mouse wheel: positive notches (wheel turned away from the player) scroll back towards the top.</summary>
    public void Wheel(float notches)
    {
        if (notches == 0) return;
        var scroll = Handler<ScrollView>(HitTest(PointerPosition));
        if (scroll == null) return;
        scroll.StopMovement();
        if (scroll.Vertical) scroll.ScrollBy(-notches * WheelStep);
        else scroll.ScrollBy(0, notches * WheelStep);
    }

    public void TypeChar(char ch)
    {
        var f = LiveFocus();
        if (f != null && !char.IsControl(ch)) f.TypeText(ch.ToString());
    }

    public void TypeText(string text)
    {
        var f = LiveFocus();
        if (f != null && !string.IsNullOrEmpty(text)) f.TypeText(text);
    }

    public void KeyPressed(Key key)
    {
        var f = LiveFocus();
        if (f == null) return;
        switch (key)
        {
            case Key.Backspace: f.Backspace(); break;
            case Key.Delete: f.DeleteForward(); break;
            case Key.Enter: f.Submit(); break;
            case Key.Escape: f.Blur(); break;
            case Key.Paste: f.Paste(); break;
            case Key.Copy: f.Copy(); break;
            case Key.Left: f.MoveCaret(-1); break;
            case Key.Right: f.MoveCaret(1); break;
            case Key.Home: f.CaretPosition = 0; break;
            case Key.End: f.CaretPosition = f.Text.Length; break;
            case Key.Tab: FocusNext(f); break;
        }
    }

    /// <summary>The focused input if it can still take keys; a focused input that was hidden or removed loses focus.</summary>
    private InputField? LiveFocus()
    {
        var f = Focused;
        if (f == null) return null;
        if (f.IsAlive && f.IsActiveAndEnabled && f.Interactable && f.GameObject.IsShown) return f;
        SetFocus(null);
        return null;
    }

    /// <summary>Moves the focus to the next shown input in drawing order (wrapping round).</summary>
    private void FocusNext(InputField current)
    {
        _drawList.Build(_game);
        InputField? first = null, next = null;
        bool passed = false;
        foreach (var item in _drawList.Items)
        {
            var f = item.Object.GetComponent<InputField>();
            if (f == null || !f.Interactable || !f.IsActiveAndEnabled) continue;
            first ??= f;
            if (passed) { next = f; break; }
            if (f == current) passed = true;
        }
        next ??= first;
        if (next != null && next != current) { SetFocus(next); next.PlaceCaretAtEnd(); }
    }
}
