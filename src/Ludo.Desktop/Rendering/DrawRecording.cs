using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>One corner of a quad, already in render-target pixels (y down).</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct DrawVertex(float X, float Y, float U, float V, uint Rgba);

/// <summary>A run of quads on one texture, or a change of the scissor rectangle.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct DrawBatch(DrawBatchKind Kind, uint Texture, int First, int Count, int X, int Y, int Width, int Height);

internal enum DrawBatchKind { Quads, Scissor, NoScissor, AdditiveBlend, AlphaBlend }

/// <summary>A rectangle of whole target pixels (x, y from the top left; exclusive ends).</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public PixelRect Union(PixelRect o) => o.IsEmpty ? this : IsEmpty ? o : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public bool Overlaps(PixelRect o) => !Intersect(o).IsEmpty;
}

/// <summary>
/// Everything one frame draws, as plain data: quads (four corners each) grouped by texture, and scissor
/// changes, in drawing order, with the part each drawn object contributed. Two recordings that are equal
/// draw the same pixels, so a frame whose recording equals the last one drawn need not be drawn again;
/// when only some objects differ, only the pixels they covered before and cover now need drawing again
/// (<see cref="Changes"/>). <see cref="Submit"/> hands the recording, or the part of it inside a
/// rectangle, to the GPU.
/// </summary>
internal sealed class DrawRecording
{
    /// <summary>Raylib's batch holds this many vertices; longer runs are split.</summary>
    private const int SubmitChunk = 4096;

    /// <summary>What one drawn object added: its vertices, the textures they use, its bounds and its scissor.</summary>
    private struct Part
    {
        public object Key;
        public int First, Count, FirstTexture, TextureCount;
        public PixelRect Bounds;
        public bool Clipped;
        public PixelRect Clip;
    }

    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<Part> _parts = new();
    private readonly List<uint> _partTextures = new();
    private uint _texture;
    private int _runStart = -1;
    private bool _inPart;
    private Part _part;
    private bool _clipped;
    private PixelRect _clip;
    private float _minX, _minY, _maxX, _maxY;

    public int VertexCount => _vertices.Count;
    public int BatchCount => _batches.Count;

    public void Clear()
    {
        _vertices.Clear();
        _batches.Clear();
        _parts.Clear();
        _partTextures.Clear();
        _runStart = -1;
        _inPart = false;
        _clipped = false;
    }

    /// <summary>Starts the part drawn for <paramref name="key"/> (the drawn object).</summary>
    public void BeginPart(object key)
    {
        EndPart();
        _inPart = true;
        _part = new Part { Key = key, First = _vertices.Count, FirstTexture = _partTextures.Count, Clipped = _clipped, Clip = _clip };
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        if (_runStart >= 0) _partTextures.Add(_texture);
    }

    public void EndPart()
    {
        if (!_inPart) return;
        _inPart = false;
        _part.Count = _vertices.Count - _part.First;
        _part.TextureCount = _partTextures.Count - _part.FirstTexture;
        // Anti-aliased edges and filtered textures may touch the pixel next to a corner.
        _part.Bounds = _part.Count == 0 ? PixelRect.Empty
            : new PixelRect((int)MathF.Floor(_minX) - 1, (int)MathF.Floor(_minY) - 1, (int)MathF.Ceiling(_maxX) + 1, (int)MathF.Ceiling(_maxY) + 1);
        _parts.Add(_part);
    }

    /// <summary>Starts (or continues) a run of quads on <paramref name="texture"/>; add corners with <see cref="Vertex"/>, four a quad.</summary>
    public void UseTexture(uint texture)
    {
        if (_runStart >= 0 && _texture == texture) return;
        CloseRun();
        _texture = texture;
        _runStart = _vertices.Count;
        if (_inPart) _partTextures.Add(texture);
    }

    public void Vertex(float x, float y, float u, float v, uint rgba)
    {
        _vertices.Add(new DrawVertex(x, y, u, v, rgba));
        if (x < _minX) _minX = x;
        if (x > _maxX) _maxX = x;
        if (y < _minY) _minY = y;
        if (y > _maxY) _maxY = y;
    }

    public void Scissor(int x, int y, int width, int height)
    {
        CloseRun();
        _batches.Add(new DrawBatch(DrawBatchKind.Scissor, 0, 0, 0, x, y, width, height));
        _clipped = true;
        _clip = new PixelRect(x, y, x + width, y + height);
    }

    public void NoScissor()
    {
        CloseRun();
        _batches.Add(new DrawBatch(DrawBatchKind.NoScissor, 0, 0, 0, 0, 0, 0, 0));
        _clipped = false;
    }

    /// <summary>What follows adds its colour onto what is drawn (true) or blends over it as usual (false).</summary>
    public void Blend(bool additive)
    {
        CloseRun();
        _batches.Add(new DrawBatch(additive ? DrawBatchKind.AdditiveBlend : DrawBatchKind.AlphaBlend, 0, 0, 0, 0, 0, 0, 0));
        // A part that changes how it blends differs from one that does not.
        if (_inPart) _partTextures.Add(additive ? AdditiveMark : AlphaMark);
    }

