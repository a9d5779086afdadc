using System.Text.Json;

namespace Ludo.Engine;

/// <summary>
/// Persistent text key-value store (has, get, set, delete-all), kept as a JSON object in one file in the
/// user's data folder. Every change is written atomically: the new content goes to a temporary file that
/// is flushed to disk and then renamed over the old one, so a crash or a full disk leaves the previous
/// file intact. The file is readable by its owner only.
/// </summary>
public sealed class Preferences
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public Preferences(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Test hook: replaces the step that writes the temporary file (to simulate a crash or a full disk).</summary>
    internal Action<string, byte[]>? WriteTempFile { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, string> Snapshot() => new Dictionary<string, string>(_values);

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(FilePath));
            if (doc != null) foreach (var (k, v) in doc) _values[k] = v;
        }
        catch (Exception ex)
        {
            // Keep the unreadable file for inspection rather than overwrite it silently.
            var aside = FilePath + ".unreadable";
            try { File.Copy(FilePath, aside, overwrite: true); } catch { }
            Log.Error($"Preferences file '{FilePath}' could not be read ({ex.Message}); starting empty, the old file is kept as '{aside}'.");
        }
    }

    /// <summary>Writes the store now. Returns false (and logs) when the write failed; the previous file stays.</summary>
    public bool Save()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, Indented);
            if (WriteTempFile != null) WriteTempFile(tmp, bytes);
            else WriteDurably(tmp, bytes);
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            Log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message}");
            return false;
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var fs = new FileStream(path, options);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
