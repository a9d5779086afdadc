namespace Ludo.Engine;

/// <summary>Clips the drawing and the pointer of its children to its object's rectangle.</summary>
public sealed class RectMask : Component { }
