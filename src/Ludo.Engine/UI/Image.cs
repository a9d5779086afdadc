namespace Ludo.Engine;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Shape drawn when the image has no picture: a flat panel, a rounded panel or a disc.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A picture (or a flat shape in its colour) filling the object's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Radial fills start at the top and run clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;
    private float _fill = 1f;
    /// <summary>Part of a filled image that is drawn, from 0 to 1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public float CornerRadius { get; set; } = 16f;
    /// <summary>Optional outline drawn around a shape.</summary>
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Optional second colour: a vertical gradient from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    private Material? _material;
    public Material Material => _material ??= new Material();
    public bool HasMaterial => _material != null;
}
