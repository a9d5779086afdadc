using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Engine;

namespace Ludo.Benchmarks;

/// <summary>
/// What the window spends on a frame that changes nothing on screen: the scene recorded as quads at the
/// canvas's pixel size (540 × 960) and compared with the frame on the canvas, for a still screen of
/// 2,000 objects (panels, rounded cards with borders, pictures drawn by code, labels). A still frame
/// draws nothing, so this is its whole drawing cost. Runs without a window (fonts and pictures are made
/// on the CPU, as while the window opens).
/// </summary>
[MemoryDiagnoser]
public class StillFrameBenchmark
{
    private Game _game = null!;
    private string _dir = null!;
    private SceneRenderer _renderer = null!;
    private TextureStore _textures = null!;
    private FontSet _fonts = null!;
    private DrawRecording _shown = new(), _next = new();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ludo-bench-still-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { DataDir = _dir });
        BuildScene(_game);
        var assets = AssetPaths.Find();
        _fonts = new FontSet(FontSet.Rasterise(Path.Combine(assets, "fonts"), FontSet.BaseSizeFor(0.75f)));
        _textures = new TextureStore(Path.Combine(assets, "pictures")) { GpuReady = false };
        _renderer = new SceneRenderer(_fonts, _textures, new Painter());
        _renderer.Draw(_game, _shown, 540, 960);
        _renderer.Draw(_game, _next, 540, 960);
        if (_next.Changes(_shown) is not { IsEmpty: true }) throw new InvalidOperationException("the still scene changed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _fonts.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "still frame: record 2,000 objects + compare")]
    public bool RecordAndCompare()
    {
        _next.Clear();
        _renderer.Draw(_game, _next, 540, 960);
        return _next.Changes(_shown) is { IsEmpty: true };
    }

    private static void BuildScene(Game game)
    {
        var root = game.CreateObject("Canvas");
        root.Anchor = root.Pivot = Vector2.Zero;
        root.Size = Canvas.Size;
        root.AddComponent<Image>().Color = Color.Hex("#1B0F3B");
        string[] pictures = ["Common/Logo", "Lobby/Coin", "Dice/dice3", "Playing/Tokens/red_token"];
        int made = 1;
        for (int panel = 0; made < 2000; panel++)
        {
            var p = game.CreateObject("Panel" + panel, root);
            p.Size = new Vector2(160, 120);
            p.AnchoredPosition = new Vector2(panel % 4 * 170 - 255, 560 - panel / 4 % 10 * 125);
            var card = p.AddComponent<Image>();
            card.Shape = ImageShape.RoundedRectangle;
            card.Outline = Color.White;
            made++;
            for (int k = 0; k < 9 && made < 2000; k++, made++)
            {
                var o = game.CreateObject("Item" + k, p);
                o.Size = new Vector2(48, 32);
                o.AnchoredPosition = new Vector2(k % 3 * 50 - 50, k / 3 * 36 - 36);
                if (k % 3 == 0) { var t = o.AddComponent<Text>(); t.Value = "₹ 100"; t.FontSize = 20; }
                else if (k % 3 == 1) o.AddComponent<Image>().Sprite = game.Sprites.Register(pictures[k % pictures.Length]);
                else o.AddComponent<Image>().Shape = ImageShape.Circle;
            }
        }
    }
}
