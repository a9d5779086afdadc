/*
 * Parses the command line and runs the app with the result, or exits with the usage code before
 * the app starts.
 */
using Ludo.Desktop.App;
using Ludo.Desktop.Cli;

namespace Ludo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args, OptionParser.DefaultDataDir());
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Ludo.Desktop: {parsed.Error}");
            Console.Error.WriteLine(OptionParser.Usage);
            return OptionParser.UsageExitCode;
        }
        // Options is read only after Ok has held.
        return DesktopApp.Run(parsed.Options!);
    }
}
