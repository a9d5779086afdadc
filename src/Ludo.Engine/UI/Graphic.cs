namespace Ludo.Engine;

/// <summary>Something drawn: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer stops at this graphic (and reaches the button on its object).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>Named float properties of a picture's material (for example a shine sweep's position).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => _floats.ContainsKey(name);
}
