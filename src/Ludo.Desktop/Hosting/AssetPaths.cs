namespace Ludo.Desktop.Hosting;

/// <summary>Finds the assets folder: next to the executable, or the repository's while developing.</summary>
public static class AssetPaths
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "fonts"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
