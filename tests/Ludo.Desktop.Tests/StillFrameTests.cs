/*
 * Tests when the window draws and at what size, using frame counters and pixels read back from the
 * canvas. StillFrameTests builds a small board, lets it come to rest, then changes one thing and
 * compares pictures, counters and the two clocks; its ManualClock makes time pass without real
 * waiting. WindowSizeTests opens the window through WindowHost.Start and checks the first frame
 * and the one after a resize. Both classes need the virtual display and silent audio ready before
 * a host exists, and both belong to the "window" collection, so they do not run at the same time.
 */
using System.Numerics;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Rendering;
using Ludo.Desktop.Tests.Support;
using Ludo.Engine;

namespace Ludo.Desktop.Tests;

/// <summary>
/// A still screen is not drawn again, yet every change reaches the screen in the next frame and the
/// game's clock keeps its pace through the still frames. Runs the real window on a clock the test steps.
/// </summary>
[Collection("window")]
public class StillFrameTests
{
    /// <summary>
    /// Time moves only when the host waits for a later moment, so a wait returns at once and the
    /// pace of frames is exact on any machine.
    /// </summary>
    private sealed class ManualClock : IFrameClock
    {
        public TimeSpan Now { get; private set; }
        /// <summary>
        /// A moment already past changes nothing; the clock never runs backwards.
        /// </summary>
        public void WaitUntil(TimeSpan time) { if (time > Now) Now = time; }
    }

    /// <summary>
    /// Holds the objects that the changes act on, so Apply need not search for them by name.
    /// </summary>
    private sealed class Board
    {
        public required GameObject Panel, Child, Label, Bar, Picture, Hidden;
    }

    /// <summary>
    /// With anchor and pivot both at zero, x and y give the offset of the box's own corner from the
    /// same corner of its parent.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var o = parent.CreateChild(name);
        o.Anchor = Vector2.Zero;
        o.Pivot = Vector2.Zero;
        o.AnchoredPosition = new Vector2(x, y);
        o.Size = new Vector2(w, h);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    /// <summary>
    /// The board has one object for each kind of drawing under test: rounded panel, nested child,
    /// text, partly filled bar, sprite and an invisible box.
    /// </summary>
    private static Board Build(Game game)
    {
        var root = game.CreateObject("Root");
        root.Anchor = root.Pivot = Vector2.Zero;
        root.Size = Canvas.Size;
        var panel = Box(root, "Panel", 60, 900, 300, 200, Color.Hex("#3050C0"));
        panel.GetComponent<Image>()!.Shape = ImageShape.RoundedRectangle;
        var child = Box(panel, "Child", 20, 20, 80, 80, Color.Hex("#E04040"));
        var label = panel.CreateChild("Label");
        label.Size = new Vector2(260, 60);
        var text = label.AddComponent<Text>();
        text.Value = "Ready";
        text.Color = Color.White;
        var bar = Box(root, "Bar", 60, 700, 600, 40, Color.Hex("#30C060"));
        var fill = bar.GetComponent<Image>()!;
        // The bar must be of the filled type for the "fill amount" change to show.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        var picture = Box(root, "Picture", 420, 880, 200, 200, Color.White);
        picture.GetComponent<Image>()!.Sprite = game.Sprites.Register("Common/Tick");
        var hidden = Box(root, "Hidden", 400, 300, 100, 100, Color.Hex("#F0C030"));
        // Active but scaled to nothing, so it covers no pixels until "show by scale" restores it.
        hidden.LocalScale = Vector3.Zero;
        return new Board { Panel = panel, Child = child, Label = label, Bar = bar, Picture = picture, Hidden = hidden };
    }

    /// <summary>Every kind of drawn value a screen, tween or routine may touch.</summary>
    private static readonly string[] Changes =
    [
        "move", "scale", "turn", "colour", "text", "font size", "fill amount", "picture", "shine",
        "switch off", "show by scale", "drawing order", "sibling order", "new object", "removed object", "outline",
        "disable image",
    ];

