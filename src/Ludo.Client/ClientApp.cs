using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Puts the client into a game: settings and default platform services, then every subsystem's module
/// (pictures, services, templates, kept and scene objects, reply handlers) and the six scenes.
/// </summary>
public static class ClientApp
{
    /// <summary>
    /// The client's subsystems, in the order their parts are built and registered. A new subsystem adds its
    /// one module class in its own folder and one line here.
    /// </summary>
    public static IReadOnlyList<IClientModule> Modules() =>
    [
        new CoreModule(),
        new NetModule(),
        new AccountModule(),
        new LobbyModule(),
        new MatchModule(),
        new TableModule(),
        new GameEndModule(),
    ];

    public static void Install(Game game, ClientSettings settings, IEnumerable<IClientModule>? modules = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        game.Services.Set(settings);
        if (game.Services.Get<INetworkStatus>() == null)
            game.Services.Set<INetworkStatus>(new SystemNetworkStatus(() => ServerAddress(settings)));
        if (game.Services.Get<IDeviceInfo>() == null)
            game.Services.Set<IDeviceInfo>(new SystemDeviceInfo(game.Options.DataDir));

        var installed = new ClientModules(modules ?? Modules());
        game.Services.Set(installed);
        foreach (var path in installed.Pictures()) game.Sprites.Register(path);
        installed.Install(game, settings);

        Register(game, installed, SceneNames.SplaceBuild, SceneNames.Splace, SplaceScene.Build);
        Register(game, installed, SceneNames.LoginBuild, SceneNames.Login, LoginScene.Build);
        Register(game, installed, SceneNames.DashboardBuild, SceneNames.Dashboard, DashboardScene.Build);
        Register(game, installed, SceneNames.MultiPlayBuild, SceneNames.MultiPlay, MultiPlayScene.Build);
        Register(game, installed, SceneNames.LocalMultiBuild, SceneNames.LocalMulti, LocalMultiScene.Build);
        Register(game, installed, SceneNames.UiBuild, SceneNames.UI, UiScene.Build);
    }

    /// <summary>A scene: its builder makes the frame and returns the root; then every module adds its objects.</summary>
    private static void Register(Game game, ClientModules modules, int build, string name, Func<Game, GameObject> builder) =>
        game.Scenes.Register(build, name, (_, g) => modules.AddSceneObjects(name, builder(g)));

    /// <summary>The base address this build talks to (the override, or the one its server type picks).</summary>
    public static string ServerAddress(ClientSettings settings) => settings.ServerUrlOverride ?? settings.ServerType switch
    {
        0 => settings.LiveBaseUrl,
        1 => settings.DevBaseUrl,
        _ => settings.LocalBaseUrl,
    };
}
