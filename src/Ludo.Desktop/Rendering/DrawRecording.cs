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

/// <summary>
/// Everything one frame draws, as plain data: quads (four corners each) grouped by texture, and scissor
/// changes, in drawing order. Two recordings that are equal draw the same pixels, so a frame whose
/// recording equals the last one drawn need not be drawn again. <see cref="Submit"/> hands it to the GPU.
/// </summary>
internal sealed class DrawRecording
{
    /// <summary>Raylib's batch holds this many vertices; longer runs are split.</summary>
    private const int SubmitChunk = 4096;

    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawBatch> _batches = new();
    private uint _texture;
    private int _runStart = -1;

    public int VertexCount => _vertices.Count;
    public int BatchCount => _batches.Count;

    public void Clear()
    {
        _vertices.Clear();
        _batches.Clear();
        _runStart = -1;
    }

    /// <summary>Starts (or continues) a run of quads on <paramref name="texture"/>; add corners with <see cref="Vertex"/>, four a quad.</summary>
    public void UseTexture(uint texture)
    {
        if (_runStart >= 0 && _texture == texture) return;
        CloseRun();
        _texture = texture;
        _runStart = _vertices.Count;
    }

    public void Vertex(float x, float y, float u, float v, uint rgba) => _vertices.Add(new DrawVertex(x, y, u, v, rgba));

    public void Scissor(int x, int y, int width, int height)
    {
        CloseRun();
        _batches.Add(new DrawBatch(DrawBatchKind.Scissor, 0, 0, 0, x, y, width, height));
    }

    public void NoScissor()
    {
        CloseRun();
        _batches.Add(new DrawBatch(DrawBatchKind.NoScissor, 0, 0, 0, 0, 0, 0, 0));
    }

    /// <summary>What follows adds its colour onto what is drawn (true) or blends over it as usual (false).</summary>
    public void Blend(bool additive)
    {
        CloseRun();
        _batches.Add(new DrawBatch(additive ? DrawBatchKind.AdditiveBlend : DrawBatchKind.AlphaBlend, 0, 0, 0, 0, 0, 0, 0));
    }

    /// <summary>Ends the open run of quads (call before comparing or submitting).</summary>
    public void Finish() => CloseRun();

    private void CloseRun()
    {
        if (_runStart < 0) return;
        int count = _vertices.Count - _runStart;
        if (count > 0) _batches.Add(new DrawBatch(DrawBatchKind.Quads, _texture, _runStart, count, 0, 0, 0, 0));
        _runStart = -1;
    }

    /// <summary>Whether both recordings draw exactly the same (same quads, colours, textures and scissors, in the same order).</summary>
    public bool SameAs(DrawRecording other) =>
        _vertices.Count == other._vertices.Count && _batches.Count == other._batches.Count
        && MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_batches)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(other._batches)))
        && MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_vertices)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(other._vertices)));

    /// <summary>Draws the recording into the current render target (inside BeginTextureMode or BeginDrawing).</summary>
    public void Submit()
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        bool scissor = false;
        foreach (var b in CollectionsMarshal.AsSpan(_batches))
        {
            switch (b.Kind)
            {
                case DrawBatchKind.Scissor:
                    if (scissor) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
                    scissor = true;
                    break;
                case DrawBatchKind.NoScissor:
                    if (scissor) Raylib.EndScissorMode();
                    scissor = false;
                    break;
                case DrawBatchKind.AdditiveBlend:
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    break;
                case DrawBatchKind.AlphaBlend:
                    Raylib.EndBlendMode();
                    break;
                default:
                    for (int start = b.First, end = b.First + b.Count; start < end; start += SubmitChunk)
                        Quads(b.Texture, vertices.Slice(start, Math.Min(SubmitChunk, end - start)));
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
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