    /// <summary>
    /// Performs one named change. The names must match the Changes list; an unknown one throws, so
    /// a typing error cannot pass as a change without effect.
    /// </summary>
    private static void Apply(string change, Game game, Board b)
    {
        switch (change)
        {
            case "move": b.Panel.AnchoredPosition += new Vector2(7, 0); break;
            case "scale": b.Child.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "turn": b.Child.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "colour": b.Panel.GetComponent<Image>()!.Color = Color.Hex("#C03090"); break;
            case "text": b.Label.GetComponent<Text>()!.Value = "Ready!"; break;
            case "font size": b.Label.GetComponent<Text>()!.FontSize = 40; break;
            case "fill amount": b.Bar.GetComponent<Image>()!.FillAmount = 0.55f; break;
            case "picture": b.Picture.GetComponent<Image>()!.Sprite = game.Sprites.Register("Common/Cross"); break;
            // The shine is a material value rather than a property of the image, so it checks that
            // material changes are noticed too.
            case "shine": b.Panel.GetComponent<Image>()!.Material.SetFloat(SceneRenderer.ShineProperty, 0.5f); break;
            case "switch off": b.Child.SetActive(false); break;
            case "show by scale": b.Hidden.LocalScale = Vector3.One; break;
            // Order alone would alter no pixels while the two are apart, so the bar is also moved
            // to y = 960, across the panel that spans 900 to 1100.
            case "drawing order": b.Bar.SortingOrder = 5; b.Bar.AnchoredPosition = new Vector2(60, 960); break;
            // The child is moved as well, so the picture changes whether or not the new order
            // alone is visible.
            case "sibling order": b.Child.SetAsLastSibling(); b.Child.AnchoredPosition = new Vector2(200, 100); break;
            case "new object": Box(b.Panel, "New", 150, 120, 40, 40, Color.White); break;
            case "removed object": game.Destroy(b.Child); break;
            case "outline": b.Bar.GetComponent<Image>()!.Outline = Color.White; break;
            case "disable image": b.Picture.GetComponent<Image>()!.Enabled = false; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Opens a window on the manual clock. The caller owns what is returned and must dispose the
    /// host before the game, then delete the folder.
    /// </summary>
    private static (WindowHost Host, Game Game, ManualClock Clock, string Data) Open()
    {
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-still-" + Guid.NewGuid().ToString("N")[..8]);
        var game = new Game(new GameOptions { DataDir = data });
        var clock = new ManualClock();
        var host = new WindowHost(game, new WindowSettings { VSync = false, TargetFps = 60, Width = 360, Height = 640 }, clock: clock);
        return (host, game, clock, data);
    }

    [WindowFact]
    public void A_change_after_still_frames_is_on_screen_in_the_next_frame()
    {
        var (host, game, clock, data) = Open();
        try
        {
            foreach (var change in Changes)
            {
                // Clears the previous round's board. The roots are copied first, because
                // destroying them changes the collection being walked.
                foreach (var root in game.Roots.ToArray()) game.Destroy(root);
                // One frame without the old board, so the next one starts from an empty screen.
                host.Step();
                var board = Build(game);
                host.Step();
                // The second frame gives the new board a chance to come to rest before the
                // counters are read.
                host.Step();
                var before = host.ReadCanvas().Rgba;
                long drawn = host.DrawnFrames, still = host.StillFrames;
                double start = game.Time.RealTime;
                var started = clock.Now;

                for (int i = 0; i < 30; i++) host.Step();
                // All 30 steps must be counted as still and none as drawn.
                Assert.True(drawn == host.DrawnFrames && still + 30 == host.StillFrames, $"{change}: the still screen was drawn again");

                Apply(change, game, board);
                host.Step();
                // Exactly one more drawn frame: the change is neither late nor drawn twice.
                Assert.True(drawn + 1 == host.DrawnFrames, $"{change}: not drawn in the next frame");
                var after = host.ReadCanvas().Rgba;
                Assert.False(before.AsSpan().SequenceEqual(after), $"{change}: not on screen");
                // 31 frames of 1/60 s on the test's clock: the game's clock kept the same pace.
                Assert.Equal((clock.Now - started).TotalSeconds, game.Time.RealTime - start, 6);
                // The line above would also hold if both clocks stood still; this one fixes the
                // amount at 31 / 60, about 0.5167 s.
                Assert.Equal(31 / 60.0, game.Time.RealTime - start, 4);

                // Drawing only what changed gives exactly the picture a whole redraw gives.
                host.RedrawAll();
                host.Step();
                Assert.True(after.AsSpan().SequenceEqual(host.ReadCanvas().Rgba), $"{change}: the partly drawn frame differs from a whole one");
            }
            // At least 8 for the 17 changes. Without this, a host that redrew the whole screen
            // each time would pass the comparison above.
            Assert.True(host.PartialFrames >= Changes.Length / 2, $"only {host.PartialFrames} of {Changes.Length} changes were drawn in part");
        }
        finally
        {
            // The host goes first, because it still works on the game.
            host.Dispose();
            game.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Timers_tweens_and_invisible_changes_during_still_frames()
    {
        var (host, game, clock, data) = Open();
        try
        {
            var board = Build(game);
            var panel = board.Panel.GetComponent<Image>()!;
            // Values that change without changing a pixel leave the screen still.
            panel.Material.SetFloat(SceneRenderer.ShineProperty, 3f);
            // Draws the board with the shine at 3, so the later step to 4 is the only difference
            // in that value.
            host.Step();
            long drawn = host.DrawnFrames;
            panel.Material.SetFloat(SceneRenderer.ShineProperty, 4f);
            // Build gave the label this same text, so assigning it again must not count as a
            // change.
            board.Label.GetComponent<Text>()!.Value = "Ready";
            game.Input.PointerMove(new Vector2(700, 100));
            host.Step();
            Assert.Equal(drawn, host.DrawnFrames);

            // A timer of one second, due during a run of still frames, shows in the frame it fires.
            var timer = board.Panel.AddComponent<Flip>();
            timer.Invoke(nameof(Flip.Turn), 1f);
            int frames = 0;
            // Steps until the timer has fired and counts the frames that took.
            while (!timer.Turned) { host.Step(); frames++; }
            // One second at 60 frames is 60 steps, with one either way for rounding.
            Assert.InRange(frames, 59, 61);
            // Only the frame in which the colour changed was drawn; the waiting frames before it
            // were still.
            Assert.Equal(drawn + 1, host.DrawnFrames);
            Assert.Equal(clock.Now.TotalSeconds, game.Time.RealTime, 6);

            // A running tween draws every frame; once it ends the screen is still again.
            drawn = host.DrawnFrames;
            // Half a second is 30 frames, the length of the loop below.
            game.Tweens.Move(board.Child, new Vector3(200, 60, 0), 0.5f);
            for (int i = 0; i < 30; i++) host.Step();
            // Two frames are allowed for the start and end of the movement, where the position may
            // not change.
            Assert.True(host.DrawnFrames - drawn >= 28, $"only {host.DrawnFrames - drawn} of 30 tween frames drawn");
            drawn = host.DrawnFrames;
            for (int i = 0; i < 30; i++) host.Step();
            // The tween may need a last frame or two to reach its end; after that the screen must
            // stay still.
            Assert.True(host.DrawnFrames - drawn <= 2, $"{host.DrawnFrames - drawn} frames drawn after the tween ended");
        }
        finally
        {
            host.Dispose();
            game.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A component whose timer method changes a visible colour. It must sit on an object that has
    /// an Image.
    /// </summary>
    private sealed class Flip : Component
    {
        public bool Turned;
        public void Turn()
        {
            Turned = true;
            GameObject.GetComponent<Image>()!.Color = Color.Hex("#20A0A0");
        }
    }
}

/// <summary>The window draws at its own pixel size: from its first frame, prepared while it opened, and after a resize.</summary>
[Collection("window")]
public class WindowSizeTests
{
    /// <summary>
    /// IsBack compares against the same three bytes, 10, 10 and 20 in hexadecimal, so change both
    /// together.
    /// </summary>
    private static readonly Color Back = Color.Hex("#101020");

    /// <summary>
    /// Handed to WindowHost.Start, which runs it to fill the game. The logo, label and plain
    /// background give the test both covered and empty points to sample.
    /// </summary>
    private static void Build(Game game)
    {
        var root = game.CreateObject("Root");
        root.Anchor = root.Pivot = Vector2.Zero;
        root.Size = Canvas.Size;
        root.AddComponent<Image>().Color = Back;
        var pic = root.CreateChild("Logo");
        pic.Size = new Vector2(400, 400);
        pic.AddComponent<Image>().Sprite = game.Sprites.Register("Common/Logo");
        var label = root.CreateChild("Label");
        label.AnchoredPosition = new Vector2(0, -400);
        label.Size = new Vector2(600, 80);
        var t = label.AddComponent<Text>();
        t.Value = "Ludo ₹500";
        t.FontSize = 48;
    }

    /// <summary>
    /// Tells whether the background shows at a canvas point. Canvas y runs upwards and pixel rows
    /// run downwards, hence the flip. On a 720 by 1280 canvas read back at 360 by 640, the point
    /// (40, 1240) is pixel (20, 20), at byte (20 * 360 + 20) * 4 = 28880.
    /// </summary>
    private static bool IsBack((byte[] Rgba, int Width, int Height) c, float x, float y)
    {
        int px = (int)(x * c.Width / Canvas.Width), py = (int)((Canvas.Height - y) * c.Height / Canvas.Height);
        int i = (py * c.Width + px) * 4;
        // A small tolerance per channel allows for rounding while drawing.
        return Math.Abs(c.Rgba[i] - 0x10) < 8 && Math.Abs(c.Rgba[i + 1] - 0x10) < 8 && Math.Abs(c.Rgba[i + 2] - 0x20) < 8;
    }

    [WindowFact]
    public void The_first_frame_comes_from_the_rehearsal_and_a_resize_redraws_at_the_new_size()
    {
        Assert.Null(VirtualDisplay.Ensure());
        NullAudioDevice.Use();
        var data = Path.Combine(Path.GetTempPath(), "ludo-size-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = new Game(new GameOptions { DataDir = data });
        using var host = WindowHost.Start(game, Build, new WindowSettings { VSync = false, Width = 360, Height = 640 });
        try
        {
            // A single step, because the test is about the very first frame.
            host.Step(1 / 60f);
            var first = host.ReadCanvas();
            Assert.Equal((360, 640), (first.Width, first.Height));
            // The host's counter must stand at one, so preparation while opening is not counted as
            // a drawn frame.
            Assert.Equal(1, host.DrawnFrames);
            Assert.False(IsBack(first, 360, 640), "the picture drawn while the window opened is on the first frame");
            // Near a corner the background must show, which proves that the point covered by the
            // logo differs from its surroundings.
            Assert.True(IsBack(first, 40, 1240));
            // The font size follows the window's scale: half at 360 pixels wide, full after the
            // resize to 720.
            Assert.Equal(FontSet.BaseSizeFor(0.5f), host.FontPixelSize);

            Raylib_cs.Raylib.SetWindowSize(720, 1280);
            // The X server applies the new size in its own time; on a busy machine that can take many frames.
            var resizeBy = DateTime.UtcNow.AddSeconds(10);
            while (host.ReadCanvas().Width != 720 && DateTime.UtcNow < resizeBy) host.Step(1 / 60f);
            host.Settle();
            host.Step(1 / 60f);
            var big = host.ReadCanvas();
            // If the resize did not arrive within ten seconds, the loop above gives up and the
            // test fails here instead of hanging.
            Assert.Equal((720, 1280), (big.Width, big.Height));
            Assert.Equal(FontSet.BaseSizeFor(1f), host.FontPixelSize);
            // The logo must still be drawn after the resize, not just a larger empty canvas.
            Assert.False(IsBack(big, 360, 640));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
