using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// Lays out the active children of its object in rows of equal cells from the top left, and sizes the
/// object's height to fit them (so a scroll view knows how far it can scroll).
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; } = 1;
    public float PaddingTop { get; set; }
    public float PaddingLeft { get; set; }
    public bool FitHeight { get; set; } = true;

    protected internal override void LateUpdate() => Layout();

    public void Layout()
    {
        var go = GameObject;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((go.Size.X - PaddingLeft + Spacing.X) / (CellSize.X + Spacing.X)));
        int i = 0;
        foreach (var child in go.Children)
        {
            if (!child.ActiveSelf || !child.IsAlive) continue;
            int row = i / cols, col = i % cols;
            child.Anchor = new Vector2(0, 1);
            child.Pivot = new Vector2(0, 1);
            child.Size = CellSize;
            child.AnchoredPosition = new Vector2(PaddingLeft + col * (CellSize.X + Spacing.X), -(PaddingTop + row * (CellSize.Y + Spacing.Y)));
            i++;
        }
        if (FitHeight)
        {
            int rows = (i + cols - 1) / cols;
            float h = PaddingTop + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            if (go.Size.Y != h) go.Size = new Vector2(go.Size.X, h);
        }
    }
}
