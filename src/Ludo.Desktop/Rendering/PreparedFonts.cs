namespace Ludo.Desktop.Rendering;

/// <summary>
/// The game's fonts being rasterised on another thread, started before the window opens so that
/// opening it does not wait for them; the window uploads them once it exists.
/// </summary>
public sealed class PreparedFonts
{
    private PreparedFonts(Task<(FontSet.Rasterised, FontSet.Rasterised)> work) { Work = work; }

    internal Task<(FontSet.Rasterised, FontSet.Rasterised)> Work { get; }

    /// <summary>Starts rasterising the fonts of <paramref name="assetsDir"/>/fonts for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static PreparedFonts Start(string assetsDir, int width, int height)
    {
        var dir = Path.Combine(assetsDir, "fonts");
        int size = FontSet.BaseSizeFor(new Letterbox(Ludo.Engine.Canvas.Width, Ludo.Engine.Canvas.Height, width, height).Scale);
        return new PreparedFonts(Task.Run(() => FontSet.Rasterise(dir, size)));
    }

    /// <summary>Starts rasterising the fonts of <paramref name="fontsDir"/> at <paramref name="size"/> pixels.</summary>
    internal static PreparedFonts At(string fontsDir, int size) => new(Task.Run(() => FontSet.Rasterise(fontsDir, size)));
}
