using Ludo.Engine;

namespace Ludo.Desktop.Platform;

/// <summary>A clipboard inside the process, for runs without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}
