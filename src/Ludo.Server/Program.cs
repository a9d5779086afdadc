using Ludo.Server;
using Microsoft.Extensions.Configuration;

// dotnet run --project src/Ludo.Server -- --urls http://127.0.0.1:7350 --data DIR [--Ludo:Key value ...]
// dotnet run --project src/Ludo.Server -- verify-game GAME_ID --data DIR | verify-game --file LOG.json | replay GAME_ID --data DIR
if (Ludo.Server.Games.GameTools.Handles(args))
    return Ludo.Server.Games.GameTools.Run(args, Console.Out, Console.Error);

var commandLine = new ConfigurationBuilder().AddCommandLine(args).Build();
string urls = commandLine["urls"] ?? Environment.GetEnvironmentVariable("ASPNETCORE_URLS") ?? "http://127.0.0.1:7350";
string dataDir = commandLine["data"] ?? Path.Combine(
    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
    "Ludo", "server");

try
{
    await using var host = await LudoServerHost.StartFromCommandLineAsync(urls, dataDir, args);
    _ = host.WarmUpAsync();
    await host.WaitForShutdownAsync();
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidOperationException or Microsoft.Extensions.Options.OptionsValidationException)
{
    Console.Error.WriteLine($"Ludo server could not start: {ex.Message}");
    return 1;
}
