using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Engine;
using Raylib_cs;
using EColor = Ludo.Engine.Color;
using EImage = Ludo.Engine.Image;
using EText = Ludo.Engine.Text;
using Rect = Ludo.Engine.Rect;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Records the scene tree's drawing at the canvas's pixel size in the engine's drawing order (the same
/// order the pointer uses): images with their pictures or shapes, fill amounts, borders and shine, and
/// labels with alignment, wrapping, best fit and shadows. Rectangle masks clip by scissor. A held button
/// is drawn slightly smaller and darker; a disabled one dimmed. Pictures drawn by code are asked for at
/// the pixel size they are shown at.
/// </summary>
internal sealed class SceneRenderer
{
    public const string ShineProperty = "_ShineLocation";

    private FontSet _fonts;
    private readonly TextureStore _textures;
    private readonly Painter _painter;
    private float _sx = 1, _sy = 1;
    /// <summary>Target pixels per local unit of the object being drawn (how much detail its outlines need).</summary>
    private float _pixelsPerUnit = 1;
    private DrawRecording _rec = new();
    private readonly Ludo.Engine.DrawList _list = new();
    private readonly List<Vector2> _outline = new(), _fill = new(), _inner = new(), _band = new(), _scratch = new();
    private readonly ConditionalWeakTable<EText, LayoutCache> _layouts = new();
    private bool _scissor;
    private Rect _clip;

    private sealed class LayoutCache
    {
        public string? Value;
        public float Size, Width, Height;
        public bool Wrap, BestFit, Bold;
        public TextLayout? Layout;
    }

    public SceneRenderer(FontSet fonts, TextureStore textures, Painter painter)
    {
        _fonts = fonts;
        _textures = textures;
        _painter = painter;
    }

    /// <summary>Draws with <paramref name="fonts"/> from now on (laid-out labels are measured again).</summary>
    public void UseFonts(FontSet fonts)
    {
        _fonts = fonts;
        _layouts.Clear();
    }

    /// <summary>Canvas units (y up) to render-target pixels (y down).</summary>
    private Matrix3x2 CanvasToTarget => new(_sx, 0, 0, -_sy, 0, Canvas.Height * _sy);

