using System.Collections.Concurrent;
using Ludo.Desktop.Art;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Textures for sprites: decoded from a sprite's own bytes (a downloaded PNG or JPEG), else the PNG file
/// assets/pictures/&lt;path&gt;.png, else art drawn at start-up for the path. Pictures for one path are
/// shared; textures of downloaded pictures are released once their sprite is gone.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public TextureStore? Owner;
        public bool Ok => Texture.Id > 0;
    }

    private readonly string _picturesDir;
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private readonly List<(WeakReference<Sprite> Sprite, Entry Entry)> _downloaded = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _framesToSweep = 600;

    public TextureStore(string picturesDir) { _picturesDir = picturesDir; }

    /// <summary>The texture for a sprite, or null when it cannot be made.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.RendererData is Entry known && known.Owner == this) return known.Ok ? known.Texture : null;
        Entry entry;
        if (sprite.Encoded is { Length: > 0 } bytes)
        {
            entry = new Entry { Texture = Decode(bytes, sprite.Path) };
            if (entry.Ok) _downloaded.Add((new WeakReference<Sprite>(sprite), entry));
            else entry = ForPath(sprite.Path, 0, 0); // the header's size cannot be trusted either
        }
        else entry = ForPath(sprite.Path, sprite.Width, sprite.Height);
        entry.Owner = this;
        sprite.RendererData = entry;
        return entry.Ok ? entry.Texture : null;
    }

    private Entry ForPath(string path, int width, int height)
    {
        if (_byPath.TryGetValue(path, out var e)) return e;
        var file = FileFor(path);
        Texture2D tex = default;
        if (file != null)
        {
            tex = Raylib.LoadTexture(file);
            if (tex.Id == 0) Report(path, $"Picture file '{file}' could not be read; drawing it instead.");
        }
        if (tex.Id == 0) tex = Upload(PictureArt.Draw(path, width, height));
        Finish(ref tex);
        _byPath[path] = e = new Entry { Texture = tex };
        return e;
    }

    /// <summary>Draws the art of every path without a file at once, on all cores, then uploads it.</summary>
    public void Preload(IEnumerable<string> paths)
    {
        var todo = paths.Where(p => !_byPath.ContainsKey(p) && FileFor(p) == null).Distinct().ToList();
        var drawn = new ConcurrentDictionary<string, PixelCanvas>();
        Parallel.ForEach(todo, p =>
        {
            try { drawn[p] = PictureArt.Draw(p); }
            catch (Exception ex) { Log.Error($"Drawing picture '{p}' failed: {ex.Message}"); }
        });
        foreach (var p in todo)
        {
            if (!drawn.TryGetValue(p, out var canvas)) continue;
            var tex = Upload(canvas);
            Finish(ref tex);
            _byPath[p] = new Entry { Texture = tex };
        }
    }

    /// <summary>assets/pictures/&lt;path&gt;.png when it exists and the path stays inside the folder.</summary>
    private string? FileFor(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        if (path.Split('/', '\\').Any(seg => seg is ".." or ".")) return null;
        var full = Path.GetFullPath(Path.Combine(_picturesDir, path + ".png"));
        var root = Path.GetFullPath(_picturesDir) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private Texture2D Decode(byte[] bytes, string name)
    {
        string? type = ImageHeader.IsPng(bytes) ? ".png" : ImageHeader.IsJpeg(bytes) ? ".jpg" : null;
        if (type == null)
        {
            Report(name, $"Picture '{name}' is neither PNG nor JPEG; showing a stand-in.");
            return default;
        }
        var img = Raylib.LoadImageFromMemory(type, bytes);
        if (img.Width <= 0 || img.Height <= 0)
        {
            Report(name, $"Picture '{name}' could not be decoded; showing a stand-in.");
            return default;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Finish(ref tex);
        return tex;
    }

    private static unsafe Texture2D Upload(PixelCanvas canvas)
    {
        var rgba = canvas.ToRgba();
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = canvas.Width, Height = canvas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    private static void Finish(ref Texture2D tex)
    {
        if (tex.Id == 0) return;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
    }

    private void Report(string key, string line)
    {
        if (_reported.Add(key)) Log.Warning(line);
    }

    /// <summary>Called once a frame: now and then frees the textures of downloaded pictures nobody holds.</summary>
    public void Tick()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = 600;
        for (int i = _downloaded.Count - 1; i >= 0; i--)
        {
            if (_downloaded[i].Sprite.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_downloaded[i].Entry.Texture);
            _downloaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _byPath.Values) if (e.Ok) Raylib.UnloadTexture(e.Texture);
        foreach (var (_, e) in _downloaded) if (e.Ok) Raylib.UnloadTexture(e.Texture);
        _byPath.Clear();
        _downloaded.Clear();
    }
}
