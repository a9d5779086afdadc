using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Where the fixed-size canvas sits in a window of any size: scaled to fit, centred, with bars on
/// the sides or top and bottom. Converts window pixels (y down) into canvas units (y up).
/// </summary>
public readonly record struct Letterbox(float CanvasWidth, float CanvasHeight, float WindowWidth, float WindowHeight)
{
    public float Scale => Math.Max(1e-6f, Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight));
    public float OffsetX => (WindowWidth - CanvasWidth * Scale) / 2f;
    public float OffsetY => (WindowHeight - CanvasHeight * Scale) / 2f;

    /// <summary>The canvas's rectangle in the window (x, y from the top left, width, height).</summary>
    public (float X, float Y, float Width, float Height) View => (OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window point (pixels, y down) in canvas units (y up). Points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, CanvasHeight - (window.Y - OffsetY) / Scale);

    public bool IsOnCanvas(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.X <= CanvasWidth && c.Y >= 0 && c.Y <= CanvasHeight;
    }
}
