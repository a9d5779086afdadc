using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby: the dashboard's side menu, selection screens, exit popup and logout confirmation with their
/// controllers, the lobby's pictures, and the replies "EN", "UPDATED_WALLET" and "GET_BET_LISTS".
/// </summary>
public sealed class LobbyModule : IClientModule
{
    public void AddPictures(ICollection<string> paths)
    {
        foreach (var p in LobbyPictures.All) paths.Add(p);
    }

    public void AddSceneObjects(string scene, GameObject root)
    {
        if (scene == SceneNames.Dashboard) DashboardScene.BuildLobbyScreens(root);
        // The pass-and-play screen shows the loader before loading its scene; arriving ends it.
        else if (scene == SceneNames.LocalMulti) root.AddComponent<LaunchArrival>();
    }

    public void AddRoutes(ReplyRoutes routes) => routes
        .Add("EN", static (x, d, _) => x.EN_DATA_SET(d))
        .Add("UPDATED_WALLET", static (x, d, _) => x.UC_DATA_SET(d))
        .Add("GET_BET_LISTS", static (x, d, e) => x.GPTCL_DATA_SET(d, e));
}
