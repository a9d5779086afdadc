using System.Numerics;
using Raylib_cs;
using EColor = Ludo.Engine.Color;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The drawing primitives, recorded as quads into a <see cref="DrawRecording"/>: convex polygons (flat,
/// vertical gradient or textured) with an anti-aliased edge one pixel wide, rings and text, all given in
/// an object's local drawing space, which <see cref="Begin"/> maps onto render-target pixels.
/// </summary>
internal sealed class Painter
{
    /// <summary>Width in target pixels of the soft edge that anti-aliases shapes.</summary>
    public const float EdgeWidth = 1f;

    private Texture2D _white;
    private float _whiteU, _whiteV;
    private DrawRecording _rec = new();
    private Matrix3x2 _toTarget = Matrix3x2.Identity;
    private Matrix3x2 _toLocal = Matrix3x2.Identity;
    private readonly List<Vector2> _px = new(), _innerPx = new(), _outerPx = new(), _edge = new();
    private readonly List<uint> _colors = new();

    public void Init()
    {
        _white = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        _whiteU = (r.X + r.Width / 2) / _white.Width;
        _whiteV = (r.Y + r.Height / 2) / _white.Height;
    }

    /// <summary>Records into <paramref name="recording"/> from now on.</summary>
    public void Start(DrawRecording recording) => _rec = recording;

    /// <summary>Starts drawing in a local space: <paramref name="localToTarget"/> maps it to render-target pixels.</summary>
    public void Begin(Matrix3x2 localToTarget)
    {
        _toTarget = localToTarget;
        if (!Matrix3x2.Invert(localToTarget, out _toLocal)) _toLocal = Matrix3x2.Identity;
    }

    /// <summary>What is drawn next adds its colour (true) or blends over as usual (false).</summary>
    public void Blend(bool additive) => _rec.Blend(additive);

    public static Color ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static uint Pack(EColor c) => (uint)B(c.R) << 24 | (uint)B(c.G) << 16 | (uint)B(c.B) << 8 | B(c.A);

    private static uint Transparent(uint rgba) => rgba & 0xFFFFFF00u;

    /// <summary>
    /// A filled convex polygon (or a fan around <paramref name="pts"/>[0]). Colours run from
    /// <paramref name="top"/> at y <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.
    /// With a texture, <paramref name="uv"/> maps the local rectangle onto it.
    /// </summary>
    public void Fan(List<Vector2> pts, EColor top, EColor bottom, float y0, float y1, Texture2D? texture = null, Rectangle uv = default)
    {
        int n = pts.Count;
        if (n < 3) return;
        bool tex = texture is { Id: > 0 };
        float span = Math.Max(y1 - y0, 1e-4f);
        bool gradient = top != bottom;
        uint flat = Pack(top);
        _px.Clear();
        _colors.Clear();
        foreach (var p in pts)
        {
            _px.Add(Vector2.Transform(p, _toTarget));
            _colors.Add(gradient ? Pack(Lerp(top, bottom, Math.Clamp((p.Y - y0) / span, 0, 1))) : flat);
        }
        // The edge: half a pixel inside the outline stays solid, half a pixel outside fades out.
        Geometry.Offset(_px, EdgeWidth / 2, _outerPx);
        Geometry.Offset(_px, -EdgeWidth / 2, _innerPx);
        _rec.UseTexture(tex ? texture!.Value.Id : _white.Id);
        var hub = _innerPx[0];
        for (int i = 1; i < n - 1; i += 2)
        {
            // A quad (hub, i, i+1, i+2) is drawn as the fan's triangles (hub, i, i+1) and (hub, i+1, i+2);
            // an odd last triangle repeats its last corner.
            int j = Math.Min(i + 2, n - 1);
            V(hub, _colors[0]);
            V(_innerPx[i], _colors[i]);
            V(_innerPx[i + 1], _colors[i + 1]);
            V(_innerPx[j], _colors[j]);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(_outerPx[i], Transparent(_colors[i]));
            V(_outerPx[j], Transparent(_colors[j]));
            V(_innerPx[j], _colors[j]);
            V(_innerPx[i], _colors[i]);
        }

        void V(Vector2 px, uint rgba)
        {
            if (!tex) { _rec.Vertex(px.X, px.Y, _whiteU, _whiteV, rgba); return; }
            var l = Vector2.Transform(px, _toLocal);
            _rec.Vertex(px.X, px.Y, (l.X - uv.X) / uv.Width, (l.Y - uv.Y) / uv.Height, rgba);
        }
    }

    /// <summary>The band between an outline and its inset (same number of points), for borders; both edges anti-aliased.</summary>
    public void Ring(List<Vector2> outer, List<Vector2> inner, EColor color)
    {
        int n = Math.Min(outer.Count, inner.Count);
        if (n < 3) return;
        _rec.UseTexture(_white.Id);
        uint solid = Pack(color), clear = Transparent(solid);
        _px.Clear();
        _edge.Clear();
        for (int i = 0; i < n; i++)
        {
            _px.Add(Vector2.Transform(outer[i], _toTarget));
            _edge.Add(Vector2.Transform(inner[i], _toTarget));
        }
        Geometry.Offset(_px, EdgeWidth / 2, _outerPx);
        Geometry.Offset(_px, -EdgeWidth / 2, _innerPx);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Outer soft edge, then the solid band down to the inner outline, then its soft edge inwards.
            Vector2 ti = Toward(_edge[i], _px[i]), tj = Toward(_edge[j], _px[j]);
            Quad(_outerPx[i], _outerPx[j], _innerPx[j], _innerPx[i], clear, clear, solid, solid);
            Quad(_innerPx[i], _innerPx[j], tj, ti, solid, solid, solid, solid);
            Quad(ti, tj, Away(_edge[j], _px[j]), Away(_edge[i], _px[i]), solid, solid, clear, clear);
        }

        // Half a pixel from the inner outline towards the outer one (or away from it), never past the band's middle.
        static Vector2 Toward(Vector2 inner, Vector2 outer) => inner + Half(outer - inner);
        static Vector2 Away(Vector2 inner, Vector2 outer) => inner - Half(outer - inner);
        static Vector2 Half(Vector2 d)
        {
            float len = d.Length();
            return len < 1e-5f ? Vector2.Zero : d * (Math.Min(EdgeWidth / 2, len / 2) / len);
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, uint ca, uint cb, uint cc, uint cd)
    {
        _rec.Vertex(a.X, a.Y, _whiteU, _whiteV, ca);
        _rec.Vertex(b.X, b.Y, _whiteU, _whiteV, cb);
        _rec.Vertex(c.X, c.Y, _whiteU, _whiteV, cc);
        _rec.Vertex(d.X, d.Y, _whiteU, _whiteV, cd);
    }

    /// <summary>
    /// One line of text from its top left corner, glyph by glyph from the font's atlas (the advance and
    /// glyph placement Raylib's own text drawing uses).
    /// </summary>
    public void Text(FontFace face, string text, Vector2 topLeft, float size, EColor color)
    {
        var font = face.Font;
        if (font.BaseSize == 0) return;
        _rec.UseTexture(font.Texture.Id);
        uint rgba = Pack(color);
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        float x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            var g = face.Glyph(cp);
            if (cp != ' ' && cp != '\t')
            {
                var r = g.Rec;
                float dx = x + (g.OffsetX - pad) * scale, dy = topLeft.Y + (g.OffsetY - pad) * scale;
                float dw = (r.Width + 2 * pad) * scale, dh = (r.Height + 2 * pad) * scale;
                float u0 = (r.X - pad) / tw, v0 = (r.Y - pad) / th, u1 = (r.X + r.Width + pad) / tw, v1 = (r.Y + r.Height + pad) / th;
                Corner(dx, dy, u0, v0);
                Corner(dx, dy + dh, u0, v1);
                Corner(dx + dw, dy + dh, u1, v1);
                Corner(dx + dw, dy, u1, v0);
            }
            x += g.Advance * scale;
        }

        void Corner(float lx, float ly, float u, float v)
        {
            var p = Vector2.Transform(new Vector2(lx, ly), _toTarget);
            _rec.Vertex(p.X, p.Y, u, v, rgba);
        }
    }

    /// <summary>A straight stroke of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Line(Vector2 a, Vector2 b, float width, EColor color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var side = new Vector2(-d.Y, d.X) / len * (width / 2);
        _rec.UseTexture(_white.Id);
        uint rgba = Pack(color);
        var p = Vector2.Transform(a + side, _toTarget);
        var q = Vector2.Transform(b + side, _toTarget);
        var r = Vector2.Transform(b - side, _toTarget);
        var s = Vector2.Transform(a - side, _toTarget);
        Quad(p, q, r, s, rgba, rgba, rgba, rgba);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    private static EColor Lerp(EColor a, EColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
