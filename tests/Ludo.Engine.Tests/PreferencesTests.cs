/*
 * Checks that preferences survive on disk through restarts, failed writes and damaged files. A
 * restart is imitated by opening a second Preferences on the same path, which sees only what
 * reached the file. Each TestGame has its own new folder, so a test starts without stored values.
 */
namespace Ludo.Engine.Tests;

public class PreferencesTests
{
    [Fact]
    public void Values_persist_across_instances_and_delete_all_clears_them()
    {
        using var t = new TestGame();
        var prefs = t.Game.Prefs;
        prefs.SetString("BM", "ON");
        prefs.SetString("USER_ID", "₹ \"quoted\" \n line");
        Assert.True(prefs.HasKey("BM"));
        Assert.Equal("fallback", prefs.GetString("missing", "fallback"));

        // Save was not called, so this instance finds the values only because SetString wrote them
        // out itself.
        var again = new Preferences(prefs.FilePath);
        Assert.Equal("ON", again.GetString("BM"));
        Assert.Equal("₹ \"quoted\" \n line", again.GetString("USER_ID"));

        again.DeleteKey("BM");
        Assert.False(new Preferences(prefs.FilePath).HasKey("BM"));
        again.DeleteAll();
        Assert.Empty(new Preferences(prefs.FilePath).Snapshot());
        // Unix file modes cannot be read on Windows. Elsewhere the mode must match exactly: the
        // owner reads and writes, group and others get nothing.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs.FilePath));
    }

    [Fact]
    public void A_write_interrupted_half_way_leaves_the_previous_file_intact()
    {
        using var t = new TestGame();
        var prefs = t.Game.Prefs;
        prefs.SetString("PM", "ON");
        prefs.SetString("BM", "ON");
        var before = File.ReadAllBytes(prefs.FilePath);

        // Stands in for a full disk: half of the bytes reach the temporary file, then the write
        // throws. The real file must be replaced only after a complete write.
        prefs.WriteTempFile = (tmp, bytes) =>
        {
            File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        };
        // The failure does not surface as an exception here; it is logged, and Save below reports
        // it as false.
        prefs.SetString("BM", "OFF");
        Assert.False(prefs.Save());

        Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
        Assert.Contains(t.Errors, e => e.Contains("could not be saved") && e.Contains("No space left"));
        Assert.Equal("OFF", prefs.GetString("BM")); // the running game keeps the new value
        Assert.Equal("ON", new Preferences(prefs.FilePath).GetString("BM"));

        prefs.WriteTempFile = null; // the disk has room again: the next save writes everything
        Assert.True(prefs.Save());
        Assert.Equal("OFF", new Preferences(prefs.FilePath).GetString("BM"));
    }

    [Fact]
    public void A_half_written_leftover_or_a_damaged_file_never_loses_the_game()
    {
        using var t = new TestGame();
        var path = t.Game.Prefs.FilePath;
        t.Game.Prefs.SetString("K", "V");
        File.WriteAllText(path + ".tmp", "{\"K\": \"par"); // a crash in the middle of a write
        Assert.Equal("V", new Preferences(path).GetString("K"));

        File.WriteAllText(path, "{ not json");
        var damaged = new Preferences(path);
        Assert.False(damaged.HasKey("K"));
        // The damaged text is kept beside the file, while the game starts with empty preferences.
        Assert.Equal("{ not json", File.ReadAllText(path + ".unreadable"));
        Assert.Contains(t.Errors, e => e.Contains("could not be read"));
    }
}
