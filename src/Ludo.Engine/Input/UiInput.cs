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

    /// <summary>
    /// The button or toggle that has the keyboard focus (moved with Tab, pressed with Enter); null when the
    /// pointer was used last. A text input with the focus is <see cref="Focused"/> instead.
    /// </summary>
    public Component? Selected { get; private set; }

    private readonly HashSet<Key> _keysDown = new();

    /// <summary>
    /// Whether the key went down since the last frame ended and no text input took it (an Escape that ends
    /// editing belongs to the input). Components read it in their per-frame update.
    /// </summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Forgets the keys of the frame that just ended.</summary>
    internal void EndFrame() => _keysDown.Clear();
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
        Selected = null;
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
        if (f == null)
        {
            _keysDown.Add(key);
            if (key == Key.Tab) MoveKeyboardFocus(null);
            else if (key == Key.Enter) PressSelected();
            return;
        }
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
            case Key.Tab: MoveKeyboardFocus(f); break;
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

    /// <summary>
    /// Moves the keyboard focus to the next widget a player could click (button, toggle or text input that
    /// the pointer reaches at its centre), in drawing order, wrapping round. Widgets under a popup's dimming
    /// layer are not reachable, so the focus stays inside the popup that is open.
    /// </summary>
    private void MoveKeyboardFocus(Component? current)
    {
        current ??= Selected;
        var list = Focusables();
        if (list.Count == 0) { Selected = null; return; }
        int at = current == null ? -1 : list.IndexOf(current);
        var next = list[(at + 1) % list.Count];
        if (next is InputField field)
        {
            Selected = null;
            if (field != Focused) { SetFocus(field); field.PlaceCaretAtEnd(); }
            return;
        }
        SetFocus(null);
        Selected = next;
    }

    /// <summary>Enter without a text input: clicks the selected button or toggle if a player could still click it.</summary>
    private void PressSelected()
    {
        var s = Selected;
        if (s == null || !IsReachable(s)) return;
        if (s is Button b) b.Click();
        else if (s is Toggle t) t.Click();
    }

    /// <summary>Whether the pointer, pressed at the widget's centre, would reach it (shown, interactable, not covered).</summary>
    public bool IsReachable(Component widget)
    {
        if (!widget.IsAlive || !widget.IsActiveAndEnabled || !Interactable(widget)) return false;
        var o = widget.GameObject;
        if (!o.IsShown) return false;
        var centre = Vector2.Transform(o.LocalRect.Center, o.LocalToWorld());
        if (!Canvas.Rect.Contains(centre)) return false;
        return WidgetAt(HitTest(centre)) == widget;
    }

    private List<Component> Focusables()
    {
        _drawList.Build(_game);
        var list = new List<Component>();
        foreach (var item in _drawList.Items)
        {
            var o = item.Object;
            Component? w = o.GetComponent<Button>() ?? (Component?)o.GetComponent<Toggle>() ?? o.GetComponent<InputField>();
            if (w == null || !w.IsActiveAndEnabled || !Interactable(w)) continue;
            var centre = Vector2.Transform(o.LocalRect.Center, item.World);
            if (!Canvas.Rect.Contains(centre)) continue;
            if (WidgetAt(_drawList.HitTest(centre)) == w) list.Add(w);
        }
        return list;
    }

    private static Component? WidgetAt(GameObject? hit) =>
        (Component?)Handler<Button>(hit) ?? (Component?)Handler<Toggle>(hit) ?? Handler<InputField>(hit);

    private static bool Interactable(Component w) => w switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };
}
