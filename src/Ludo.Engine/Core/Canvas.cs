using System.Numerics;

namespace Ludo.Engine;

/// <summary>The reference canvas every screen is laid out on: portrait 720 × 1280, origin bottom-left, y up.</summary>
public static class Canvas
{
    public const float Width = 720f;
    public const float Height = 1280f;
    public static readonly Vector2 Size = new(Width, Height);
    public static readonly Rect Rect = new(0, 0, Width, Height);
}
