using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The modules of one installed client, in their registered order, and what they add up to: the picture
/// paths and the reply routes. Installed as a service of the game; scene builders call
/// <see cref="AddSceneObjects"/> and the boot scene <see cref="AddKeptObjects"/>.
/// </summary>
public sealed class ClientModules
{
    private ReplyRoutes? _routes;

    public ClientModules(IEnumerable<IClientModule> modules) => All = modules.ToArray();

    public IReadOnlyList<IClientModule> All { get; }

    /// <summary>The modules installed in <paramref name="game"/>, or the client's own list when none are (a bare test or benchmark).</summary>
    public static ClientModules Of(Game game) => game.Services.Get<ClientModules>() ?? (Default ??= new ClientModules(ClientApp.Modules()));

    private static ClientModules? Default;

    /// <summary>Every picture path, each once, in a stable order.</summary>
    public IReadOnlyList<string> Pictures()
    {
        var paths = new List<string>();
        foreach (var m in All) m.AddPictures(paths);
        return paths.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>The routes of every module (built once).</summary>
    public ReplyRoutes Routes
    {
        get
        {
            if (_routes != null) return _routes;
            var routes = new ReplyRoutes();
            foreach (var m in All) m.AddRoutes(routes);
            return _routes = routes;
        }
    }

    public void Install(Game game, ClientSettings settings)
    {
        foreach (var m in All) m.Install(game, settings);
    }

    public void AddKeptObjects(GameObject kept)
    {
        foreach (var m in All) m.AddKeptObjects(kept);
    }

    public void AddSceneObjects(string scene, GameObject root)
    {
        foreach (var m in All) m.AddSceneObjects(scene, root);
    }
}
