/*
 * Starts node on one script in the tests/js folder and returns its exit code and both output
 * streams, failing the test if the packages are missing or the time runs out.
 */
using System.Diagnostics;
using System.Reflection;

namespace Ludo.Server.Tests.Support;

/// <summary>Runs a script of tests/js with node (after `npm ci --prefix tests/js`).</summary>
public static class NodeScript
{
    /// <summary>
    /// Read from metadata built into the test assembly, so it does not depend on the working
    /// directory.
    /// </summary>
    public static string RepositoryRoot { get; } =
        typeof(NodeScript).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "RepositoryRoot").Value!;

    public static string Folder => Path.Combine(RepositoryRoot, "tests", "js");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static async Task<Result> RunAsync(string script, TimeSpan timeout, params string[] args)
    {
        if (!Directory.Exists(Path.Combine(Folder, "node_modules", "socket.io-client")))
            Assert.Fail($"The node packages are missing: run `npm ci --prefix {Folder}` first.");
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(script);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("node could not be started");
        // Both reads start before the wait: a full pipe would block node, and the exit would never
        // come.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the children too closes the pipes they inherited, so the two reads can
            // finish and the partial output can be shown.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{script} did not finish within {timeout}. Output so far:\n{await stdout}\n{await stderr}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }
}
