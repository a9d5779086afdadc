namespace Ludo.Desktop.Rendering;

/// <summary>
/// The game's fonts being rasterised on another thread, started before the window opens so that
/// opening it does not wait for them; the window uploads them once it exists.
/// </summary>
public sealed class PreparedFonts
{
    private PreparedFonts(Task<(FontSet.Rasterised, FontSet.Rasterised)> work) { Work = work; }

    internal Task<(FontSet.Rasterised, FontSet.Rasterised)> Work { get; }

    /// <summary>Starts rasterising the fonts of <paramref name="assetsDir"/>/fonts.</summary>
    public static PreparedFonts Start(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "fonts");
        return new PreparedFonts(Task.Run(() => FontSet.Rasterise(dir)));
    }
}
