using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// A scrolling area: its object is the viewport (add a <see cref="RectMask"/> to clip), <see cref="Content"/>
/// is the child that moves. Dragging and the wheel move the content within its bounds.
/// </summary>
public sealed class ScrollView : Component
{
    public GameObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    private bool _dragging;

    internal void BeginDrag(Vector2 p) => _dragging = true;
    internal void EndDrag() => _dragging = false;
    public bool IsDragging => _dragging;

    internal void Drag(Vector2 delta)
    {
        if (!_dragging) return;
        ScrollBy(Vertical ? delta.Y : 0, Horizontal ? delta.X : 0);
    }

    /// <summary>Moves the content by <paramref name="dy"/> canvas units upwards (down the list), clamped to its bounds.</summary>
    public void ScrollBy(float dy, float dx = 0)
    {
        if (Content == null) return;
        var pos = Content.AnchoredPosition;
        if (Vertical)
        {
            float overflow = Math.Max(0, Content.Size.Y - GameObject.Size.Y);
            pos.Y = Math.Clamp(pos.Y + dy, TopY() , TopY() + overflow);
        }
        if (Horizontal)
        {
            float overflow = Math.Max(0, Content.Size.X - GameObject.Size.X);
            pos.X = Math.Clamp(pos.X + dx, LeftX() - overflow, LeftX());
        }
        Content.AnchoredPosition = pos;
    }

    /// <summary>Back to the first row.</summary>
    public void ScrollToTop()
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, TopY());
    }

    // The content is expected to be anchored at the viewport's top (anchor y 1, pivot y 1), so its
    // resting position is y 0; likewise x 0 for the left edge.
    private static float TopY() => 0f;
    private static float LeftX() => 0f;
}
