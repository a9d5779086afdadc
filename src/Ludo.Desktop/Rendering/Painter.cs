using System.Numerics;
using Raylib_cs;
using EColor = Ludo.Engine.Color;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The drawing primitives on top of Raylib's batch (all as quads): convex polygons (flat, vertical gradient or
/// textured), fans, rings and text, all given in an object's local drawing space, which
/// <see cref="Begin"/> maps onto the canvas texture.
/// </summary>
internal sealed class Painter
{
    private Texture2D _white;
    private Rectangle _whiteRect;

    public void Init()
    {
        _white = Raylib.GetShapesTexture();
        _whiteRect = Raylib.GetShapesTextureRectangle();
    }

    /// <summary>Starts drawing in a local space: <paramref name="localToTarget"/> maps it to render-target pixels.</summary>
    public static void Begin(Matrix3x2 localToTarget)
    {
        Rlgl.PushMatrix();
        var m = new Matrix4x4(
            localToTarget.M11, localToTarget.M12, 0, 0,
            localToTarget.M21, localToTarget.M22, 0, 0,
            0, 0, 1, 0,
            localToTarget.M31, localToTarget.M32, 0, 1);
        // Raylib's matrices are stored column-major: hand it the transpose of the row-vector form.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
    }

    public static void End() => Rlgl.PopMatrix();

    public static Color ToRaylib(EColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    /// <summary>
    /// A triangle fan: <paramref name="pts"/>[0] is the hub (for a convex outline, any vertex will do).
    /// Colours run from <paramref name="top"/> at y <paramref name="y0"/> to <paramref name="bottom"/> at
    /// <paramref name="y1"/>. With a texture, <paramref name="uv"/> maps the local rectangle onto it.
    /// </summary>
    public void Fan(List<Vector2> pts, EColor top, EColor bottom, float y0, float y1, Texture2D? texture = null, Rectangle uv = default)
    {
        if (pts.Count < 3) return;
        bool tex = texture is { Id: > 0 };
        var t = tex ? texture!.Value : _white;
        // Quads, as Raylib's own textured drawing uses: the batch keeps the texture and its alignment.
        Rlgl.CheckRenderBatchLimit((pts.Count - 2) * 4);
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        float u0 = _whiteRect.X / t.Width, v0 = _whiteRect.Y / t.Height;
        float span = Math.Max(y1 - y0, 1e-4f);
        bool gradient = top != bottom;
        var hub = pts[0];
        for (int i = 1; i < pts.Count - 1; i++)
        {
            // A triangle as a quad with its last corner twice.
            Vertex(hub);
            Vertex(pts[i]);
            Vertex(pts[i + 1]);
            Vertex(pts[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            var c = gradient ? Lerp(top, bottom, Math.Clamp((p.Y - y0) / span, 0, 1)) : top;
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
            if (tex) Rlgl.TexCoord2f((p.X - uv.X) / uv.Width, (p.Y - uv.Y) / uv.Height);
            else Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>The band between an outline and its inset (same number of points), for borders.</summary>
    public void Ring(List<Vector2> outer, List<Vector2> inner, EColor color)
    {
        int n = Math.Min(outer.Count, inner.Count);
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        float u0 = _whiteRect.X / _white.Width, v0 = _whiteRect.Y / _white.Height;
        Rlgl.Color4ub(B(color.R), B(color.G), B(color.B), B(color.A));
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(outer[i]); V(outer[j]); V(inner[j]); V(inner[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void V(Vector2 p) { Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p.X, p.Y); }
    }

    public static void Text(Font font, string text, Vector2 topLeft, float size, EColor color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, 0, ToRaylib(color));

    public static void Line(Vector2 a, Vector2 b, float width, EColor color) =>
        Raylib.DrawLineEx(a, b, width, ToRaylib(color));

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    private static EColor Lerp(EColor a, EColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
