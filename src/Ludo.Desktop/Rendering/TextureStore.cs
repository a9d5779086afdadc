using Ludo.Desktop.Art;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Textures for sprites: decoded from a sprite's own bytes (a downloaded PNG or JPEG), else the PNG file
/// assets/pictures/&lt;path&gt;.png, else art drawn by code for the path. Pictures for one path are
/// shared; textures of downloaded pictures are released once their sprite is gone. Art is drawn at the
/// pixel size it is shown at (the largest rectangle it has been shown in, at the current pixel scale) and
/// drawn again only when it is shown larger or the pixel scale changes. <see cref="Version"/> counts every
/// texture made, replaced or freed, so a frame that looks the same but uses a new texture is drawn again.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    /// <summary>Art is drawn in steps of this many pixels, so small differences in shown size share one drawing.</summary>
    public const int SizeStep = 16;
    /// <summary>Largest side art is drawn at.</summary>
    public const int MaxArtSize = 2048;

    private sealed class Entry
    {
        public Texture2D Texture;
        public TextureStore? Owner;
        public bool Ok => Texture.Id > 0;
        // Art drawn by code only:
        public bool IsArt;
        public string Path = "";
        public float Aspect = 1;
        public float UnitWidth, UnitHeight;
        public float DrawnScale;
        /// <summary>Size of the latest drawing (uploaded or waiting for the window); 0 before the first.</summary>
        public int DrawnWidth, DrawnHeight;
        public int WantWidth, WantHeight;
        public bool Wanted;
        /// <summary>Being drawn on another thread ahead of being shown.</summary>
        public bool InBackground;
    }

    private readonly string _picturesDir;
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private readonly List<(WeakReference<Sprite> Sprite, Entry Entry)> _downloaded = new();
    private readonly List<Entry> _wanted = new();
    private readonly List<(Entry Entry, Raylib_cs.Image Image)> _toUpload = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _framesToSweep = 600;
    private Task<(Entry Entry, Raylib_cs.Image? Image)[]>? _background;
    private float _backgroundScale;
    private bool _needBackground;

    public TextureStore(string picturesDir) { _picturesDir = picturesDir; }

    /// <summary>Target pixels per canvas unit; art shown after a change is drawn again at the new scale.</summary>
    public float PixelsPerUnit { get; set; } = 1;

    /// <summary>
    /// False until the window exists: until then art is drawn and kept for uploading, and everything
    /// else is left for later (a rehearsal of the first frame, while the window opens).
    /// </summary>
    public bool GpuReady { get; set; } = true;

    /// <summary>Goes up whenever a texture is made, replaced or freed.</summary>
    public long Version { get; private set; }

    /// <summary>The texture for a sprite, or null when it cannot be made.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (!GpuReady) return null;
        var entry = EntryOf(sprite);
        if (entry.IsArt && !entry.Ok)
        {
            // Shown without being asked for: draw it now at its own size.
            if (entry.DrawnWidth == 0) Want(sprite, 0, 0);
            DrawWanted();
        }
        return entry.Ok ? entry.Texture : null;
    }

    /// <summary>
    /// Notes that <paramref name="sprite"/> is shown in a rectangle of <paramref name="unitWidth"/> ×
    /// <paramref name="unitHeight"/> canvas units; art that is missing or too small is drawn by <see cref="DrawWanted"/>.
    /// </summary>
    public void Want(Sprite sprite, float unitWidth, float unitHeight)
    {
        if (!GpuReady && (sprite.Encoded is { Length: > 0 } || FileFor(sprite.Path) != null)) return;
        var e = EntryOf(sprite);
        if (!e.IsArt) return;
        e.UnitWidth = Math.Max(e.UnitWidth, unitWidth);
        e.UnitHeight = Math.Max(e.UnitHeight, unitHeight);
        var (w, h) = ArtSize(e, PixelsPerUnit);
        if (e.InBackground)
        {
            // Being drawn ahead already: this frame waits for it (and a larger size follows if needed).
            _needBackground = true;
            return;
        }
        if (e.Wanted)
        {
            // Shown larger elsewhere in the same frame.
            (e.WantWidth, e.WantHeight) = (Math.Max(e.WantWidth, w), Math.Max(e.WantHeight, h));
            return;
        }
        bool redraw = e.DrawnWidth == 0 || w > e.DrawnWidth || h > e.DrawnHeight
                      || (e.DrawnScale != PixelsPerUnit && (w != e.DrawnWidth || h != e.DrawnHeight));
        if (!redraw) return;
        e.Wanted = true;
        e.WantWidth = w;
        e.WantHeight = h;
        _wanted.Add(e);
    }

    /// <summary>Pixel size of the art: the picture's own proportions, covering its largest rectangle at <paramref name="scale"/>.</summary>
    private static (int Width, int Height) ArtSize(Entry e, float scale)
    {
        float w = e.UnitWidth * scale, h = e.UnitHeight * scale;
        if (w <= 0 || h <= 0)
        {
            // Never shown in a rectangle: the picture's default size.
            var (dw, dh) = PictureArt.DefaultSize(e.Path);
            (w, h) = (dw, dh);
        }
        w = Math.Max(w, h * e.Aspect);
        h = w / e.Aspect;
        float fit = Math.Min(1f, MaxArtSize / Math.Max(w, h));
        return (Step(w * fit), Step(h * fit));

        static int Step(float v) => Math.Clamp((int)MathF.Ceiling(v / SizeStep) * SizeStep, SizeStep, MaxArtSize);
    }

    /// <summary>Draws every art picture asked for since the last call, on all cores, then uploads them (once the window exists).</summary>
    public void DrawWanted()
    {
        if (_background != null && (_needBackground || _background.IsCompleted)) CollectBackground();
        _needBackground = false;
        if (_wanted.Count > 0) DrawArt();
        if (GpuReady && _toUpload.Count > 0) UploadArt();
    }

    /// <summary>The largest rectangle (canvas units) each picture drawn by code has been shown in.</summary>
    public IReadOnlyList<(string Path, float Width, float Height)> ShownSizes() =>
        _byPath.Values.Where(e => e.IsArt && e.UnitWidth > 0 && e.UnitHeight > 0).Select(e => (e.Path, e.UnitWidth, e.UnitHeight)).ToList();

    /// <summary>
    /// Starts drawing pictures, at the sizes they were shown at before (another run, say), on other
    /// threads; each is uploaded once all are ready, or as soon as a frame shows one of them.
    /// </summary>
    public void PrepareInBackground(IEnumerable<(Sprite Sprite, float Width, float Height)> shown)
    {
        if (_background != null || !GpuReady) return;
        var jobs = new List<(Entry Entry, string Path, int Width, int Height)>();
        foreach (var (sprite, w, h) in shown)
        {
            if (sprite.Encoded is { Length: > 0 } || FileFor(sprite.Path) != null) continue;
            var e = EntryOf(sprite);
            var path = e.Path;
            if (!e.IsArt || e.Wanted || e.InBackground || e.DrawnWidth > 0) continue;
            e.UnitWidth = Math.Max(e.UnitWidth, w);
            e.UnitHeight = Math.Max(e.UnitHeight, h);
            var (pw, ph) = ArtSize(e, PixelsPerUnit);
            e.InBackground = true;
            jobs.Add((e, path, pw, ph));
        }
        if (jobs.Count == 0) return;
        _backgroundScale = PixelsPerUnit;
        _background = Task.Run(() =>
        {
            var done = new (Entry, Raylib_cs.Image?)[jobs.Count];
            Parallel.For(0, jobs.Count, i =>
            {
                Raylib_cs.Image? image = null;
                try { image = WithMipmaps(PictureArt.Draw(jobs[i].Path, jobs[i].Width, jobs[i].Height)); }
                catch (Exception ex) { Log.Error($"Drawing picture '{jobs[i].Path}' failed: {ex.Message}"); }
                done[i] = (jobs[i].Entry, image);
            });
            return done;
        });
    }

    private void CollectBackground()
    {
        var done = _background!.GetAwaiter().GetResult();
        _background = null;
        foreach (var (e, image) in done)
        {
            e.InBackground = false;
            if (image is not { } img) continue;
            (e.DrawnWidth, e.DrawnHeight, e.DrawnScale) = (img.Width, img.Height, _backgroundScale);
            _toUpload.Add((e, img));
        }
    }

    private void DrawArt()
    {
        var jobs = _wanted.ToArray();
        _wanted.Clear();
        var drawn = new Raylib_cs.Image?[jobs.Length];
        Parallel.For(0, jobs.Length, i =>
        {
            try { drawn[i] = WithMipmaps(PictureArt.Draw(jobs[i].Path, jobs[i].WantWidth, jobs[i].WantHeight)); }
            catch (Exception ex) { Log.Error($"Drawing picture '{jobs[i].Path}' failed: {ex.Message}"); }
        });
        for (int i = 0; i < jobs.Length; i++)
        {
            var e = jobs[i];
            e.Wanted = false;
            if (drawn[i] is not { } image) continue;
            (e.DrawnWidth, e.DrawnHeight, e.DrawnScale) = (image.Width, image.Height, PixelsPerUnit);
            _toUpload.Add((e, image));
        }
    }

    private void UploadArt()
    {
        foreach (var (e, image) in _toUpload)
        {
            var tex = Upload(image);
            if (tex.Id == 0) continue;
            if (e.Ok) Raylib.UnloadTexture(e.Texture);
            e.Texture = tex;
            Version++;
        }
        _toUpload.Clear();
    }

    private Entry EntryOf(Sprite sprite)
    {
        if (sprite.RendererData is Entry known && known.Owner == this) return known;
        Entry entry;
        if (sprite.Encoded is { Length: > 0 } bytes)
        {
            entry = new Entry { Texture = Decode(bytes, sprite.Path) };
            if (entry.Ok)
            {
                _downloaded.Add((new WeakReference<Sprite>(sprite), entry));
                Version++;
            }
            else entry = ForPath(sprite.Path, 0, 0); // the header's size cannot be trusted either
        }
        else entry = ForPath(sprite.Path, sprite.Width, sprite.Height);
        entry.Owner = this;
        sprite.RendererData = entry;
        return entry;
    }

    private Entry ForPath(string path, int width, int height)
    {
        if (_byPath.TryGetValue(path, out var e)) return e;
        var file = FileFor(path);
        Texture2D tex = default;
        if (file != null)
        {
            var img = Raylib.LoadImage(file);
            if (img.Width > 0 && img.Height > 0)
            {
                Raylib.ImageMipmaps(ref img);
                tex = Upload(img);
            }
            else Raylib.UnloadImage(img);
            if (tex.Id == 0) Report(path, $"Picture file '{file}' could not be read; drawing it instead.");
        }
        if (tex.Id != 0)
        {
            Version++;
            e = new Entry { Texture = tex, Path = path };
        }
        else
        {
            var (dw, dh) = width > 0 && height > 0 ? (width, height) : PictureArt.DefaultSize(path);
            e = new Entry { IsArt = true, Path = path, Aspect = dw / (float)dh };
        }
        _byPath[path] = e;
        return e;
    }

    private readonly Dictionary<string, string?> _files = new(StringComparer.Ordinal);

    /// <summary>assets/pictures/&lt;path&gt;.png when it exists and the path stays inside the folder (looked up once a path).</summary>
    private string? FileFor(string path)
    {
        if (_files.TryGetValue(path, out var known)) return known;
        return _files[path] = LookUpFile(path);
    }

    private string? LookUpFile(string path)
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
        Raylib.ImageMipmaps(ref img);
        return Upload(img);
    }

    /// <summary>The picture as an image with its mipmaps, made on the CPU (any thread) so the GPU only receives it.</summary>
    private static unsafe Raylib_cs.Image WithMipmaps(PixelCanvas canvas)
    {
        var rgba = canvas.ToRgba();
        var data = Raylib.MemAlloc((uint)rgba.Length);
        rgba.CopyTo(new Span<byte>(data, rgba.Length));
        var img = new Raylib_cs.Image { Data = data, Width = canvas.Width, Height = canvas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageMipmaps(ref img);
        return img;
    }

    /// <summary>Uploads an image (with the mipmaps it carries) and frees it.</summary>
    private static Texture2D Upload(Raylib_cs.Image img)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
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
            Version++;
        }
    }

    public void Dispose()
    {
        if (_background != null)
        {
            CollectBackground();
            _needBackground = false;
        }
        foreach (var e in _byPath.Values) if (e.Ok) Raylib.UnloadTexture(e.Texture);
        foreach (var (_, e) in _downloaded) if (e.Ok) Raylib.UnloadTexture(e.Texture);
        foreach (var (_, img) in _toUpload) Raylib.UnloadImage(img);
        _toUpload.Clear();
        _byPath.Clear();
        _downloaded.Clear();
    }
}
