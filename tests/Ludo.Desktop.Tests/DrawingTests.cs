using System.Numerics;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Support;
using Ludo.Engine;
using Xunit.Abstractions;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The drawing layer on a real window: a board of every feature (fills, shapes, borders, gradients,
/// rotation, mirroring, text layout, clipping, drawing order, button states, shine) saved as a PNG and
/// checked at known pixels.
/// </summary>
[Collection("window")]
public class DrawingTests(ITestOutputHelper output)
{
    private static readonly Color Back = Color.Hex("#101020");
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);

    private static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, Color color,
        ImageShape shape = ImageShape.Rectangle)
    {
        var o = parent.CreateChild(name);
        o.Anchor = Vector2.Zero;
        o.Pivot = Vector2.Zero;
        o.AnchoredPosition = new Vector2(x, y);
        o.Size = new Vector2(w, h);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        return o;
    }

    private static Text Label(GameObject parent, string name, string text, float x, float y, float w, float h, float size, TextAnchor a)
    {
        var o = parent.CreateChild(name);
        o.Anchor = Vector2.Zero;
        o.Pivot = Vector2.Zero;
        o.AnchoredPosition = new Vector2(x, y);
        o.Size = new Vector2(w, h);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = a;
        return t;
    }

    private static void BuildBoard(Scene scene, Game game)
    {
        var root = game.CreateObject("Board");
        root.Anchor = Vector2.Zero;
        root.Pivot = Vector2.Zero;
        root.Size = Canvas.Size;
        root.AddComponent<Image>().Color = Back;

        // Fill amounts: radial, horizontal, vertical.
        var radial = Box(root, "Radial", 40, 1060, 180, 180, Red, ImageShape.Circle).GetComponent<Image>()!;
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.25f;
        var bar = Box(root, "Bar", 260, 1130, 400, 40, Green, ImageShape.RoundedRectangle).GetComponent<Image>()!;
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.5f;
        var column = Box(root, "Column", 260, 1060, 60, 60, Blue).GetComponent<Image>()!;
        column.Type = ImageType.Filled; column.FillMethod = FillMethod.Vertical; column.FillAmount = 0.5f;

        // Gradient with a border, a rotated picture, a mirrored one.
        var grad = Box(root, "Gradient", 360, 960, 300, 100, Red, ImageShape.RoundedRectangle).GetComponent<Image>()!;
        grad.GradientBottom = Blue; grad.Outline = Color.White; grad.OutlineWidth = 6;
        var logo = Box(root, "Rotated", 60, 860, 160, 160, Color.White);
        logo.GetComponent<Image>()!.Sprite = game.Sprites.Register("Common/Logo");
        logo.Pivot = new Vector2(0.5f, 0.5f); logo.AnchoredPosition = new Vector2(140, 940);
        logo.LocalEulerAngles = new Vector3(0, 0, 20);
        var token = Box(root, "Mirrored", 260, 880, 100, 100, Color.White);
        token.GetComponent<Image>()!.Sprite = game.Sprites.Register("Playing/Tokens/green_token");
        token.LocalScale = new Vector3(-1, 1, 1);
        // A half turn about y mirrors about the pivot: the half box left of it shows right of it.
        var turned = Box(root, "Turned", 560, 1060, 60, 40, Green);
        turned.Pivot = new Vector2(1, 0);
        turned.AnchoredPosition = new Vector2(620, 1060);
        turned.LocalEulerAngles = new Vector3(0, 180, 0);

        // Text: wrapping, best fit, alignment and shadow.
        var wrapped = Label(root, "Wrapped", "A long line of words that has to wrap inside its box.", 40, 700, 300, 130, 30, TextAnchor.UpperLeft);
        wrapped.Color = Color.White;
        var fitted = Label(root, "Fitted", "₹1,00,000 prize pool", 380, 760, 300, 50, 60, TextAnchor.MiddleCenter);
        fitted.BestFit = true; fitted.Wrap = false; fitted.Color = Color.Hex("#FFC93C"); fitted.Shadow = new Color(0, 0, 0, 0.8f);
        var right = Label(root, "Right", "right", 380, 700, 300, 50, 30, TextAnchor.LowerRight);
        right.Color = Color.White;

        // Clipping: a list in a masked viewport, scrolled so rows stick out above and below.
        var view = Box(root, "Viewport", 40, 380, 300, 260, Color.Hex("#202040"));
        view.AddComponent<RectMask>();
        for (int i = 0; i < 6; i++)
            Box(view, "Row" + i, 10, 260 - (i + 1) * 80 + 60, 280, 70, i % 2 == 0 ? Green : Blue, ImageShape.RoundedRectangle);

        // Drawing order: the red square comes first but sorts above the blue one.
        var under = Box(root, "Above", 400, 480, 120, 120, Red);
        under.SortingOrder = 3;
        Box(root, "Below", 460, 420, 120, 120, Blue);

        // Buttons: normal, disabled; the shine band on a picture.
        var normal = Box(root, "Btn_Normal", 40, 200, 200, 90, Color.Hex("#2FBF71"), ImageShape.RoundedRectangle);
        normal.AddComponent<Button>();
        Label(normal, "Txt", "PLAY", 0, 0, 200, 90, 34, TextAnchor.MiddleCenter).Bold = true;
        var disabled = Box(root, "Btn_Disabled", 260, 200, 200, 90, Color.Hex("#2FBF71"), ImageShape.RoundedRectangle);
        disabled.AddComponent<Button>().Interactable = false;
        Label(disabled, "Txt", "PLAY", 0, 0, 200, 90, 34, TextAnchor.MiddleCenter).Bold = true;
        var shiny = Box(root, "Shiny", 480, 180, 200, 130, Color.Hex("#4C6EF5"), ImageShape.RoundedRectangle);
        shiny.GetComponent<Image>()!.Material.SetFloat(SceneRenderer.ShineProperty, 0.5f);

        // Pictures from a file under assets/pictures, from downloaded bytes, and from bytes that are no picture.
        Box(root, "FromFile", 600, 560, 80, 50, Color.White).GetComponent<Image>()!.Sprite = game.Sprites.Register("Test/Solid");
        Box(root, "Downloaded", 600, 490, 80, 50, Color.White).GetComponent<Image>()!.Sprite =
            Sprite.FromImageBytes("https://pics.example/a.png", PngWriter.Solid(4, 4, 0, 255, 255));
        Box(root, "Broken", 600, 380, 100, 100, Color.White).GetComponent<Image>()!.Sprite =
            Sprite.FromImageBytes("Avatar/broken", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);

        var field = Box(root, "Input", 40, 60, 400, 80, Color.White, ImageShape.RoundedRectangle);
        var input = field.AddComponent<InputField>();
        var text = Label(field, "Text", "", 16, 0, 368, 80, 34, TextAnchor.MiddleLeft);
        text.Color = Color.Black;
        input.TextComponent = text;
    }

    [WindowFact]
    public void Every_drawing_feature_lands_where_it_should()
    {
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-draw-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        // Assets of our own: the shipped fonts and one picture file.
        var assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "pictures", "Test"));
        Directory.CreateDirectory(Path.Combine(assets, "fonts"));
        foreach (var f in Directory.GetFiles(Path.Combine(AssetPaths.Find(), "fonts"))) File.Copy(f, Path.Combine(assets, "fonts", Path.GetFileName(f)));
        File.WriteAllBytes(Path.Combine(assets, "pictures", "Test", "Solid.png"), PngWriter.Solid(8, 8, 255, 0, 255));
        using var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 1000, Width = 720, Height = 1280 }, assets);
        game.Scenes.Register(0, "Board", BuildBoard);
        game.Scenes.LoadSceneNow(0);
        host.Step(1 / 60f);
        new AutomationDriver(game).Type("Input", "₹250 • ok");
        host.Step(1 / 60f);

        var path = Path.Combine(Environment.GetEnvironmentVariable("LUDO_SHOTS_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "ludo-shots"), "00-drawing.png");
        Assert.True(host.SaveScreenshot(path));
        output.WriteLine($"saved {path}");
        var img = PngImage.Read(path);

        // Canvas units (y up) to picture pixels (y down): the picture is the window's size.
        float k = img.Width / Canvas.Width;
        (byte R, byte G, byte B, byte A) At(float x, float y) => img[(int)(x * k), (int)((Canvas.Height - y) * k)];
        bool IsBack(float x, float y) { var p = At(x, y); return p.R < 40 && p.G < 40 && p.B < 60; }
        bool IsRed(float x, float y) { var p = At(x, y); return p.R > 200 && p.G < 60 && p.B < 60; }
        bool IsBlue(float x, float y) { var p = At(x, y); return p.B > 200 && p.R < 60 && p.G < 60; }
        bool IsGreen(float x, float y) { var p = At(x, y); return p.G > 200 && p.R < 60 && p.B < 60; }

        // Radial quarter from the top, clockwise: the upper right quarter only.
        Assert.True(IsRed(130 + 40, 1150 + 40), "radial fill: upper right");
        Assert.True(IsBack(130 - 40, 1150 + 40), "radial fill: upper left empty");
        Assert.True(IsBack(130 + 40, 1150 - 40), "radial fill: lower right empty");
        // Horizontal half from the left; vertical half from the bottom.
        Assert.True(IsGreen(300, 1150) && IsBack(620, 1150), "horizontal fill");
        Assert.True(IsBlue(290, 1070) && IsBack(290, 1110), "vertical fill");
        Assert.True(IsGreen(650, 1080) && IsBack(580, 1080), "turned about y");
        // Gradient top red, bottom blue, white border.
        var top = At(510, 1052); var bottom = At(510, 968);
        Assert.True(top.R > top.B && bottom.B > bottom.R, "vertical gradient");
        var border = At(510, 1057);
        Assert.True(border.R > 200 && border.G > 200 && border.B > 200, "border");
        // Masked list: rows show inside the viewport, never outside it.
        Assert.True(IsGreen(190, 600) || IsBlue(190, 600), "row inside the mask");
        Assert.True(IsBack(190, 660), "row above the mask is clipped");
        Assert.True(IsBack(190, 360), "row below the mask is clipped");
        // Sorting order puts the earlier red square on top where they overlap.
        Assert.True(IsRed(500, 500), "sorting order");
        Assert.True(IsBlue(560, 440), "the blue square outside the overlap");
        // The disabled button is dimmer than the normal one.
        var on = At(60, 215); var off = At(280, 215);
        Assert.True(on.G > off.G + 40, "disabled dims");
        // Text was drawn: the wrapped paragraph has light pixels on more than one line.
        int LightRows(float x0, float y0, float x1, float y1)
        {
            int rows = 0;
            for (float y = y0; y < y1; y += 1)
            {
                bool any = false;
                for (float x = x0; x < x1 && !any; x += 1) { var p = At(x, y); any = p.R > 180 && p.G > 180 && p.B > 180; }
                if (any) rows++;
            }
            return rows;
        }
        Assert.True(LightRows(40, 700, 340, 830) > 40, "wrapped text");
        var file = At(640, 585); var dl = At(640, 515);
        Assert.True(file.R > 240 && file.G < 20 && file.B > 240, "picture from its file");
        Assert.True(dl.R < 20 && dl.G > 240 && dl.B > 240, "downloaded picture");
        Assert.False(IsBack(650, 430), "undecodable bytes show a stand-in picture");
        Assert.True(img.DistinctColours() > 60);
    }
}
