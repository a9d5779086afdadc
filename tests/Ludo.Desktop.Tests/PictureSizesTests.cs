/*
 * Round-trips picture sizes through a text file in a temporary folder: saves three, appends
 * damaged lines by hand, then loads against a library that knows only some of the paths. What
 * comes back must be exactly the usable entries.
 */
using Ludo.Desktop.Hosting;
using Ludo.Engine;

namespace Ludo.Desktop.Tests;

/// <summary>The sizes pictures were shown at, kept between runs so the next start can draw them ahead.</summary>
public class PictureSizesTests
{
    [Fact]
    public void Sizes_survive_a_restart_and_lines_that_do_not_fit_are_left_out()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ludo-sizes-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var file = PictureSizes.FileIn(dir);
            // "Gone/Now" is saved but not registered below, so loading must drop it.
            PictureSizes.Save(file, [("Lobby/Quick", 240, 240), ("Common/Logo", 400.5f, 400), ("Gone/Now", 10, 10)]);
            // In turn: blank, one number missing, not a number, negative, far too large, and one
            // good line.
            File.AppendAllLines(file, ["", "12 Lobby/Coin", "x 5 Lobby/Coin", "-3 5 Lobby/Coin", "1e9 5 Lobby/Coin", "50 50 Lobby/Coin"]);
            var sprites = new SpriteLibrary();
            foreach (var p in new[] { "Lobby/Quick", "Common/Logo", "Lobby/Coin" }) sprites.Register(p);

            var loaded = PictureSizes.Load(file, sprites).Select(s => (s.Sprite.Path, s.Width, s.Height)).ToList();
            // File order is kept and the half pixel in 400.5 survives.
            Assert.Equal([("Lobby/Quick", 240f, 240f), ("Common/Logo", 400.5f, 400f), ("Lobby/Coin", 50f, 50f)], loaded);
            Assert.Empty(PictureSizes.Load(Path.Combine(dir, "missing.txt"), sprites));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
