namespace Ludo.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label drawn inside the object's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 30f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Wraps at the rectangle's width; otherwise one line per line break.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the font (down to half) so the text fits the rectangle.</summary>
    public bool BestFit { get; set; }
    public Color? Shadow { get; set; }

    public override string ToString() => Value;
}
