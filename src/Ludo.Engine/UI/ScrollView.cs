using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// A scrolling area. <see cref="Content"/> is the object that moves, inside a viewport: its parent (the
/// scroll view's own object, or a child of it carrying a <see cref="RectMask"/> to clip). Dragging, the
/// wheel and code move the content within its bounds on the enabled axes: the top of a taller content
/// never comes below the viewport's top, nor its bottom above the viewport's bottom. A content shorter
/// than the viewport rests at the top. After a drag the content glides on and slows down. A
/// <see cref="GridLayout"/> on the content is laid out before clamping, so its height is always current.
/// Bounds are enforced every frame while the scroll view is enabled, so content placed far outside them
/// by code comes back to the nearest edge.
/// </summary>
public sealed class ScrollView : Component
{
    private bool _dragging;
    private Vector2 _velocity;     // offset units per second (x: towards the right end, y: down the list)
    private Vector2 _frameDrag;

    public GameObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging => _dragging;
    public Vector2 Velocity => _velocity;

    /// <summary>How far the content can scroll on each axis (its size beyond the viewport's; zero when it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is not { IsAlive: true } c || c.Parent == null) return Vector2.Zero;
            var vp = c.Parent;
            return new Vector2(
                MathF.Max(0, c.Size.X * MathF.Abs(c.LocalScale.X) - vp.Size.X),
                MathF.Max(0, c.Size.Y * MathF.Abs(c.LocalScale.Y) - vp.Size.Y));
        }
    }

    /// <summary>
    /// How far the content has scrolled: y is how far its top sits above the viewport's top (0 at the first
    /// row), x how far its left edge sits left of the viewport's left edge.
    /// </summary>
    public Vector2 Offset
    {
        get
        {
            if (Content is not { IsAlive: true } c || c.Parent == null) return Vector2.Zero;
            var vp = c.Parent;
            var lp = c.LocalPosition;
            float contentTop = lp.Y + (1 - c.Pivot.Y) * c.Size.Y * c.LocalScale.Y;
            float viewTop = (1 - vp.Pivot.Y) * vp.Size.Y;
            float contentLeft = lp.X - c.Pivot.X * c.Size.X * c.LocalScale.X;
            float viewLeft = -vp.Pivot.X * vp.Size.X;
            return new Vector2(viewLeft - contentLeft, contentTop - viewTop);
        }
    }

    private void SetOffset(Vector2 target)
    {
        if (Content is not { IsAlive: true } c) return;
        var now = Offset;
        var ap = c.AnchoredPosition;
        c.AnchoredPosition = new Vector2(ap.X - (target.X - now.X), ap.Y + (target.Y - now.Y));
    }

    /// <summary>1 at the top, 0 at the bottom (1 as well when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get { float r = ScrollRange.Y; return r <= 0 ? 1 : 1 - Math.Clamp(Offset.Y / r, 0, 1); }
        set { SetOffset(new Vector2(Offset.X, (1 - Math.Clamp(value, 0, 1)) * ScrollRange.Y)); _velocity.Y = 0; }
    }

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get { float r = ScrollRange.X; return r <= 0 ? 0 : Math.Clamp(Offset.X / r, 0, 1); }
        set { SetOffset(new Vector2(Math.Clamp(value, 0, 1) * ScrollRange.X, Offset.Y)); _velocity.X = 0; }
    }

    /// <summary>Moves the content by <paramref name="dy"/> canvas units upwards (down the list) and <paramref name="dx"/> to the right, clamped to its bounds.</summary>
    public void ScrollBy(float dy, float dx = 0)
    {
        if (Content is not { IsAlive: true }) return;
        LayoutContent();
        var o = Offset;
        if (Vertical) o.Y += dy;
        if (Horizontal) o.X -= dx;
        SetOffset(Clamp(o));
    }

    /// <summary>Back to the first row.</summary>
    public void ScrollToTop() { LayoutContent(); VerticalNormalizedPosition = 1; }

    /// <summary>To the last row.</summary>
    public void ScrollToBottom() { LayoutContent(); VerticalNormalizedPosition = 0; }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _frameDrag = Vector2.Zero;
    }

    internal void Drag(Vector2 delta)
    {
        if (!_dragging || Content is not { IsAlive: true }) return;
        var before = Offset;
        ScrollBy(delta.Y, delta.X);
        _frameDrag += Offset - before;
    }

    internal void EndDrag() => _dragging = false;

    private Vector2 Clamp(Vector2 o)
    {
        var range = ScrollRange;
        if (Vertical) o.Y = Math.Clamp(o.Y, 0, range.Y);
        if (Horizontal) o.X = Math.Clamp(o.X, 0, range.X);
        return o;
    }

    private void LayoutContent()
    {
        if (Content is { IsAlive: true } c && c.GetComponent<GridLayout>() is { Enabled: true } grid) grid.Layout();
    }

    protected internal override void LateUpdate()
    {
        if (Content is not { IsAlive: true }) return;
        LayoutContent();
        float dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            if (dt > 0) _velocity = Vector2.Lerp(_velocity, _frameDrag / dt, 0.6f);
            _frameDrag = Vector2.Zero;
        }
        var o = Offset;
        if (!_dragging && Inertia && _velocity != Vector2.Zero && dt > 0)
        {
            o += _velocity * dt;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        }
        var clamped = Clamp(o);
        if (clamped.X != o.X) _velocity.X = 0;
        if (clamped.Y != o.Y) _velocity.Y = 0;
        if (!Vertical) _velocity.Y = 0;
        if (!Horizontal) _velocity.X = 0;
        if (clamped != Offset) SetOffset(clamped);
    }
}
