using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ludo.Engine;

namespace Ludo.Benchmarks;

/// <summary>
/// One steady-state frame of a busy screen: 2,000 objects (panels of pictures, labels and buttons, a
/// scrolling list of rows laid out by a grid), 200 tweens that keep running (ping-pong for ever), 100
/// timed routines waiting on game and real time, spinners updated every frame and a repeating call by
/// name. The draw-list benchmark is what a renderer and the pointer do with the same scene each frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private const float Step = 1f / 60f;
    private Game _game = null!;
    private string _dir = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ludo-bench-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { DataDir = _dir });
        _game.Scenes.Register(0, "Bench", BuildScene);
        _game.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 240; i++) _game.Frame(Step); // grow every list to its working size
        if (ObjectCount(_game) != 2000) throw new InvalidOperationException($"scene has {ObjectCount(_game)} objects");
        if (_game.Tweens.Count != 200 || _game.Routines.Count != 100) throw new InvalidOperationException("tweens or routines ended");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "Game.Frame, steady state")]
    public void Frame() => _game.Frame(Step);

    [Benchmark(Description = "DrawList.Build + HitTest")]
    public GameObject? DrawAndHitTest()
    {
        _drawList.Build(_game);
        return _drawList.HitTest(new Vector2(360, 640));
    }

    private static int ObjectCount(Game game)
    {
        int n = 0;
        foreach (var r in game.Roots) n += 1 + r.Descendants().Count();
        return n;
    }

    private static void BuildScene(Scene scene, Game game)
    {
        var root = game.CreateObject("Canvas");
        root.Size = Canvas.Size;
        int made = 1;

        // A scrolling list: viewport, content with a grid, 100 rows of 4 objects each (row, icon, label, button).
        var scrollObj = game.CreateObject("Scroll", root);
        scrollObj.Size = new Vector2(680, 800);
        scrollObj.AddComponent<RectMask>();
        var scroll = scrollObj.AddComponent<ScrollView>();
        var content = game.CreateObject("Content", scrollObj);
        content.Anchor = content.Pivot = new Vector2(0.5f, 1);
        content.Size = new Vector2(680, 0);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(664, 80);
        grid.Spacing = new Vector2(0, 8);
        scroll.Content = content;
        made += 2;
        for (int i = 0; i < 100; i++)
        {
            var row = game.CreateObject("Row" + i, content);
            row.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
            var icon = game.CreateObject("Icon", row);
            icon.AddComponent<Image>();
            var label = game.CreateObject("Label", row);
            label.AddComponent<Text>().Value = "Row " + i;
            var btn = game.CreateObject("Btn_Row", row);
            btn.AddComponent<Image>();
            btn.AddComponent<Button>();
            made += 4;
        }

        // Panels of pictures and labels; some pulse (tweens), some spin (per-frame update), some blink (routines).
        int tweens = 0, routines = 0, spinners = 0;
        int panel = 0;
        while (made < 2000)
        {
            var p = game.CreateObject("Panel" + panel++, root);
            p.AddComponent<Image>();
            if (panel % 50 == 0) p.SortingOrder = 5; // a few layers above the rest, as popups are
            made++;
            for (int k = 0; k < 9 && made < 2000; k++, made++)
            {
                var o = game.CreateObject("Item" + k, p);
                if (k % 3 == 0) o.AddComponent<Text>().Value = "₹ 100";
                else o.AddComponent<Image>();
                if (tweens < 200 && k == 1)
                {
                    game.Tweens.Scale(o, new Vector3(1.2f, 1.2f, 1), 0.3f + tweens % 7 * 0.05f).SetPingPong(-1).SetEase(Ease.OutSine);
                    tweens++;
                    if (tweens < 200) { game.Tweens.MoveAnchored(o, new Vector2(20, 0), 0.5f).SetPingPong(-1); tweens++; }
                }
                else if (routines < 100 && k == 2)
                {
                    o.AddComponent<Blinker>().RealTime = routines % 2 == 1;
                    routines++;
                }
                else if (spinners < 100 && k == 4)
                {
                    o.AddComponent<Spinner>();
                    spinners++;
                }
            }
        }
        root.AddComponent<Ticker>();
    }

    /// <summary>A routine that flips its object's scale on a timer, reusing its wait.</summary>
    private sealed class Blinker : Component
    {
        public bool RealTime;
        protected override void Start() => StartCoroutine(Blink());
        private IEnumerator Blink()
        {
            var gameWait = new WaitForSeconds(0.25f);
            var realWait = new WaitForSecondsRealtime(0.4f);
            bool on = true;
            while (true)
            {
                yield return RealTime ? realWait : gameWait;
                on = !on;
                GameObject.LocalScale = on ? Vector3.One : new Vector3(0.9f, 0.9f, 1);
            }
        }
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => GameObject.LocalEulerAngles += new Vector3(0, 0, 90 * Time.DeltaTime);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Start() => InvokeRepeating(nameof(Tick), 0.5f, 0.5f);
        private void Tick() => Ticks++;
    }
}
