using System.Globalization;
using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The size each picture drawn by code was shown at, kept in the data folder between runs, so that a
/// start can draw the next screens' pictures in the background after its first frame. One line a
/// picture: width and height in canvas units, then the resource path.
/// </summary>
internal static class PictureSizes
{
    private const int MaxEntries = 4000;
    private const float MaxSide = 10000;

    public static string FileIn(string dataDir) => Path.Combine(dataDir, "cache", "picture-sizes.txt");

    /// <summary>The remembered sizes of pictures <paramref name="sprites"/> knows; nothing when the file is missing or unreadable.</summary>
    public static List<(Sprite Sprite, float Width, float Height)> Load(string file, SpriteLibrary sprites)
    {
        var list = new List<(Sprite, float, float)>();
        string[] lines;
        try { lines = File.Exists(file) ? File.ReadAllLines(file) : []; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        foreach (var line in lines.Take(MaxEntries))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || !sprites.Has(parts[2])) continue;
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float w) || !(w is > 0 and <= MaxSide)) continue;
            if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float h) || !(h is > 0 and <= MaxSide)) continue;
            list.Add((sprites.Load(parts[2])!, w, h));
        }
        return list;
    }

    /// <summary>Writes the sizes (whole, or not at all: through a file next to it).</summary>
    public static void Save(string file, IEnumerable<(string Path, float Width, float Height)> sizes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".new";
            File.WriteAllLines(temp, sizes.Where(s => !s.Path.Contains('\n'))
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Width:0.##} {s.Height:0.##} {s.Path}")));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture sizes could not be saved to '{file}': {ex.Message}");
        }
    }
}