    /// <summary>
    /// Records the game's scene into <paramref name="recording"/> for a target of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels (the whole canvas).
    /// </summary>
    public void Draw(Game game, DrawRecording recording, int width, int height)
    {
        _sx = width / Canvas.Width;
        _sy = height / Canvas.Height;
        _rec = recording;
        _painter.Start(recording);
        _list.Build(game);
        _scissor = false;
        var items = _list.Items;
        PreparePictures(items);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var o = item.Object;
            var image = Enabled<EImage>(o);
            var text = Enabled<EText>(o);
            if (image == null && text == null) continue;
            if (!ApplyClip(item)) continue;
            _rec.BeginPart(o);

            var (world, tint, subtreeTint) = ButtonState(o, item.World);
            var r = o.LocalRect;
            // Local drawing space: origin at the rectangle's top left, y down.
            var toPivot = new Matrix3x2(1, 0, 0, -1, r.X, r.YMax);
            var toTarget = toPivot * world * CanvasToTarget;
            _pixelsPerUnit = MathF.Sqrt(MathF.Abs(toTarget.GetDeterminant()));
            _painter.Begin(toTarget);
            try
            {
                if (image != null) DrawImage(image, r.Width, r.Height, tint);
                if (text != null) DrawText(text, r.Width, r.Height, image != null ? subtreeTint : tint);
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing '{o.Path}' failed: {ex.Message}");
            }
        }
        if (_scissor) { _rec.NoScissor(); _scissor = false; }
        _rec.Finish();
    }

    /// <summary>
    /// Tells the texture store the size every picture is shown at this frame (its rectangle at the canvas's
    /// pixel scale), so that pictures drawn by code are drawn, all at once, before the frame needs them.
    /// </summary>
    private void PreparePictures(ReadOnlySpan<Ludo.Engine.DrawItem> items)
    {
        _textures.PixelsPerUnit = Math.Max(_sx, _sy);
        foreach (ref readonly var item in items)
        {
            var image = Enabled<EImage>(item.Object);
            if (image?.Sprite == null) continue;
            var r = item.Object.LocalRect;
            _textures.Want(image.Sprite, r.Width, r.Height);
        }
        _textures.DrawWanted();
    }

    private static T? Enabled<T>(GameObject o) where T : Graphic
    {
        var c = o.GetComponent<T>();
        return c is { Enabled: true } ? c : null;
    }

    /// <summary>Sets the scissor for the item; false when it is clipped away entirely.</summary>
    private bool ApplyClip(in Ludo.Engine.DrawItem item)
    {
        if (!item.HasClip)
        {
            if (_scissor) { _rec.NoScissor(); _scissor = false; }
            return true;
        }
        var c = item.Clip;
        if (c.Width <= 0 || c.Height <= 0) return false;
        if (_scissor && c == _clip) return true;
        int x0 = (int)MathF.Floor(c.X * _sx), x1 = (int)MathF.Ceiling(c.XMax * _sx);
        int y0 = (int)MathF.Floor((Canvas.Height - c.YMax) * _sy), y1 = (int)MathF.Ceiling((Canvas.Height - c.Y) * _sy);
        _rec.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _clip = c;
        return true;
    }

    /// <summary>
    /// The transform and tints from the objects at or above this one: a turn about x or y folds an
    /// object's subtree (a half turn about y mirrors it); a held button's subtree shrinks about its centre
    /// and its own picture darkens; a disabled button's subtree is dimmed.
    /// </summary>
    private static (Matrix3x2 World, Vector4 Own, Vector4 Subtree) ButtonState(GameObject o, Matrix3x2 world)
    {
        var tint = Vector4.One;
        var own = Vector4.One;
        for (var x = o; x != null; x = x.Parent)
        {
            var e = x.LocalEulerAngles;
            if (e.X != 0 || e.Y != 0)
            {
                float fx = MathF.Cos(e.Y * MathF.PI / 180f), fy = MathF.Cos(e.X * MathF.PI / 180f);
                world = InLocalSpace(world, x, Matrix3x2.CreateScale(MathF.Abs(fx) < 1e-4f ? 1e-4f : fx, MathF.Abs(fy) < 1e-4f ? 1e-4f : fy));
            }
            var b = x.GetComponent<Button>();
            if (b is not { Enabled: true }) continue;
            // A disabled button's own face dims; what sits on it (its label) stays readable.
            if (!b.Interactable) tint *= x == o ? DisabledTint : DisabledLabelTint;
            else if (b.IsPressed)
            {
                if (x == o) own *= PressedTint;
                world = InLocalSpace(world, x, Matrix3x2.CreateScale(PressedScale, PressedScale, x.LocalRect.Center));
            }
        }
        return (world, own * tint, tint);
    }

    /// <summary>Applies <paramref name="m"/> in the pivot space of <paramref name="x"/> to a transform of something at or below it.</summary>
    private static Matrix3x2 InLocalSpace(Matrix3x2 world, GameObject x, Matrix3x2 m)
    {
        var xw = WorldOf(x);
        return Matrix3x2.Invert(xw, out var inv) ? world * inv * m * xw : world;
    }

    public const float PressedScale = 0.95f;
    public static readonly Vector4 PressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public static readonly Vector4 DisabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);
    public static readonly Vector4 DisabledLabelTint = new(0.85f, 0.85f, 0.85f, 0.9f);

    private static Matrix3x2 WorldOf(GameObject o)
    {
        var m = Matrix3x2.Identity;
        for (var x = o; x != null; x = x.Parent) m *= Ludo.Engine.DrawList.LocalMatrix(x);
        return m;
    }

    private static EColor Tinted(EColor c, Vector4 t) => new(c.R * t.X, c.G * t.Y, c.B * t.Z, c.A * t.W);

    // ---- images ----

    private void DrawImage(EImage img, float w, float h, Vector4 tint)
    {
        var color = Tinted(img.Color, tint);
        bool hasOutline = img.Outline is { A: > 0 } && img.OutlineWidth > 0;
        if (color.A <= 0.002f && !hasOutline) return;

        Texture2D? tex = img.Sprite != null ? _textures.Get(img.Sprite) : null;
        float x = 0, y = 0, cw = w, ch = h;
        if (tex is { } t && img.PreserveAspect && t.Width > 0 && t.Height > 0)
        {
            float k = Math.Min(w / t.Width, h / t.Height);
            cw = t.Width * k;
            ch = t.Height * k;
            x = (w - cw) / 2;
            y = (h - ch) / 2;
        }

        switch (img.Shape)
        {
            case ImageShape.Circle: Geometry.Ellipse(_outline, x, y, cw, ch, _pixelsPerUnit); break;
            case ImageShape.RoundedRectangle: Geometry.RoundedRectangle(_outline, x, y, cw, ch, img.CornerRadius, _pixelsPerUnit); break;
            default: Geometry.Rectangle(_outline, x, y, cw, ch); break;
        }

        if (color.A > 0.002f)
        {
            _fill.Clear();
            _fill.AddRange(_outline);
            bool any = true;
            if (img.Type == ImageType.Filled)
            {
                float a = img.FillAmount;
                switch (img.FillMethod)
                {
                    case FillMethod.Horizontal:
                        Geometry.ClipHalfPlane(_fill, new Vector2(1, 0), x + cw * a, _scratch);
                        break;
                    case FillMethod.Vertical:
                        Geometry.ClipHalfPlane(_fill, new Vector2(0, -1), -(y + ch * (1 - a)), _scratch);
                        break;
                    case FillMethod.Radial360 when a < 1:
                        Geometry.RadialFan(_outline, new Vector2(x + cw / 2, y + ch / 2), a, img.FillClockwise, _fill);
                        break;
                }
                any = a > 0 && _fill.Count >= 3;
            }
            if (any)
            {
                var bottom = img.GradientBottom is { } g ? Tinted(g, tint) : color;
                _painter.Fan(_fill, color, bottom, y, y + ch, tex, new Rectangle(x, y, cw, ch));
            }
        }

        if (hasOutline)
        {
            Geometry.Inset(_outline, Math.Min(img.OutlineWidth, Math.Min(cw, ch) / 2), _inner);
            _painter.Ring(_outline, _inner, Tinted(img.Outline!.Value, tint));
        }

        if (img.HasMaterial && img.Material.HasProperty(ShineProperty))
            DrawShine(img.Material.GetFloat(ShineProperty), x, y, cw, ch, tint.W * img.Color.A, tex);
    }

    /// <summary>
    /// A slanted light band sweeping left to right as the location runs from 0 to 1; outside that range
    /// (the pause between sweeps) nothing shows. Over a picture the band is the picture itself added on
    /// top, so it lights the picture's own pixels and never its transparent surroundings.
    /// </summary>
    private void DrawShine(float location, float x, float y, float w, float h, float alpha, Texture2D? tex)
    {
        if (location <= 0 || location >= 1 || alpha <= 0) return;
        float half = Math.Max(w * 0.07f, 6f);
        float skew = h * 0.45f;
        float cx = x - (skew + half * 2.2f) + location * (w + skew + half * 4.4f);
        Band(cx, half * 2.2f, 0.12f);
        Band(cx, half, 0.30f);

        void Band(float c, float hw, float a)
        {
            _band.Clear();
            _band.Add(new(c - hw + skew, y));
            _band.Add(new(c + hw + skew, y));
            _band.Add(new(c + hw, y + h));
            _band.Add(new(c - hw, y + h));
            Geometry.ClipConvex(_band, _outline, _scratch);
            if (_band.Count < 3) return;
            if (tex is { } t)
            {
                var glow = new EColor(1, 1, 1, Math.Min(1f, a * alpha * 1.6f));
                _painter.Blend(additive: true);
                _painter.Fan(_band, glow, glow, y, y + h, t, new Rectangle(x, y, w, h));
                _painter.Blend(additive: false);
                return;
            }
            var col = new EColor(1, 1, 1, a * alpha);
            _painter.Fan(_band, col, col, y, y + h);
        }
    }

    // ---- labels ----

    private void DrawText(EText t, float w, float h, Vector4 tint)
    {
        var field = FieldOf(t);
        bool caret = field is { CaretVisible: true };
        string value = t.Value ?? "";
        if (value.Length == 0 && !caret) return;
        if (value.Contains('<')) value = Log.StripMarkup(value);

        var layout = Layout(t, value, w, h);
        var color = Tinted(t.Color, tint);
        var font = _fonts.For(t.Bold);
        float size = layout.FontSize;
        float top = VerticalStart(t.Alignment, h, layout.Height);
        float shadowOffset = Math.Max(1.5f, size * 0.06f);
        var shadow = t.Shadow is { } s ? Tinted(s, tint) : (EColor?)null;

        float lineY = top;
        float firstLineX = 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var (line, width) = layout.Lines[i];
            float lx = HorizontalStart(t.Alignment, w, width);
            if (i == 0) firstLineX = lx;
            if (line.Length > 0 && color.A > 0.002f)
            {
                if (shadow is { } sc && sc.A > 0)
                    _painter.Text(font, line, new Vector2(lx + shadowOffset, lineY + shadowOffset), size, sc);
                _painter.Text(font, line, new Vector2(lx, lineY), size, color);
            }
            lineY += layout.LineHeight;
        }

        if (caret)
        {
            // The caret sits after the characters before it, on the (single) line of the input.
            int pos = Math.Min(field!.CaretPosition, value.Length);
            string before = value[..pos];
            float lx = layout.Lines.Count > 0 ? firstLineX : HorizontalStart(t.Alignment, w, 0);
            float cxp = lx + _fonts.Measure(before, size, t.Bold) + 1.5f;
            float cy = layout.Lines.Count > 0 ? top : VerticalStart(t.Alignment, h, size);
            var cc = new EColor(color.R, color.G, color.B, Math.Max(color.A, 0.8f));
            _painter.Line(new Vector2(cxp, cy + size * 0.05f), new Vector2(cxp, cy + size * 1.05f), Math.Max(2f, size * 0.07f), cc);
        }
    }

    /// <summary>The text input this label shows the text of, if any.</summary>
    private static InputField? FieldOf(EText t)
    {
        var o = t.GameObject;
        var f = o.GetComponent<InputField>() ?? o.Parent?.GetComponent<InputField>();
        return f != null && f.TextComponent == t ? f : null;
    }

    private TextLayout Layout(EText t, string value, float w, float h)
    {
        var c = _layouts.GetOrCreateValue(t);
        if (c.Layout != null && ReferenceEquals(c.Value, t.Value) && c.Size == t.FontSize && c.Width == w && c.Height == h
            && c.Wrap == t.Wrap && c.BestFit == t.BestFit && c.Bold == t.Bold)
            return c.Layout;
        bool bold = t.Bold;
        c.Layout = TextLayout.Build(value, t.FontSize, w, h, t.Wrap, t.BestFit, (s, size) => _fonts.Measure(s, size, bold));
        c.Value = t.Value;
        c.Size = t.FontSize;
        c.Width = w;
        c.Height = h;
        c.Wrap = t.Wrap;
        c.BestFit = t.BestFit;
        c.Bold = bold;
        return c.Layout;
    }

    private static float VerticalStart(TextAnchor a, float h, float textHeight) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => h - textHeight,
        _ => (h - textHeight) / 2,
    };

    private static float HorizontalStart(TextAnchor a, float w, float lineWidth) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => w - lineWidth,
        _ => (w - lineWidth) / 2,
    };
}
