using System.Numerics;

namespace Ludo.Engine;

public enum Key { Backspace, Enter, Escape, Tab, Left, Right, Home, End, Delete, Paste }

/// <summary>
/// Routes pointer and keyboard input to the UI. Positions are canvas units (720 × 1280, origin at the
/// bottom left, y up). The pointer stops at the top-most raycast target under it: objects inactive, at
/// scale zero (themselves or through a parent) or outside a clipping mask are skipped, and later
/// siblings and higher sorting orders are on top.
/// </summary>
public sealed class UiInput
{
    private readonly Game _game;
    private GameObject? _pressed;
    private Vector2 _pressPos;
    private readonly List<GameObject> _roots = new();

    internal UiInput(Game game) { _game = game; }

    public InputField? Focused { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    internal void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.FocusChanged(false);
        field?.FocusChanged(true);
    }

    /// <summary>Top-most object under the point that catches the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        _game.CollectRoots(_roots);
        GameObject? best = null;
        int bestOrder = int.MinValue;
        // Later roots and later siblings are drawn on top: walk everything and keep the last hit,
        // unless an earlier hit sits in a higher sorting order.
        foreach (var root in _roots) Visit(root, Matrix3x2.Identity, 0, canvasPoint, ref best, ref bestOrder);
        return best;
    }

    private static void Visit(GameObject o, Matrix3x2 parent, int order, Vector2 p, ref GameObject? best, ref int bestOrder)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
        if (o.SortingOrder is int so) order = so;
        var lp = o.LocalPosition;
        var m = Matrix3x2.CreateScale(o.LocalScale.X, o.LocalScale.Y)
                * Matrix3x2.CreateRotation(o.LocalEulerAngles.Z * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(lp.X, lp.Y) * parent;
        bool inside = false;
        if (Matrix3x2.Invert(m, out var inv))
        {
            var local = Vector2.Transform(p, inv);
            inside = o.LocalRect.Contains(local);
        }
        if (o.GetComponent<RectMask>() != null && !inside) return; // clipped: nothing below can be hit here
        if (inside && CatchesPointer(o) && order >= bestOrder) { best = o; bestOrder = order; }
        foreach (var c in o.Children) Visit(c, m, order, p, ref best, ref bestOrder);
    }

    private static bool CatchesPointer(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g && g.RaycastTarget) return true;
            if (c is Button or Toggle or InputField) return true;
        }
        return false;
    }

    /// <summary>The nearest clickable thing at or above the hit object.</summary>
    private static T? Handler<T>(GameObject? o) where T : Component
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
        PointerPosition = canvasPoint;
        PointerHeld = true;
        _pressPos = canvasPoint;
        _pressed = HitTest(canvasPoint);
        var b = Handler<Button>(_pressed);
        if (b != null && b.Interactable) b.IsPressed = true;
        var field = _pressed == null ? null : Handler<InputField>(_pressed);
        SetFocus(field is { Interactable: true } ? field : null);
        Handler<ScrollView>(_pressed)?.BeginDrag(canvasPoint);
    }

    public void PointerMove(Vector2 canvasPoint)
    {
        var delta = canvasPoint - PointerPosition;
        PointerPosition = canvasPoint;
        if (PointerHeld) Handler<ScrollView>(_pressed)?.Drag(delta);
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        PointerPosition = canvasPoint;
        PointerHeld = false;
        var pressed = _pressed;
        _pressed = null;
        var pb = Handler<Button>(pressed);
        if (pb != null) pb.IsPressed = false;
        var scroll = Handler<ScrollView>(pressed);
        scroll?.EndDrag();
        if (Vector2.Distance(canvasPoint, _pressPos) > 20f && scroll != null) return; // that was a drag
        var released = HitTest(canvasPoint);
        if (released == null || pressed == null) return;
        var b = Handler<Button>(released);
        if (b != null && b == pb) { b.Click(); return; }
        var t = Handler<Toggle>(released);
        if (t != null && t == Handler<Toggle>(pressed)) t.Click();
    }

    public void Wheel(float amount)
    {
        Handler<ScrollView>(HitTest(PointerPosition))?.ScrollBy(amount * 60f);
    }

    public void TypeChar(char ch)
    {
        if (Focused is { IsAlive: true } f && !char.IsControl(ch)) f.TypeText(ch.ToString());
    }

    public void KeyPressed(Key key)
    {
        if (Focused is not { IsAlive: true } f) return;
        switch (key)
        {
            case Key.Backspace: f.Backspace(); break;
            case Key.Enter: f.Submit(); break;
            case Key.Escape: f.Blur(); break;
            case Key.Paste: f.Paste(); break;
        }
    }
}
