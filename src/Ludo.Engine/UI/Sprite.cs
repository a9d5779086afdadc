namespace Ludo.Engine;

/// <summary>
/// A picture: a resource path ("Dashboard/Profile Photo"), its name (the last segment, "Profile Photo"),
/// its size, and either encoded image bytes (PNG/JPEG, e.g. downloaded) or nothing, in which case the
/// renderer finds the picture by its path (a file under assets, or art drawn at start-up).
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, int width = 0, int height = 0, byte[]? encoded = null)
    {
        Path = path;
        Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Width = width;
        Height = height;
        Encoded = encoded;
    }

    public string Path { get; }
    public string Name { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public byte[]? Encoded { get; }

    /// <summary>Whatever the renderer keeps for this picture (a texture); engine code never reads it.</summary>
    public object? RendererData { get; set; }

    /// <summary>A sprite made from downloaded PNG or JPEG bytes; its size comes from the image header.</summary>
    public static Sprite FromImageBytes(string name, byte[] data)
    {
        var (w, h) = ImageHeader.ReadSize(data);
        return new Sprite(name, w, h, data);
    }

    public override string ToString() => Path;
}

/// <summary>Reads the pixel size from a PNG or JPEG header without decoding the picture.</summary>
public static class ImageHeader
{
    public static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length >= 24 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    public static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> d)
    {
        if (IsPng(d))
            return ((d[16] << 24) | (d[17] << 16) | (d[18] << 8) | d[19], (d[20] << 24) | (d[21] << 16) | (d[22] << 8) | d[23]);
        if (IsJpeg(d))
        {
            int i = 2;
            while (i + 9 < d.Length)
            {
                if (d[i] != 0xFF) { i++; continue; }
                byte marker = d[i + 1];
                int len = (d[i + 2] << 8) | d[i + 3];
                if (marker is >= 0xC0 and <= 0xCF && marker is not 0xC4 and not 0xC8 and not 0xCC)
                    return ((d[i + 7] << 8) | d[i + 8], (d[i + 5] << 8) | d[i + 6]);
                i += 2 + len;
            }
        }
        return (0, 0);
    }
}

/// <summary>Pictures by resource path. Unknown paths are logged by name and answered with null.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => _sprites.Keys;

    public Sprite Register(string path, int width = 0, int height = 0)
    {
        if (!_sprites.TryGetValue(path, out var s)) _sprites[path] = s = new Sprite(path, width, height);
        return s;
    }

    public void Register(Sprite sprite) => _sprites[sprite.Path] = sprite;

    public bool Has(string path) => _sprites.ContainsKey(path);

    public Sprite? Load(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        Log.Error($"Unknown picture resource path '{path}'.");
        return null;
    }
}
