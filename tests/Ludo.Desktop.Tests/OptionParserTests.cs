/*
 * Checks the command line parser through its results: accepted lines, rejected lines, the usage
 * text and the default data folder. Accepted options are flattened into one string per case, so a
 * single comparison covers both the option given and the defaults of the rest. Rejected lines are
 * compared by their error text. The data folder test changes a process-wide environment variable
 * and puts it back afterwards.
 */
using Ludo.Desktop.Cli;

namespace Ludo.Desktop.Tests;

public class OptionParserTests
{
    /// <summary>
    /// Passed to the parser as the fallback folder, so the expected strings do not depend on the
    /// user's home.
    /// </summary>
    private const string DefaultDir = "/tmp/ludo-default-data";

    public static TheoryData<string[], string> Accepted => new()
    {
        { [], "server= local=True data=/tmp/ludo-default-data headless=False script= log= help=False" },
        { ["--server", "http://127.0.0.1:9000"], "server=http://127.0.0.1:9000/ local=True data=/tmp/ludo-default-data headless=False script= log= help=False" },
        { ["--server=https://play.example/api/"], "server=https://play.example/api/ local=True data=/tmp/ludo-default-data headless=False script= log= help=False" },
        { ["--no-local-server", "--headless"], "server= local=False data=/tmp/ludo-default-data headless=True script= log= help=False" },
        { ["--data-dir", "/tmp/x", "--script", "a.txt", "--log", "b.log"], "server= local=True data=/tmp/x headless=False script=a.txt log=b.log help=False" },
        { ["--help"], "server= local=True data=/tmp/ludo-default-data headless=False script= log= help=True" },
        { ["--window-size", "1080x1920"], "server= local=True data=/tmp/ludo-default-data headless=False script= log= help=False size=(1080, 1920)" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_every_option(string[] args, string expected)
    {
        // Parse reports failure through Ok and Error, so the error text is shown when a row is
        // unexpectedly refused.
        var r = OptionParser.Parse(args, DefaultDir);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        // The size is added only when one was given, which lets the other rows leave it out;
        // 1080x1920 prints as " size=(1080, 1920)".
        var size = o.WindowSize is { } ws ? $" size={ws}" : "";
        Assert.Equal(expected, $"server={o.ServerUrl} local={!o.NoLocalServer} data={o.DataDir} headless={o.Headless} script={o.ScriptFile} log={o.LogFile} help={o.Help}{size}");
    }

    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--server", "option --server needs a value")]
    [InlineData("--server --headless", "option --server needs a value")]
    [InlineData("--script=", "option --script needs a value")]
    [InlineData("--server ftp://host/", "--server needs an http or https address")]
    [InlineData("--server not-a-url", "--server needs an http or https address")]
    [InlineData("--headless=yes", "unknown option '--headless=yes'")]
    [InlineData("--window-size 540", "--window-size needs WIDTHxHEIGHT")]
    [InlineData("--window-size 100x100", "--window-size needs WIDTHxHEIGHT")]
    public void Rejects_what_it_does_not_know(string commandLine, string error)
    {
        // Splitting on spaces turns "--server --headless" into two arguments, which proves that an
        // option name is not taken as the value of the one before it. "--script=" stays a single
        // argument with an empty value.
        var r = OptionParser.Parse(commandLine.Split(' '), DefaultDir);
        Assert.False(r.Ok);
        Assert.Contains(error, r.Error);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // A new option has to be added to this list by hand to be covered.
        foreach (var opt in new[] { "--server", "--no-local-server", "--data-dir", "--headless", "--script", "--log", "--window-size", "--help" })
            Assert.Contains(opt, OptionParser.Usage);
    }

    [Fact]
    public void Default_data_folder_follows_the_user_data_setting()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null when the variable is not set; writing null back in the finally block removes it
        // again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/LudoArena", OptionParser.DefaultDataDir());
            // A relative path is not accepted as a base folder, so the result falls back to
            // .local/share. Only the ending is compared, because the home folder differs between
            // machines.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "LudoArena"), OptionParser.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