    private const uint AdditiveMark = uint.MaxValue, AlphaMark = uint.MaxValue - 1;

    /// <summary>Ends the open run of quads and part (call before comparing or submitting).</summary>
    public void Finish()
    {
        EndPart();
        CloseRun();
    }

    private void CloseRun()
    {
        if (_runStart < 0) return;
        int count = _vertices.Count - _runStart;
        if (count > 0) _batches.Add(new DrawBatch(DrawBatchKind.Quads, _texture, _runStart, count, 0, 0, 0, 0));
        _runStart = -1;
    }

    /// <summary>
    /// The pixels that differ between <paramref name="before"/> and this recording: the old and new
    /// bounds of every object whose drawing changed. Null when the objects drawn (or their order) changed,
    /// so the whole frame must be drawn; empty when nothing changed.
    /// </summary>
    public PixelRect? Changes(DrawRecording before)
    {
        if (_parts.Count != before._parts.Count) return null;
        var dirty = PixelRect.Empty;
        var parts = CollectionsMarshal.AsSpan(_parts);
        var old = CollectionsMarshal.AsSpan(before._parts);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var a = ref parts[i];
            ref readonly var b = ref old[i];
            if (!ReferenceEquals(a.Key, b.Key)) return null;
            bool same = a.Count == b.Count && a.TextureCount == b.TextureCount && a.Clipped == b.Clipped && (!a.Clipped || a.Clip == b.Clip)
                        && Bytes(_vertices).Slice(a.First * Stride, a.Count * Stride).SequenceEqual(Bytes(before._vertices).Slice(b.First * Stride, b.Count * Stride))
                        && CollectionsMarshal.AsSpan(_partTextures).Slice(a.FirstTexture, a.TextureCount)
                            .SequenceEqual(CollectionsMarshal.AsSpan(before._partTextures).Slice(b.FirstTexture, b.TextureCount));
            if (!same) dirty = dirty.Union(a.Bounds).Union(b.Bounds);
        }
        return dirty;
    }

    private static readonly int Stride = Marshal.SizeOf<DrawVertex>();

    private static ReadOnlySpan<byte> Bytes<T>(List<T> list) where T : struct => MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list));

    /// <summary>Draws the whole recording into the current render target (inside BeginTextureMode or BeginDrawing).</summary>
    public void Submit() => Submit(null);

    /// <summary>
    /// Draws the part of the recording inside <paramref name="only"/> (every object that touches it, in
    /// order, with the scissor limited to it), or all of it when null.
    /// </summary>
    public void Submit(PixelRect? only)
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        var parts = CollectionsMarshal.AsSpan(_parts);
        bool scissor = false;
        if (only is { } r) { SetScissor(r); scissor = true; }
        int p = 0;
        foreach (var b in CollectionsMarshal.AsSpan(_batches))
        {
            switch (b.Kind)
            {
                case DrawBatchKind.Scissor:
                    var clip = new PixelRect(b.X, b.Y, b.X + b.Width, b.Y + b.Height);
                    if (scissor) Raylib.EndScissorMode();
                    SetScissor(only is { } o ? clip.Intersect(o) : clip);
                    scissor = true;
                    break;
                case DrawBatchKind.NoScissor:
                    if (scissor) Raylib.EndScissorMode();
                    scissor = false;
                    if (only is { } whole) { SetScissor(whole); scissor = true; }
                    break;
                case DrawBatchKind.AdditiveBlend:
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    break;
                case DrawBatchKind.AlphaBlend:
                    Raylib.EndBlendMode();
                    break;
                default:
                    if (only is not { } area)
                    {
                        Chunks(b.Texture, vertices.Slice(b.First, b.Count));
                        break;
                    }
                    // Only the objects that touch the area, each over the part of the run it drew.
                    int end = b.First + b.Count;
                    while (p < parts.Length && parts[p].First + parts[p].Count <= b.First) p++;
                    for (int q = p; q < parts.Length && parts[q].First < end; q++)
                    {
                        if (!parts[q].Bounds.Overlaps(area)) continue;
                        int from = Math.Max(parts[q].First, b.First), to = Math.Min(parts[q].First + parts[q].Count, end);
                        if (to > from) Chunks(b.Texture, vertices.Slice(from, to - from));
                    }
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetScissor(PixelRect r) =>
        Raylib.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.X1 - r.X0), Math.Max(0, r.Y1 - r.Y0));

    private static void Chunks(uint texture, ReadOnlySpan<DrawVertex> run)
    {
        for (int start = 0; start < run.Length; start += SubmitChunk)
            Quads(texture, run.Slice(start, Math.Min(SubmitChunk, run.Length - start)));
    }

    private static void Quads(uint texture, ReadOnlySpan<DrawVertex> run)
    {
        Rlgl.CheckRenderBatchLimit(run.Length);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var v in run)
        {
            Rlgl.Color4ub((byte)(v.Rgba >> 24), (byte)(v.Rgba >> 16), (byte)(v.Rgba >> 8), (byte)v.Rgba);
            Rlgl.TexCoord2f(v.U, v.V);
            Rlgl.Vertex2f(v.X, v.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
