using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// Lays out the active children of its object in rows of equal cells from the top (left-aligned, or
/// centred with <see cref="AlignCenter"/>), and sizes the object's height to fit them, so that a scroll
/// view knows how far it can scroll.
/// </summary>
public sealed class GridLayout : Component
{
    private long _laidOutFrame = -1;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; } = 1;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    /// <summary>Centres each row across the object's width instead of starting at the left padding.</summary>
    public bool AlignCenter { get; set; }
    public bool FitHeight { get; set; } = true;

    protected internal override void LateUpdate()
    {
        if (_laidOutFrame != Time.FrameCount) Layout(); // a scroll view may already have done it this frame
    }

    public void Layout()
    {
        if (!IsAlive) return;
        var go = GameObject;
        _laidOutFrame = Time.FrameCount;
        var cell = CellSize;
        var spacing = Spacing;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((go.Size.X - PaddingLeft + spacing.X) / (cell.X + spacing.X)));
        int count = 0;
        foreach (var child in go.ChildList)
            if (child.ActiveSelf && child.IsAlive) count++;
        float rowWidth = Math.Min(count, cols) * cell.X + Math.Max(0, Math.Min(count, cols) - 1) * spacing.X;
        float left = AlignCenter ? (go.Size.X - rowWidth) / 2 : PaddingLeft;
        var corner = new Vector2(0, 1);
        int i = 0;
        foreach (var child in go.ChildList)
        {
            if (!child.ActiveSelf || !child.IsAlive) continue;
            int row = i / cols, col = i % cols;
            child.Anchor = corner;
            child.Pivot = corner;
            child.Size = cell;
            child.AnchoredPosition = new Vector2(left + col * (cell.X + spacing.X), -(PaddingTop + row * (cell.Y + spacing.Y)));
            i++;
        }
        if (FitHeight)
        {
            int rows = (i + cols - 1) / cols;
            float h = PaddingTop + rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y + PaddingBottom;
            if (go.Size.Y != h) go.Size = new Vector2(go.Size.X, h);
        }
    }
}
